namespace Silhouette.Puzzle;

/// <summary>
/// The random numbers of every puzzle decision: Knuth's subtractive generator (55 numbers, lags 24 and
/// 55) seeded the classic way, in whole numbers only, so the same seed gives the same numbers on every
/// machine, runtime and thread count. Each search owns one; nothing is shared.
/// <para>The draws are whole numbers in [0, <see cref="Range"/>). Where a decision needs a fraction, it
/// scales the draw itself and compares whole numbers, so no rounding ever decides anything.</para>
/// </summary>
public sealed class PuzzleRandom
{
    /// <summary>Draws run from 0 to one below this (2³¹ − 1).</summary>
    public const int Range = int.MaxValue;

    private const int SeedBase = 161803398;
    private readonly int[] table = new int[56];
    private int next, lagged = 21;

    public PuzzleRandom(int seed)
    {
        int mj = SeedBase - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        table[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Range;
            mj = table[ii];
        }
        for (int round = 1; round < 5; round++)
            for (int i = 1; i < 56; i++)
            {
                table[i] -= table[1 + (i + 30) % 55];
                if (table[i] < 0) table[i] += Range;
            }
    }

    /// <summary>The next draw, 0 ≤ draw &lt; <see cref="Range"/>.</summary>
    public int NextDraw()
    {
        if (++next >= 56) next = 1;
        if (++lagged >= 56) lagged = 1;
        int value = table[next] - table[lagged];
        if (value == Range) value--;
        if (value < 0) value += Range;
        table[next] = value;
        return value;
    }

    /// <summary>A whole number 0 ≤ n &lt; <paramref name="count"/>: the draw scaled down, rounding towards zero.</summary>
    public int Below(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return (int)((long)NextDraw() * count / Range);
    }

    /// <summary>A whole number <paramref name="low"/> ≤ n &lt; <paramref name="high"/>.</summary>
    public int Between(int low, int high)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(high, low);
        return low + Below(high - low);
    }

    /// <summary>Puts the list in a random order (Fisher–Yates from the end).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Below(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>A seed made from text and a number: FNV-1a over the text's UTF-16 units, mixed with the number.</summary>
    public static int SeedOf(string text, int number)
    {
        uint h = 2166136261;
        foreach (char ch in text) h = (h ^ ch) * 16777619;
        return (int)(h ^ (uint)number * 2654435761u) & int.MaxValue;
    }
}

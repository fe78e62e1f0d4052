using Silhouette.Puzzle;

namespace Silhouette.Maker;

/// <summary>A made puzzle: the shape, its cut (solution, tray, the analyser's figures) and what it was made from.</summary>
public sealed record MadePuzzle(CellShape Shape, Cut Cut, uint Seed, MakerDifficulty Difficulty, int LikeLevel)
{
    public int Pieces => Cut.Tray.Count;
}

/// <summary>What a cut came to: a puzzle, or why none was found and what the player could try.</summary>
public sealed record CutOutcome(MadePuzzle? Puzzle, string Word);

/// <summary>
/// Cuts a painted shape into a puzzle with exactly one solution at the chosen difficulty. The same
/// shape, seed and difficulty always give the same cut (the engine draws from its own seeded
/// generator), which is what lets a share code stand for a puzzle. The work is bounded: a shape that
/// yields no unique cut within it gets a "none found" word, never a hang.
/// </summary>
public static class MakerCutter
{
    /// <summary>The block of ten of the main set each difficulty is like: 11–20, 41–50, 71–80, 91–100.</summary>
    public static int BlockOf(MakerDifficulty d) => d switch
    {
        MakerDifficulty.Easy => 2,
        MakerDifficulty.Medium => 5,
        MakerDifficulty.Hard => 8,
        _ => 10,
    };

    public static string NameOf(MakerDifficulty d) => d switch
    {
        MakerDifficulty.Easy => "Easy",
        MakerDifficulty.Medium => "Medium",
        MakerDifficulty.Hard => "Hard",
        _ => "Expert",
    };

    /// <summary>The engine's shape of a painted one.</summary>
    public static Shape ToShape(CellShape s) => new(s.Width, s.Height, s.Codes());

    public static CellShape FromShape(Shape s)
    {
        var codes = new int[s.W * s.H];
        for (int r = 0; r < s.H; r++)
            for (int c = 0; c < s.W; c++)
                codes[r * s.W + c] = s[c, r];
        return new CellShape(s.W, s.H, codes);
    }

    /// <summary>The band of a difficulty: its block of the main set, with one solution at every difficulty.</summary>
    public static Targets BandOf(MakerDifficulty d) => Targets.ForBlock(BlockOf(d)) with
    {
        MaxSolutions = 1,
        // At least as hard as the block's first level: "like levels 11–20" is never "about level 5".
        EffortFloorTenths = Targets.BlockEffortTenths[BlockOf(d) - 1],
    };

    /// <summary>The cut for the shape; throws <see cref="OperationCanceledException"/> when the token is cancelled.</summary>
    public static CutOutcome Cut(CellShape shape, MakerDifficulty difficulty, uint seed, CancellationToken token)
    {
        var word = ShapeWord.Of(shape);
        if (!word.CanCut) return new CutOutcome(null, word.Text);
        var made = PuzzleMaker.Make(ToShape(shape), BandOf(difficulty), unchecked((int)seed), token);
        if (made.Cut is not { } cut) return new CutOutcome(null, NoneFound(shape, difficulty));
        return new CutOutcome(new MadePuzzle(shape, cut, seed, difficulty, Targets.LevelLike(cut.Difficulty)), "");
    }

    /// <summary>What to try when no cut with one solution was found.</summary>
    public static string NoneFound(CellShape shape, MakerDifficulty difficulty)
    {
        if (shape.Halves > MostHalves(difficulty))
            return difficulty == MakerDifficulty.Expert
                ? "No cut found: the shape is too large for the pieces, paint a smaller one"
                : $"No cut found: too large for {NameOf(difficulty)}'s few pieces, try a harder difficulty or a smaller shape";
        string tip = shape.CellCount < 12 ? "paint a larger shape"
            : Math.Min(shape.Width, shape.Height) < 3 ? "make it wider"
            : difficulty > MakerDifficulty.Easy ? "try an easier difficulty"
            : "change a few cells";
        return $"No cut with one solution found: {tip}, or cut again";
    }

    /// <summary>The most half squares the pieces of a difficulty can cover: its largest piece count, each a different shape, the largest first.</summary>
    public static int MostHalves(MakerDifficulty d)
    {
        int most = BandOf(d).Hi;
        return PieceSet.Shapes.Select(p => p.Halves).OrderDescending().Take(most).Sum();
    }

    /// <summary>The analyser's word on a made puzzle, one line.</summary>
    public static string Word(MadePuzzle p) =>
        $"{p.Pieces} pieces, one solution, about as hard as level {p.LikeLevel}";

    /// <summary>A fresh seed for "cut again".</summary>
    public static uint NewSeed() => (uint)Random.Shared.NextInt64(1, uint.MaxValue);
}

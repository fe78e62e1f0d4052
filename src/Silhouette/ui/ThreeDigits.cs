using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>A level number drawn in three digit pictures with leading zeros, as the HUD and the level select show it.</summary>
public static class ThreeDigits
{
    /// <summary>
    /// Puts the hundreds, tens and units of <paramref name="n"/> on the first three places; a digit
    /// outside 0–9 or without a picture leaves its place as it was.
    /// </summary>
    public static void Show(int n, IReadOnlyList<GameObject> places, IReadOnlyList<Sprite?> digits)
    {
        int divisor = 100;
        for (int k = 0; k < places.Count && divisor > 0; k++, divisor /= 10)
        {
            int d = n / divisor;
            if (d >= 0 && d <= 9 && d < digits.Count)
            {
                var r = places[k].GetComponent<SpriteRenderer>();
                if (r != null) r.Sprite = digits[d];
            }
            n -= d * divisor;
        }
    }
}

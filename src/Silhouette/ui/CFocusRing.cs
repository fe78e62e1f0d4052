using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>
/// The keyboard's focus ring: a bright band inside a dark one, so it reads on light and dark
/// backgrounds alike, drawn round the focused box above every screen. Four dark and four bright bars
/// of a plain white picture make it; it sits at the scene's root, so its positions are world positions.
/// </summary>
public sealed class CFocusRing : Component
{
    protected internal override bool Updates => false;

    /// <summary>Above every screen and dialog, below the splash and the fader.</summary>
    public const int RING_ORDER = 90;

    /// <summary>Widths of the dark and the bright band, world units, and how far the ring stands outside the box.</summary>
    public const float DARK_WIDTH = 0.22f, BRIGHT_WIDTH = 0.11f, OUTSET = 0.06f;

    public static readonly Color Dark = new(0.06f, 0.05f, 0.12f, 0.9f);
    public static readonly Color Bright = Color.FromBytes(0xFF, 0xC8, 0x1E);

    /// <summary>The eight bars: dark top, bottom, left, right, then bright in the same order.</summary>
    public GameObject[] pBars = Array.Empty<GameObject>();

    /// <summary>The box the ring stands round now, or null while it is hidden.</summary>
    public FocusBox? Shown { get; private set; }

    public void Show(FocusBox box)
    {
        Shown = box;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        var c = box.Centre;
        float w = box.Size.X + 2f * OUTSET, h = box.Size.Y + 2f * OUTSET;
        Place(0, c, w + 2f * DARK_WIDTH, h + 2f * DARK_WIDTH, DARK_WIDTH);
        float inset = (DARK_WIDTH - BRIGHT_WIDTH) * 0.5f;
        Place(4, c, w + 2f * (DARK_WIDTH - inset), h + 2f * (DARK_WIDTH - inset), BRIGHT_WIDTH);
    }

    public void Hide()
    {
        Shown = null;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    // Four bars of the given thickness whose outer edges make a w × h rectangle round c.
    private void Place(int first, Vector3 c, float w, float h, float t)
    {
        if (pBars.Length < first + 4) return;
        Bar(pBars[first], new Vector3(c.X, c.Y + (h - t) * 0.5f, 0f), w, t);
        Bar(pBars[first + 1], new Vector3(c.X, c.Y - (h - t) * 0.5f, 0f), w, t);
        Bar(pBars[first + 2], new Vector3(c.X - (w - t) * 0.5f, c.Y, 0f), t, h - 2f * t);
        Bar(pBars[first + 3], new Vector3(c.X + (w - t) * 0.5f, c.Y, 0f), t, h - 2f * t);
    }

    private static void Bar(GameObject bar, Vector3 at, float w, float h)
    {
        var size = bar.GetComponent<SpriteRenderer>()?.BoundsSize ?? Vector3.One;
        bar.Transform.Position = at;
        bar.Transform.LocalScale = new Vector3(w / MathF.Max(size.X, 0.001f), MathF.Max(h, 0f) / MathF.Max(size.Y, 0.001f), 1f);
    }
}

using System.Numerics;

namespace Silhouette.Platform;

/// <summary>
/// Where the logical screen sits inside a window of another size: scaled uniformly to fit, centred,
/// with bars on the two sides that are left over. Window coordinates are the window system's
/// (origin top-left, y down); logical ones are the game's (origin bottom-left, y up).
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale)
{
    /// <summary>Fits a logical screen into a window; a window with no area gets a zero-size box.</summary>
    public static Letterbox Fit(int logicalWidth, int logicalHeight, int windowWidth, int windowHeight)
    {
        if (logicalWidth <= 0 || logicalHeight <= 0) throw new ArgumentOutOfRangeException(nameof(logicalWidth));
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0, 0);
        float scale = MathF.Min(windowWidth / (float)logicalWidth, windowHeight / (float)logicalHeight);
        float w = logicalWidth * scale, h = logicalHeight * scale;
        return new Letterbox((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, w, h, scale);
    }

    /// <summary>
    /// The scale to draw the picture at for this box: the box's own scale rounded up to a quarter step
    /// (a slight shrink when shown stays sharper than a stretch), between a quarter and four. Steps keep
    /// a live resize of the window to a handful of render textures and font sizes.
    /// </summary>
    public float RenderScale => Math.Clamp(MathF.Ceiling(Scale * 4f - 0.05f) / 4f, 0.25f, 4f);

    /// <summary>
    /// A window point (top-left origin, y down) in logical pixels (bottom-left origin, y up). Points on
    /// the bars are clamped to the nearest edge of the logical screen, so a drag that strays onto a bar
    /// keeps a sensible position.
    /// </summary>
    public Vector2 WindowToLogical(Vector2 window, int logicalWidth, int logicalHeight)
    {
        if (Scale <= 0f) return Vector2.Zero;
        float x = (window.X - X) / Scale;
        float yDown = (window.Y - Y) / Scale;
        x = Math.Clamp(x, 0f, logicalWidth);
        float y = Math.Clamp(logicalHeight - yDown, 0f, logicalHeight);
        return new Vector2(x, y);
    }

    /// <summary>A logical point (bottom-left origin, y up) in window coordinates (top-left origin, y down).</summary>
    public Vector2 LogicalToWindow(Vector2 logical, int logicalHeight) =>
        new(X + logical.X * Scale, Y + (logicalHeight - logical.Y) * Scale);
}

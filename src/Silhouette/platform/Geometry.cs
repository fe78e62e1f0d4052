using System.Numerics;

namespace Silhouette.Platform;

/// <summary>Hit boxes: a box given by its centre and size, edges included, as pieces, menu items and colliders test them.</summary>
public static class CentredBox
{
    public static bool Contains(Vector2 centre, Vector2 size, Vector2 point) =>
        centre.X - size.X * 0.5f <= point.X && point.X <= centre.X + size.X * 0.5f
        && centre.Y - size.Y * 0.5f <= point.Y && point.Y <= centre.Y + size.Y * 0.5f;
}

/// <summary>
/// The slides that bring screens and layers in and out: an angle runs from 0 to 90 degrees and the
/// position follows its sine, so a slide starts fast and settles gently.
/// </summary>
public static class Slide
{
    public const float DegToRad = 0.017453292f;

    /// <summary>The sine of an angle in degrees: how far along its way a slide stands.</summary>
    public static float Sine(float degrees) => MathF.Sin(degrees * DegToRad);

    /// <summary>
    /// The sine of an angle that a slide out has carried past 0 in its last frame: a long frame (a
    /// window dragged) can carry it past −90°, where the sine turns back towards the screen, so it
    /// stops there. A frame of normal length overshoots a few degrees and is not touched.
    /// </summary>
    public static float SinePastEnd(float degrees) => Sine(MathF.Max(degrees, -90f));

    /// <summary>
    /// One frame of a slide: the angle moves by <paramref name="step"/> degrees up towards 90 (in) or
    /// down towards 0 (out); true once it has arrived, and then it stands exactly there.
    /// </summary>
    public static bool Step(ref float angle, float step, bool inwards)
    {
        if (inwards)
        {
            angle += step;
            if (angle >= 90f) { angle = 90f; return true; }
        }
        else
        {
            angle -= step;
            if (angle <= 0f) { angle = 0f; return true; }
        }
        return false;
    }
}

namespace Silhouette.Platform;

/// <summary>
/// The screen shapes the game lays itself out for, by width ÷ height, named after the shape each one is
/// made for. Every layout rule that depends on the screen's shape is a switch over this.
/// </summary>
public enum ScreenShape
{
    /// <summary>Below 0.47: the tallest phones (9:19.5).</summary>
    Ratio9x19,
    /// <summary>0.47 up to 0.51 (1:2).</summary>
    Ratio1x2,
    /// <summary>0.51 up to 0.58 (9:16).</summary>
    Ratio9x16,
    /// <summary>0.58 up to 0.68 (2:3).</summary>
    Ratio2x3,
    /// <summary>0.68 and wider: tablets (3:4) and anything wider.</summary>
    Ratio3x4,
}

public static class ScreenShapes
{
    /// <summary>The class of a width ÷ height; each bound belongs to the class above it.</summary>
    public static ScreenShape Of(float aspect) =>
        aspect < 0.47f ? ScreenShape.Ratio9x19
        : aspect < 0.51f ? ScreenShape.Ratio1x2
        : aspect < 0.58f ? ScreenShape.Ratio9x16
        : aspect < 0.68f ? ScreenShape.Ratio2x3
        : ScreenShape.Ratio3x4;
}

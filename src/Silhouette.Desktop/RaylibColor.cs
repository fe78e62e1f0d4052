using PColor = Silhouette.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Silhouette.Desktop;

/// <summary>The engine's colours (floats from 0 to 1) as raylib's bytes.</summary>
internal static class RaylibColor
{
    public static RColor From(PColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

using System.Numerics;
using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Scenes;

/// <summary>
/// What the camera will show at a screen's aspect, worked out ahead of the controller's own camera
/// fitting so that the builders can lay the screens out to fit: the orthographic size and camera y by
/// the same aspect rows the controller uses, and the visible rectangle that follows from them.
/// </summary>
public readonly record struct ScreenLayout(float Aspect, float OrthoSize, float CameraY)
{
    public static ScreenLayout For(Screen screen) => For(screen.Aspect);

    public static ScreenLayout For(float aspect)
    {
        var (size, y, _) = CGame.CameraRowFor(ScreenShapes.Of(aspect));
        return new ScreenLayout(aspect, size, y);
    }

    public float Top => CameraY + OrthoSize;
    public float Bottom => CameraY - OrthoSize;
    public float HalfWidth => OrthoSize * Aspect;
    public float Width => 2f * HalfWidth;
    public float Height => 2f * OrthoSize;
    public Vector2 Centre => new(0f, CameraY);
}

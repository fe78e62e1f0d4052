using System.Numerics;
using Silhouette.Platform;
using Silhouette.Ui;

namespace Silhouette.Scenes;

/// <summary>The notice bar near the bottom of the screen, riding with the camera so it stands over every screen.</summary>
public static class NoticeSetup
{
    /// <summary>Over every screen and the rating dialog, under the splash and the fader.</summary>
    public const int NOTICE_ORDER = 90;

    /// <summary>The bar's centre, as a fraction of the screen's height from its bottom.</summary>
    public const float HEIGHT_FRACTION = 0.12f;

    public static CNotice Build(Scene scene, Camera cam)
    {
        var layout = ScreenLayout.For(scene.Screen);
        var sprite = scene.Resources.LoadSprite("sprites/ui/notice");
        var o = scene.CreateObject("Notice", cam.GameObject);
        var panel = UiLayout.Sprite(scene, "NoticeBar", o, sprite, NOTICE_ORDER);
        float width = MathF.Min(8f, layout.Width * 0.86f);
        float scale = sprite == null ? 1f : width / sprite.BoundsSize.X;
        float height = (sprite?.BoundsSize.Y ?? 1.6f) * scale;
        // The camera stands at z −10 and at the screen's centre: the bar is placed relative to it.
        panel.Transform.LocalPosition = new Vector3(0f, -layout.OrthoSize + HEIGHT_FRACTION * layout.Height, 10f);
        panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
        float pixelsPerUnit = scene.Screen.Height / layout.Height;
        panel.AddComponent(new TextLabel
        {
            Text = "",
            FontSize = Math.Max(10, (int)(height * 0.36f * pixelsPerUnit)),
            AnchorX = 0.5f,
            Position = new Vector3(0.5f, HEIGHT_FRACTION, 5f),
            Color = Color.FromBytes(0xfd, 0xf6, 0xe9),
        });
        return o.AddComponent(new CNotice { pPanel = panel, cam = cam, fUsualFraction = HEIGHT_FRACTION });
    }
}

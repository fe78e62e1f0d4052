using System.Numerics;
using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Scenes;

/// <summary>The objects of the shell: camera, backdrop, controller, splash, fader, frame, the game-system root, rating dialog.</summary>
public sealed record ShellParts(
    Camera Camera,
    GameObject Game,
    CGame Controller,
    GameObject GameSystem,
    GameObject Splash,
    GameObject Fader,
    GameObject Frame,
    GameObject Rate);

public static class ShellSetup
{
    /// <summary>The game's own web site: store pages, the developer page and the level packs all live under it.</summary>
    public const string Site = "https://silhouette.example.com";
    public const string RateAndroidUrl = Site + "/rate/android";
    public const string RateIOSUrl = Site + "/rate/ios";
    public const string RateAmazonUrl = Site + "/rate/amazon";
    public const string DeveloperPageUrl = Site + "/developer";

    // Sorting orders of the shell's own pictures: the backdrop under everything, the decorative frame
    // just on it (its corner ornaments must never cover a button), the rating dialog over the game,
    // the splash and the fader over all.
    public const int BackgroundOrder = -100;
    public const int FrameOrder = -90;
    public const int RateOrder = 50;
    public const int SplashOrder = 95;
    public const int FaderOrder = 100;

    public static ShellParts Build(Scene scene)
    {
        var res = scene.Resources;
        var layout = ScreenLayout.For(scene.Screen);

        var camObj = scene.CreateObject("Main Camera");
        camObj.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = camObj.AddComponent(new Camera { OrthographicSize = layout.OrthoSize, Background = Color.FromBytes(0xF4, 0xEE, 0xE2) });
        scene.MainCamera = cam;

        // The backdrop rides with the camera, so it covers the screen wherever the camera is fitted.
        var bkg = scene.CreateObject("Background", camObj);
        bkg.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var bkgSprite = res.LoadSprite("sprites/ui/background");
        bkg.AddComponent(new SpriteRenderer { Sprite = bkgSprite, SortingOrder = BackgroundOrder });
        if (bkgSprite != null) bkg.Transform.LocalScale = CoverScale(bkgSprite, layout, 1.02f);

        var game = scene.CreateObject("Game");
        game.Tag = Tags.Game;
        // The music's source: the controller finds it on its own object.
        game.AddComponent(new AudioSource { Loop = true });

        var splash = scene.CreateObject("Splash");
        var splashBack = scene.CreateObject("Splash Card", splash);
        var white = res.LoadSprite("sprites/ui/fader");
        splashBack.AddComponent(new SpriteRenderer { Sprite = white, SortingOrder = SplashOrder - 1, Color = Color.FromBytes(0xFB, 0xF7, 0xF0) });
        if (white != null) splashBack.Transform.LocalScale = CoverScale(white, layout, 1.05f);
        var mark = scene.CreateObject("Splash Mark", splash);
        mark.AddComponent(new SpriteRenderer { Sprite = res.LoadSprite("sprites/ui/splash"), SortingOrder = SplashOrder });
        // The mark is sized to sit comfortably inside the narrowest screen.
        float markScale = MathF.Min(1f, layout.Width * 0.7f / 8f);
        mark.Transform.LocalScale = new Vector3(markScale, markScale, 1f);

        var fader = scene.CreateObject("Fader", camObj);
        fader.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        fader.AddComponent(new SpriteRenderer { Sprite = white, SortingOrder = FaderOrder, Color = Color.Black });
        if (white != null) fader.Transform.LocalScale = CoverScale(white, layout, 1.1f);

        var frame = scene.CreateObject("Frame", camObj);
        frame.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var frameSprite = res.LoadSprite("sprites/ui/frame_deco");
        frame.AddComponent(new SpriteRenderer { Sprite = frameSprite, SortingOrder = FrameOrder });
        if (frameSprite != null)
        {
            var s = frameSprite.BoundsSize;
            frame.Transform.LocalScale = new Vector3(layout.Width / s.X, layout.Height / s.Y, 1f);
        }

        var system = scene.CreateObject("Game System");
        system.SetActive(false);

        var rate = BuildRateDialog(scene, system, cam, layout);

        var controller = game.AddComponent(new CGame
        {
            cam = cam,
            pRate = rate,
            mainClip = res.LoadClip("sounds/music"),
            pSplash = splash,
            pGameSystem = system,
            pFader = fader,
            pFrame = frame,
            RateAndroidUrl = RateAndroidUrl,
            RateIOSUrl = RateIOSUrl,
            RateAmazonUrl = RateAmazonUrl,
        });

        return new ShellParts(cam, game, controller, system, splash, fader, frame, rate);
    }

    /// <summary>The rating dialog: a dimmed screen, the card, and the two buttons over their tap regions.</summary>
    private static GameObject BuildRateDialog(Scene scene, GameObject parent, Camera cam, ScreenLayout layout)
    {
        var res = scene.Resources;
        var rate = scene.CreateObject("Rate Dialog", parent);
        var dim = scene.CreateObject("Rate Dim", rate);
        var white = res.LoadSprite("sprites/ui/fader");
        dim.AddComponent(new SpriteRenderer { Sprite = white, SortingOrder = RateOrder, Color = new Color(0.05f, 0.06f, 0.12f, 0.55f) });
        dim.Transform.LocalPosition = new Vector3(0f, layout.CameraY, 0f);
        if (white != null) dim.Transform.LocalScale = CoverScale(white, layout, 1.05f);

        var card = scene.CreateObject("Rate Card", rate);
        // Low enough that the card's lower corner marks sit below the buttons rather than under them.
        card.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
        card.AddComponent(new SpriteRenderer { Sprite = res.LoadSprite("sprites/ui/rate_panel"), SortingOrder = RateOrder + 1 });

        // The buttons stand on the centres of the dialog's tap regions (x ±1.8…4.2, y −3.7…−1.3).
        var dialog = new CRate { cam = cam };
        foreach (var (name, sprite, x, button) in new[] { ("Rate Later", "sprites/ui/rate_later", -3f, CRate.BUTTON_LATER), ("Rate Now", "sprites/ui/rate_rate", 3f, CRate.BUTTON_RATE) })
        {
            var b = scene.CreateObject(name, rate);
            b.Transform.LocalPosition = new Vector3(x, -2.5f, 0f);
            b.AddComponent(new SpriteRenderer { Sprite = res.LoadSprite(sprite), SortingOrder = RateOrder + 2 });
            b.AddComponent(new ButtonFace { cam = cam, hits = w => CRate.ButtonAt(w) == button, live = () => dialog.TakesTaps });
        }

        rate.AddComponent(dialog);
        rate.AddComponent(new AudioSource());
        rate.SetActive(false);
        return rate;
    }

    /// <summary>A scale that makes a sprite cover the visible rectangle (with a margin), keeping its proportions.</summary>
    public static Vector3 CoverScale(Sprite sprite, ScreenLayout layout, float margin)
    {
        var s = sprite.BoundsSize;
        float k = MathF.Max(layout.Width / s.X, layout.Height / s.Y) * margin;
        return new Vector3(k, k, 1f);
    }
}

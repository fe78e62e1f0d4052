using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Scenes;

/// <summary>
/// A stand-in scene that exercises the window: a few sprites, turning and fading, a text label,
/// a disc that follows the pointer while the button is held, and a click on every press.
/// </summary>
internal static class ProvisionalScene
{
    /// <summary>Half the visible height: 100 pixels per world unit on the default 960-pixel screen.</summary>
    public const float CameraSize = 4.8f;

    public static void Build(Scene scene, LaunchOptions options)
    {
        var res = scene.Resources;
        var tile = res.LoadSprite("sprites/provisional/tile");
        var disc = res.LoadSprite("sprites/provisional/disc");
        var glow = res.LoadSprite("sprites/provisional/glow");
        if (tile == null || disc == null || glow == null)
            scene.Log.Error("provisional sprites are missing from " + res.Root);

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent(new Camera { OrthographicSize = CameraSize, Background = Color.FromBytes(24, 32, 52) });
        scene.MainCamera = cam;

        var backdrop = scene.CreateObject("Backdrop");
        backdrop.AddComponent(new SpriteRenderer { Sprite = glow, Color = Color.FromBytes(90, 120, 200, 110), SortingOrder = -10 });
        backdrop.Transform.LocalScale = new Vector3(7f, 7f, 1f);

        // A 3 × 3 block of tiles under one holder, which turns slowly: children follow their parent.
        var block = scene.CreateObject("Block");
        block.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        block.AddComponent(new Spinner { DegreesPerSecond = 12f });
        Color[] palette =
        {
            Color.FromBytes(236, 94, 84), Color.FromBytes(246, 180, 64), Color.FromBytes(112, 200, 120),
            Color.FromBytes(80, 170, 230), Color.FromBytes(170, 120, 230), Color.FromBytes(240, 120, 180),
        };
        for (int r = 0; r < 3; r++)
        for (int c = 0; c < 3; c++)
        {
            var t = scene.CreateObject($"Tile {r}{c}", block);
            t.Transform.LocalPosition = new Vector3((c - 1) * 0.96f, (r - 1) * 0.96f, 0);
            t.AddComponent(new SpriteRenderer { Sprite = tile, Color = palette[(r * 3 + c) % palette.Length] });
        }

        // A tile that breathes in and out of sight, drawn over the block.
        var pulse = scene.CreateObject("Pulse");
        pulse.Transform.LocalPosition = new Vector3(0, -2.6f, 0);
        pulse.Transform.LocalScale = new Vector3(1.5f, 0.6f, 1f);
        pulse.AddComponent(new SpriteRenderer { Sprite = tile, Color = Color.White, SortingOrder = 1 });
        pulse.AddComponent(new Pulser());

        var title = scene.CreateObject("Title");
        title.AddComponent(new TextLabel { Text = "Silhouette", FontSize = 48, Position = new Vector3(0.5f, 0.9f, 0), AnchorX = 0.5f, Color = Color.White });
        var hint = scene.CreateObject("Hint");
        hint.AddComponent(new TextLabel { Text = "press and drag", FontSize = 24, Position = new Vector3(0.5f, 0.12f, 0), AnchorX = 0.5f, Color = Color.FromBytes(200, 210, 230) });

        var follower = scene.CreateObject("Follower");
        follower.Transform.LocalPosition = new Vector3(0, -1.6f, 0);
        follower.AddComponent(new SpriteRenderer { Sprite = disc, Color = Color.FromBytes(255, 255, 255, 230), SortingOrder = 5 });
        follower.AddComponent(new AudioSource { Clip = res.LoadClip("sounds/provisional_click") });
        follower.AddComponent(new PointerFollower());

        if (options.Headless)
            scene.CreateObject("Stopper").AddComponent(new QuitAfterFrames { Frames = options.Frames });
    }

    private sealed class Spinner : Component
    {
        public float DegreesPerSecond;

        public override void Update()
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { Z = (e.Z + DegreesPerSecond * Scene.Time.DeltaTime) % 360f };
        }
    }

    private sealed class Pulser : Component
    {
        public override void Update()
        {
            var r = GetComponent<SpriteRenderer>()!;
            float a = 0.55f + 0.45f * MathF.Sin((float)Scene.Time.TimeSinceStart * 2f);
            r.Color = r.Color.WithAlpha(a);
        }
    }

    /// <summary>Follows the pointer while the button is held; clicks on each press unless still clicking.</summary>
    private sealed class PointerFollower : Component
    {
        public override void Update()
        {
            var input = Scene.Input;
            var cam = Scene.MainCamera;
            if (cam == null) return;
            if (input.PointerPressed)
            {
                var src = GetComponent<AudioSource>();
                if (src != null && !src.IsPlaying) src.Play();
            }
            if (input.PointerHeld || input.PointerPressed)
            {
                var w = cam.ScreenToWorld(input.PointerPosition);
                Transform.Position = new Vector3(w.X, w.Y, 0);
            }
        }
    }

    /// <summary>Ends a headless run of this scene, which has no way to finish by itself.</summary>
    private sealed class QuitAfterFrames : Component
    {
        public int Frames;

        public override void Update()
        {
            if (Scene.Time.FrameCount >= Frames) Scene.App.Quit();
        }
    }
}

/*
 * Measures the time and memory of stepping one frame without a window, once for a synthetic scene
 * and once for the game itself. Each benchmark has a setup bound to it by name, which creates its
 * own host over a temporary directory and runs some frames before anything is timed; the shared
 * cleanup deletes whichever directory was made. In the synthetic scene, Frame queues one input and
 * steps, and the Drifter components react to that input in their Update.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silhouette.App;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;

namespace Silhouette.Bench;

/// <summary>
/// One headless frame of a 500-object scene shaped like a level: holders with children, sprites,
/// colliders, a component per object that moves it and reads the input, a pointer being dragged.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBench
{
    private HeadlessHost host = null!;
    private string dataDir = null!;

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("silhouette-bench-").FullName;
        host = HeadlessHost.Create(540, 960, dataDir, new ResourceBundle(dataDir));
        var scene = host.Scene;
        var cam = scene.CreateObject("cam");
        cam.Tag = "MainCamera";
        scene.MainCamera = cam.AddComponent(new Camera { OrthographicSize = 4.8f });
        var sprite = new Sprite("cell", "cell.png", BoardGeometry.CellUnits, BoardGeometry.CellUnits);
        const int holders = 5;
        for (int h = 0; h < holders; h++)
        {
            var holder = scene.CreateObject("holder" + h);
            holder.Tag = "Layer" + h;
            holder.AddComponent(new Drifter { Speed = 0.1f * h, HitTest = true });
            // The holder counts as an object too, so it gets 500 / 5 - 1 = 99 children: 5 × 100
            // objects, with the camera on top.
            for (int i = 0; i < 500 / holders - 1; i++)
            {
                var o = scene.CreateObject("item", holder);
                o.Transform.LocalPosition = new Vector3(i % 10 * 0.5f, i / 10 * 0.5f, -0.01f * (i % 3));
                o.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = i % 4 });
                o.AddComponent(new BoxCollider2D { Size = new Vector2(BoardGeometry.CellWorld, BoardGeometry.CellWorld) });
                o.AddComponent(new Drifter { Speed = 0.01f });
            }
        }
        host.Run(10);
    }

    private HeadlessHost game = null!;
    private string gameDataDir = null!;

    /// <summary>The real game, built as the executable builds it, in play on level 1 with nobody touching it.</summary>
    [GlobalSetup(Target = nameof(GameFrame))]
    public void SetupGame()
    {
        gameDataDir = Directory.CreateTempSubdirectory("silhouette-bench-game-").FullName;
        game = HeadlessHost.Create(540, 960, gameDataDir);
        SceneBuilder.Build(game.Scene, new LaunchOptions { Level = 1, Headless = true });
        game.Run(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // No Target here, so this runs after either benchmark, when the other one's setup may not
        // have run and its directory is still null.
        if (dataDir != null) Directory.Delete(dataDir, recursive: true);
        if (gameDataDir != null) Directory.Delete(gameDataDir, recursive: true);
    }

    [Benchmark]
    public void GameFrame() => game.Step();

    [Benchmark]
    public void Frame()
    {
        var f = host.Scene.Time.FrameCount;
        // A 60-frame cycle: at f = 630 the second flag is set (630 % 60 = 30), the third has just
        // gone off and x is 90; x wraps at the screen's width of 540.
        host.Enqueue(new InputFrame(f % 60 == 0, f % 60 == 30, f % 60 < 30, new Vector2(f % 540, 300), false));
        host.Step();
    }

    private sealed class Drifter : Component
    {
        public float Speed;
        /// <summary>Hit-tests the pointer on a press, as a board or a menu does (not every object does).</summary>
        public bool HitTest;

        public override void Update()
        {
            var t = Transform;
            var p = t.LocalPosition;
            // The sign flips with the pointer, held for half of each cycle, so at equal frame
            // times objects swing back and forth instead of drifting away.
            float dx = Speed * Scene.Time.DeltaTime * (Scene.Input.PointerHeld ? -1 : 1);
            t.LocalPosition = new Vector3(p.X + dx, p.Y, p.Z);
            if (HitTest && Scene.Input.PointerPressed)
            {
                var world = Scene.MainCamera!.ScreenToWorld(Scene.Input.PointerPosition);
                _ = Scene.Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
            }
            _ = Scene.FindWithTag("MainCamera");
        }
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silhouette.App;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;
using Silhouette.Shell;

namespace Silhouette.Bench;

/// <summary>
/// The whole game scene as the executable builds it, with its real bundle, in play on a busy level:
/// one frame while a piece is carried across the board (the update pass and both draw lists, what
/// the window back end asks of the game each frame), and one frame of the same level standing still.
/// Allocation here should be zero: a level once built allocates nothing per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GamePlayBench
{
    private string dataDir = "";
    private HeadlessHost host = null!;
    private CBoard board = null!;
    private Vector2 a, b;
    private bool flip;
    private int level;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("silhouette-gameplay-").FullName;
        host = HeadlessHost.Create(540, 960, dataDir);
        // The level with the most pieces: the busiest frame the game draws in play.
        level = BusiestLevel();
        SceneBuilder.Build(host.Scene, new LaunchOptions { Level = level, Headless = true, SkipSplash = true });
        board = host.Scene.Find<CBoard>(Tags.Board) ?? throw new InvalidOperationException("no board in the scene");
        if (!host.RunUntil(() => board.InPlay, 2000))
            throw new InvalidOperationException("the level never became playable");

        var cam = board.cam;
        var piece = board.pTiles[0].Transform.LocalPosition;
        var s = cam.WorldToScreen(piece);
        host.Press(s.X, s.Y);
        host.Step();
        if (board.iSelectedTile < 0) throw new InvalidOperationException("the benchmark could not pick up a piece");
        var s1 = cam.WorldToScreen(new Vector3(-1.5f, 0.5f, 0f));
        var s2 = cam.WorldToScreen(new Vector3(1.5f, 1.5f, 0f));
        a = new Vector2(s1.X, s1.Y);
        b = new Vector2(s2.X, s2.Y);
        for (int i = 0; i < 200; i++) CarryFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A frame with a piece under the pointer moving between two points of the board.</summary>
    [Benchmark]
    public int CarryFrame()
    {
        flip = !flip;
        var p = flip ? a : b;
        host.Move(p.X, p.Y);
        host.Step();
        return host.Scene.BuildLabelList().Count + board.iSelectedTile;
    }

    /// <summary>A frame of the same level with the pointer held still.</summary>
    [Benchmark]
    public int StillFrame()
    {
        host.Step();
        return host.Scene.BuildLabelList().Count;
    }

    /// <summary>
    /// What the autoplay bot spends each frame reading the screen (its choice of move comes on top):
    /// part of the window figures taken with --autoplay, not of the game.
    /// </summary>
    [Benchmark]
    public int BotLook() => AutoplayScene.Read(host.Scene, view).Pieces.Count;

    private readonly AutoplayView view = new();

    /// <summary>The busiest level built again, as the end of a level builds the next one, from the real bundle.</summary>
    [Benchmark]
    public int BuildLevel()
    {
        board.LoadLevel(level);
        host.Scene.FlushDestroyed();
        return board.pTiles.Count;
    }

    private int BusiestLevel()
    {
        // Read from the maps the game ships: the level whose tray holds the most pieces.
        var probe = HeadlessHost.Create(540, 960, dataDir);
        SceneBuilder.Build(probe.Scene, new LaunchOptions { Level = 1, Headless = true, SkipSplash = true });
        var b = probe.Scene.FindWithTag(Tags.Board)!.GetComponent<CBoard>()!;
        probe.Step();
        int best = 1, most = -1;
        for (int n = 1; n <= 100; n++)
        {
            b.SetLevel(n);
            if (b.pTiles.Count > most) { most = b.pTiles.Count; best = n; }
        }
        return best;
    }
}

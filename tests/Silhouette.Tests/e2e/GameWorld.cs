using System.Numerics;
using Silhouette.App;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Tests.E2e;

/// <summary>
/// The whole game as a player meets it: the real scene from <see cref="GameScene.Build"/> over the
/// game's own resource bundle, on the headless back end, driven only by pointer and back-key input in
/// screen pixels. The data folder is fresh per world unless one is handed in (for a restart).
/// </summary>
public sealed class GameWorld : IDisposable
{
    /// <summary>The five aspect classes: 9:19.5, 1:2, 9:16, 2:3, 3:4.</summary>
    public static readonly TheoryData<int, int> Aspects = new() { { 540, 1170 }, { 540, 1080 }, { 540, 960 }, { 640, 960 }, { 720, 960 } };

    private readonly bool ownsData;

    public GameWorld(int width = 540, int height = 960, string? dataDir = null, LaunchOptions? options = null)
    {
        ownsData = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "silhouette-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = HeadlessHost.Create(width, height, DataDir, ResourceBundle.Default());
        Parts = GameScene.Build(Host.Scene, options ?? new LaunchOptions { Width = width, Height = height });
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public GameParts Parts { get; }
    public Scene Scene => Host.Scene;
    public HeadlessApp App => Host.App;
    public CGame Game => Parts.Shell.Controller;
    public CBoard Board => Parts.Board.Board;
    public CHud Hud => Parts.Board.Hud;
    public CMenu Menu => Parts.Menu.Menu;
    public CLevelIcons Icons => Parts.Levels.LevelIcons;
    public CMoreGames MoreGames => Parts.MoreGames.MoreGames;

    public byte[] ProgressFile => File.ReadAllBytes(Path.Combine(DataDir, "kq7l.dat"));
    public byte[] SettingsFile => File.ReadAllBytes(Path.Combine(DataDir, "kq7s.dat"));

    public IEnumerable<LogLine> Errors => Scene.Log.Lines.Where(l => l.Level == LogLevel.Error);

    /// <summary>The main menu stands on the screen, at rest, taking input.</summary>
    public bool MenuReady => Parts.Menu.Root.ActiveInHierarchy && Menu.Started && !Menu.isAnim && Menu.iDirect == 0 && Menu.fAngle >= 90f && !Parts.Shell.Fader.ActiveSelf;

    /// <summary>The board is in play: on the screen, not sliding, not paused.</summary>
    public bool Playing => Parts.InGame.ActiveInHierarchy && !Board.isAnim && !Board.isPause;

    public bool LevelsReady => Parts.Levels.Root.ActiveInHierarchy && !Icons.isShowAnim && !Menu.isAnim;

    /// <summary>Frames until the condition holds; fails the test with the reason if it never does.</summary>
    public void Until(Func<bool> condition, string what, int maxFrames = 600) =>
        Assert.True(Host.RunUntil(condition, maxFrames), "never reached: " + what);

    /// <summary>From launch: the splash plays and the main menu comes in by itself.</summary>
    public void ToMenu() => Until(() => MenuReady, "the main menu after the splash", 900);

    // ----- input, in world units turned into screen pixels the way a player's finger would give them

    public Vector2 Screen(Vector3 world)
    {
        var s = Host.ToScreen(world);
        Assert.True(s.X >= 0f && s.X <= Scene.Screen.Width && s.Y >= 0f && s.Y <= Scene.Screen.Height,
            $"world point {world} lies off the {Scene.Screen.Width}x{Scene.Screen.Height} screen at {s}: no finger can reach it");
        return s;
    }

    public void Tap(Vector3 world) { var s = Screen(world); Host.Tap(s.X, s.Y); Host.Step(); }
    public void TapScreen(float x, float y) { Host.Tap(x, y); Host.Step(); }
    public void Press(Vector3 world) { var s = Screen(world); Host.Press(s.X, s.Y); Host.Step(); }
    public void Move(Vector3 world) { var s = Screen(world); Host.Move(s.X, s.Y); Host.Step(); }
    public void Release(Vector3 world) { var s = Screen(world); Host.Release(s.X, s.Y); Host.Step(); }

    /// <summary>The back key pressed for one frame and let go.</summary>
    public void Back()
    {
        Host.SetBack(true);
        Host.Step();
        Host.SetBack(false);
        Host.Step();
    }

    public void TapMenuItem(int item) => Tap(Parts.Menu.Items[item].Transform.Position);

    public void TapHud(int button) => Tap(Hud.pButtons[button].Transform.Position);

    /// <summary>
    /// The objects whose pictures are drawn over the target's at a world point (by their bounds), other
    /// than the target's own children: what a player would see in the way of what the tap acts on.
    /// </summary>
    public List<string> DrawnOver(GameObject target, Vector3 at)
    {
        var mine = target.RequireComponent<SpriteRenderer>();
        var over = new List<string>();
        foreach (var o in Scene.Objects)
        {
            if (o == target || !o.ActiveInHierarchy || IsWithin(o, target)) continue;
            var r = o.GetComponent<SpriteRenderer>();
            if (r?.Sprite == null || r.Color.a <= 0.05f || !DrawnAfter(r, mine)) continue;
            var p = o.Transform.Position;
            var size = r.BoundsSize * o.Transform.LossyScale;
            float hw = MathF.Abs(size.X) / 2f, hh = MathF.Abs(size.Y) / 2f;
            if (MathF.Abs(at.X - p.X) <= hw && MathF.Abs(at.Y - p.Y) <= hh) over.Add(o.Name);
        }
        return over;
    }

    /// <summary>The target's picture is on the screen and nothing is drawn over its centre.</summary>
    public void AssertVisible(GameObject target, Vector3? at = null)
    {
        var p = at ?? target.Transform.Position;
        Screen(p);
        var over = DrawnOver(target, p);
        Assert.True(over.Count == 0, $"{target.Name} at {p} lies under {string.Join(", ", over)}");
    }

    private static bool IsWithin(GameObject o, GameObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static bool DrawnAfter(SpriteRenderer a, SpriteRenderer b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        float za = a.Transform.Position.Z, zb = b.Transform.Position.Z;
        if (za != zb) return za < zb;
        return a.Order > b.Order;
    }

    // ----- the board

    public CItem Item(int k) => Board.pTiles[k].RequireComponent<CItem>();
    public CHints Hint(int k) => Board.pHints[k].RequireComponent<CHints>();

    /// <summary>
    /// Picks piece k up at its centre, carries it over a few frames so that its centre (riding
    /// <see cref="CItem.fTapOffset"/> above the finger) lands on the given point, and lets go.
    /// The pieces' layer rests at the world origin, so their local positions are world positions.
    /// </summary>
    public void DragPiece(int k, Vector3 centre)
    {
        var start = Board.pTiles[k].Transform.Position;
        Screen(centre); // where the piece will be drawn must be on the screen too
        Press(start);
        Assert.Equal(k, Board.iSelectedTile);
        var end = new Vector3(centre.X, centre.Y - Item(k).fTapOffset, 0f);
        for (int i = 1; i <= 3; i++) Move(Vector3.Lerp(start, end, i / 3f));
        Release(end);
    }

    /// <summary>Piece k dropped on its hint marker's place; true when the grid took it.</summary>
    public bool DragToHint(int k, int hint)
    {
        DragPiece(k, Board.pHints[hint].Transform.Position);
        return Item(k).iState == CItem.BIG_VIEW;
    }

    /// <summary>Pieces of one shape are interchangeable: the k-th piece of a shape goes to the k-th hint of it.</summary>
    public int[] HintFor()
    {
        var byShape = Enumerable.Range(0, Board.pHints.Count).GroupBy(i => Hint(i).iSpriteID).ToDictionary(g => g.Key, g => new Queue<int>(g));
        return Enumerable.Range(0, Board.pTiles.Count).Select(k => byShape[Item(k).iSpriteID].Dequeue()).ToArray();
    }

    /// <summary>
    /// Completes the level in play by dragging every piece onto its place; the last drop starts the
    /// finished level's slide out. Optionally waits until the next level is in play.
    /// </summary>
    public void CompleteLevel(bool waitForNext = true)
    {
        Assert.True(Playing, "no level in play");
        int level = Board.iLevel;
        Assert.NotEmpty(Board.pTiles);
        var hints = HintFor();
        AssertDrawnWhereTouched();
        for (int k = 0; k < Board.pTiles.Count; k++)
        {
            Assert.False(Board.isAnim, $"level {level} ended before piece {k} was placed");
            Assert.True(DragToHint(k, hints[k]), $"level {level}: piece {k} was not taken on its hint's place");
        }
        Assert.True(Board.isAnim);
        Assert.Equal(CBoard.ANIM_NEXT_LEVEL, Board.iDirect);
        if (waitForNext) Until(() => Playing && Board.iLevel != level, $"the level after {level} in play", 400);
    }

    /// <summary>
    /// The board hit-tests pieces and cells by their local positions against the pointer's world point:
    /// at rest its layers must stand at the world origin, or pieces would not lie under the finger.
    /// </summary>
    public void AssertDrawnWhereTouched()
    {
        foreach (var o in Board.pTiles.Concat(Board.pHints).Concat(Board.pPatterns))
        {
            var l = o.Transform.LocalPosition;
            var w = o.Transform.Position;
            Assert.True(MathF.Abs(l.X - w.X) < 1e-3f && MathF.Abs(l.Y - w.Y) < 1e-3f, $"{o.Name} is drawn at {w} but hit-tested at {l}");
        }
    }

    // ----- the level select

    public CIcon Icon(int level) => Icons.pIcons[level - 1].RequireComponent<CIcon>();

    public int StarsShown(int level) => Icon(level).pStars.Count(s => s.ActiveSelf);

    public float GridY => Parts.Levels.LevelIcons.pIconsParent.Transform.LocalPosition.Y;

    public void Dispose()
    {
        if (!ownsData) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

using System.Numerics;
using Silhouette.App;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Tests.Soak;

/// <summary>
/// The whole game, built by the composition root on the headless back end, on a data directory of its
/// own (or a given one, to start the game again on the same progress).
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const int Levels = 100;
    private readonly bool ownsDir;

    public GameWorld(string? dataDir = null, FileStore? files = null, int width = 540, int height = 960, LaunchOptions? options = null)
    {
        ownsDir = dataDir == null && files == null;
        Dir = files?.DataPath ?? dataDir ?? NewDir();
        Log = new Log();
        var scene = new Scene(new Screen(width, height), ResourceBundle.Default(), files ?? new FileStore(Dir), new HeadlessApp(Log), new HeadlessAudio(), Log);
        Host = new HeadlessHost(scene);
        SceneBuilder.Build(scene, options ?? new LaunchOptions { Width = width, Height = height });
    }

    private GameWorld(HeadlessHost host, string dir, Log log)
    {
        ownsDir = true;
        Dir = dir;
        Log = log;
        Host = host;
        SceneBuilder.Build(host.Scene, new LaunchOptions());
    }

    /// <summary>The game built into a host's scene that already holds something (the autoplay driver).</summary>
    public static GameWorld Around(HeadlessHost host, string dir, Log log) => new(host, dir, log);

    public static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "silhouette-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public string Dir { get; }
    public Log Log { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public HeadlessApp App => Host.App;

    public CGame Game => Scene.FindWithTag(Tags.Game)!.RequireComponent<CGame>();
    public CBoard Board => Scene.FindWithTag(Tags.Board)!.RequireComponent<CBoard>();
    public CMenu Menu => Scene.FindWithTag(Tags.MainMenu)!.RequireComponent<CMenu>();

    public string ProgressPath => Dir + "/kq7l.dat";
    public byte[] Progress => File.ReadAllBytes(ProgressPath);

    public IEnumerable<LogLine> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error);

    /// <summary>The progress file of a player who completed the first levels with three stars, now on the given level.</summary>
    public static byte[] ExpectedProgress(int current, int completed)
    {
        var b = new byte[Levels + 10];
        Array.Fill(b, (byte)255);
        b[0] = (byte)(current & 0xFF);
        b[1] = (byte)(current >> 8);
        b[2] = b[3] = 0;
        for (int n = 1; n <= completed; n++) b[n + 3] = 3;
        return b;
    }

    /// <summary>Objects that belong to the level on the board: everything under its four layers.</summary>
    public int LevelObjects()
    {
        var b = Board;
        return Descendants(b.pPatternParent) + Descendants(b.pHintsParent) + Descendants(b.pTilesParent) + Descendants(b.pShadowsParent);
    }

    private static int Descendants(GameObject o)
    {
        int n = 0;
        foreach (var c in o.Children) n += 1 + Descendants(c);
        return n;
    }

    /// <summary>Runs frames until the main menu is shown and still.</summary>
    public void ToMainMenu()
    {
        Assert.True(Host.RunUntil(() => AutoplayScene.Read(Scene).PlayButton != null, 60 * 10), "the main menu never showed");
    }

    /// <summary>
    /// Lets the bot play until it has completed this many more levels; after each one, calls back with
    /// the result while the next level stands built. Fails the test if the bot gives up.
    /// </summary>
    public void Play(AutoplayBot bot, int levels, Action<AutoplayResult>? afterLevel = null)
    {
        int target = bot.Completed.Count + levels;
        var view = new AutoplayView();
        long limit = 60L * 90 * levels + 60 * 30;
        for (long f = 0; bot.Completed.Count < target; f++)
        {
            Assert.True(f < limit, $"the bot completed {bot.Completed.Count} levels in {limit} frames");
            int before = bot.Completed.Count;
            var frame = bot.Next(AutoplayScene.Read(Scene, view));
            Assert.True(bot.Failure == null, bot.Failure);
            if (bot.Completed.Count > before) afterLevel?.Invoke(bot.Completed[^1]);
            if (bot.Completed.Count >= target) break;
            Host.Enqueue(frame);
            Host.Step();
        }
    }

    /// <summary>A logical screen point of a world point, through the board's camera.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var s = Board.cam.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public void Dispose()
    {
        if (!ownsDir) return;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

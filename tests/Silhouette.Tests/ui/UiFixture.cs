using System.Buffers.Binary;
using System.Numerics;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Tests.Ui;

/// <summary>
/// A headless scene with the camera fitted like the controller does, an object tagged "Game" carrying
/// the controller, and the level select, main menu and more-games screen from their builders, over a
/// small resource folder of header-only pictures.
/// </summary>
public sealed class UiScene : IDisposable
{
    /// <summary>The five aspect classes (width, height).</summary>
    public static readonly TheoryData<int, int> Aspects = new() { { 540, 1170 }, { 540, 1080 }, { 540, 960 }, { 640, 960 }, { 720, 960 } };

    public readonly string DataDir;
    public readonly HeadlessHost Host;
    public readonly Camera Cam;
    public readonly GameObject Game;
    public readonly GameObject Root;
    public readonly LevelSelectParts Levels;
    public readonly MenuParts Menu;
    public readonly MoreGamesParts More;

    public UiScene(int width = 540, int height = 960, Action<string>? prepareData = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "silhouette-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepareData?.Invoke(DataDir);
        Host = HeadlessHost.Create(width, height, DataDir, new ResourceBundle(TestBundle.Root));
        var scene = Host.Scene;

        var camObj = scene.CreateObject("Camera");
        Cam = camObj.AddComponent<Camera>();
        var (size, y) = UiLayout.CameraFit(scene.Screen.Aspect);
        Cam.OrthographicSize = size;
        camObj.Transform.LocalPosition = new Vector3(0f, y, -10f);
        scene.MainCamera = Cam;

        Game = scene.CreateObject("Game");
        Game.Tag = "Game";
        Game.AddComponent<AudioSource>();
        CGame = Game.AddComponent(new CGame { cam = Cam, skipSplash = true });

        Root = scene.CreateObject("GameSystem");
        Root.SetActive(false);
        Levels = LevelSelectSetup.Build(scene, Root, Cam);
        Menu = MenuSetup.Build(scene, Root, Cam, Game, Levels);
        More = MoreGamesSetup.Build(scene, Root, Cam, Menu.Root);
        var inGame = scene.CreateObject("InGame", Root);
        inGame.Tag = "InGame";
        inGame.AddComponent(new CInGame { menu = Menu.Root });
        inGame.SetActive(false);
        CGame.pGameSystem = Root;
        CGame.pMainMenu = Menu.Root;
        CGame.pInGame = inGame;
    }

    public readonly CGame CGame;

    /// <summary>A progress file: the current level (16-bit, as stored) and stars by level (absent: never completed).</summary>
    public static Action<string> Progress(int current, params (int Level, int Stars)[] stars) => dir =>
    {
        var b = new byte[110];
        Array.Fill(b, (byte)255);
        b[0] = (byte)(current & 255);
        b[1] = (byte)(current >> 8);
        b[2] = b[3] = 0;
        foreach (var (level, n) in stars) b[level + 3] = (byte)n;
        File.WriteAllBytes(dir + "/kq7l.dat", b);
    };

    public Scene Scene => Host.Scene;
    public CMenu CMenu => Menu.Menu;
    public CLevelIcons Icons => Levels.LevelIcons;
    public CMoreGames MoreGames => More.MoreGames;

    /// <summary>The controller comes up (without its splash) and switches the game system on; frames until the menu is in.</summary>
    public void StartSystem()
    {
        Host.Step();
        Host.RunUntil(() => CMenu.Started && !CMenu.isAnim, 200);
    }

    /// <summary>Menu in, then the level select shown with its slide finished.</summary>
    public void ShowLevels()
    {
        StartSystem();
        TapWorld(Menu.Items[CMenu.BUTTON_LEVELS].Transform.Position);
        Host.RunUntil(() => Levels.Root.ActiveSelf && !Icons.isShowAnim && !CMenu.isAnim, 400);
    }

    public Vector2 Screen(Vector3 world) => Host.ToScreen(world);

    public void TapWorld(Vector3 world)
    {
        var s = Screen(world);
        Host.Tap(s.X, s.Y);
        Host.Step();
    }

    /// <summary>The visible world rectangle (left, bottom, right, top).</summary>
    public (float L, float B, float R, float T) View
    {
        get
        {
            var c = Cam.Transform.Position;
            float h = Cam.OrthographicSize, w = h * Scene.Screen.Aspect;
            return (c.X - w, c.Y - h, c.X + w, c.Y + h);
        }
    }

    /// <summary>The world rectangle a sprite covers (left, bottom, right, top).</summary>
    public static (float L, float B, float R, float T) Rect(GameObject o)
    {
        var r = o.GetComponent<SpriteRenderer>()!;
        var p = o.Transform.Position;
        var s = r.BoundsSize * o.Transform.LossyScale;
        return (p.X - s.X / 2, p.Y - s.Y / 2, p.X + s.X / 2, p.Y + s.Y / 2);
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A resource folder of header-only PNGs at the sizes the art uses, and the click sound.</summary>
public static class TestBundle
{
    private static readonly Lazy<string> root = new(Write);

    public static string Root => root.Value;

    public static readonly Dictionary<string, (int W, int H)> Sizes = new()
    {
        ["ui/menu_panel"] = (1000, 1300), ["ui/title"] = (900, 220), ["ui/btn_play"] = (300, 300),
        ["ui/btn_levels"] = (220, 220), ["ui/btn_music_on"] = (220, 220), ["ui/btn_music_off"] = (200, 200),
        ["ui/btn_more"] = (220, 220), ["ui/levels_panel"] = (620, 1100), ["ui/levels_bkg"] = (620, 400),
        ["ui/levels_title"] = (700, 140), ["ui/btn_exit"] = (180, 180), ["ui/icon_bg_open"] = (380, 280),
        ["ui/icon_bg_done"] = (380, 280), ["ui/star"] = (80, 80), ["ui/star_empty"] = (80, 80),
        ["ui/more_panel"] = (620, 1100), ["ui/more_bg_0"] = (1200, 400), ["ui/more_bg_1"] = (1200, 400),
        ["ui/more_top"] = (1200, 300), ["ui/more_back"] = (500, 200),
    };

    private static string Write()
    {
        var dir = Path.Combine(Path.GetTempPath(), "silhouette-ui-bundle-" + Environment.ProcessId);
        var all = new Dictionary<string, (int, int)>(Sizes);
        for (int d = 0; d < 10; d++) all["ui/digit_" + d] = (48, 72);
        for (int i = 0; i < 8; i++) all["ui/more_icon_" + i] = (300, 300);
        for (int m = 1; m <= 100; m++) all["thumbs/map_" + m] = (240, 150);
        foreach (var (name, (w, h)) in all)
        {
            var path = Path.Combine(dir, "sprites", name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var b = new byte[24];
            new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
            File.WriteAllBytes(path, b);
        }
        WriteWav(Path.Combine(dir, "sounds", "menu_click.wav"), 0.1f);
        return dir;
    }

    private static void WriteWav(string path, float seconds)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        int rate = 8000, bytes = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(bytes); w.Write(new byte[bytes]);
    }
}

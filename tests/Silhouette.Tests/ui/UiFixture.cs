using System.Numerics;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Tests.Ui;

/// <summary>
/// A headless scene with the camera fitted like the controller does, an object tagged "Game" carrying
/// the controller, and the level select, main menu and more-games screen from their builders, over the
/// game's own resource bundle (the layout checks hold for the real pictures).
/// </summary>
public sealed class UiScene : HeadlessWorld
{
    /// <summary>The five aspect classes (width, height).</summary>
    public static readonly TheoryData<int, int> Aspects = new() { { 540, 1170 }, { 540, 1080 }, { 540, 960 }, { 640, 960 }, { 720, 960 } };

    public readonly string DataDir;
    public readonly Camera Cam;
    public readonly GameObject Game;
    public readonly GameObject Root;
    public readonly LevelSelectParts Levels;
    public readonly MenuParts Menu;
    public readonly MoreGamesParts More;

    public UiScene(int width = 540, int height = 960, Action<string>? prepareData = null)
        : this(NewFolder("ui"), width, height, prepareData)
    {
    }

    private UiScene(string dataDir, int width, int height, Action<string>? prepareData)
        : base(Prepared(dataDir, prepareData, width, height), dataDir)
    {
        DataDir = dataDir;
        var scene = Host.Scene;

        var camObj = scene.CreateObject("Camera");
        Cam = camObj.AddComponent<Camera>();
        var (size, y) = UiLayout.CameraFit(scene.Screen.Aspect);
        Cam.OrthographicSize = size;
        camObj.Transform.LocalPosition = new Vector3(0f, y, -10f);
        scene.MainCamera = Cam;

        Game = scene.CreateObject("Game");
        Game.Tag = Tags.Game;
        Game.AddComponent<AudioSource>();
        CGame = Game.AddComponent(new CGame { cam = Cam, skipSplash = true });

        Root = scene.CreateObject("GameSystem");
        Root.SetActive(false);
        Levels = LevelSelectSetup.Build(scene, Root, Cam);
        Menu = MenuSetup.Build(scene, Root, Cam, Game, Levels);
        More = MoreGamesSetup.Build(scene, Root, Cam, Menu.Root);
        var inGame = scene.CreateObject("InGame", Root);
        inGame.Tag = Tags.InGame;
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

    /// <summary>The data folder prepared before the host reads it, then the host.</summary>
    private static HeadlessHost Prepared(string dataDir, Action<string>? prepareData, int width, int height)
    {
        prepareData?.Invoke(dataDir);
        return HeadlessHost.Create(width, height, dataDir, ResourceBundle.Default());
    }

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
        Tap(Menu.Items[CMenu.BUTTON_LEVELS].Transform.Position);
        Host.RunUntil(() => Levels.Root.ActiveSelf && !Icons.isShowAnim && !CMenu.isAnim, 400);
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
}

using System.Numerics;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Shell;

namespace Silhouette.Tests.Shell;

/// <summary>
/// The shell's part of the scene, laid out as the game lays it out: the controller with its music
/// source, the camera, the fader over the splash picture, the game-system root holding the main menu,
/// the in-game screen and the board (inactive until the splash's midpoint), the frame and the rating
/// dialog. The menu and board objects carry their tags only: the shell reaches them by tag and copes
/// with what it finds, so these tests stand apart from the menu and board code.
/// </summary>
public sealed class ShellWorld : HeadlessWorld
{
    public static readonly AudioClip Music = new("sounds/music", "music.wav", 30f);
    public static readonly Color FaderColor = new(0.1f, 0.2f, 0.3f, 1f);

    private ShellWorld(Scene scene, Action<CGame>? configure) : base(new HeadlessHost(scene), ownedFolder: null)
    {

        var camObject = scene.CreateObject("Main Camera");
        camObject.Transform.LocalPosition = new Vector3(0.5f, 7f, -10f);
        Cam = camObject.AddComponent<Camera>();
        Cam.Orthographic = false;
        scene.MainCamera = Cam;

        GameSystem = scene.CreateObject("GameSystem");
        GameSystem.SetActive(false);
        MainMenu = scene.CreateObject("MainMenu", GameSystem);
        MainMenu.Tag = Tags.MainMenu;
        MainMenu.SetActive(false);
        InGame = scene.CreateObject("InGame", GameSystem);
        InGame.Tag = Tags.InGame;
        InGame.SetActive(false);
        Board = scene.CreateObject("Board", GameSystem);
        Board.Tag = Tags.Board;
        var inGame = InGame.AddComponent<CInGame>();
        inGame.menu = MainMenu;
        inGame.pBoard = Board;

        Splash = scene.CreateObject("Splash");
        Fader = scene.CreateObject("Fader");
        FaderRenderer = Fader.AddComponent<SpriteRenderer>();
        FaderRenderer.Color = FaderColor;
        Frame = scene.CreateObject("Frame");

        // The dialog's own camera maps the screen centre onto the camera's position one pixel per unit,
        // so a tap at the centre lands exactly on whatever world point the camera is moved to.
        var rateCamObject = scene.CreateObject("RateCamera");
        RateCam = rateCamObject.AddComponent<Camera>();
        RateCam.OrthographicSize = scene.Screen.Height / 2f;
        RateDialog = scene.CreateObject("Rate");
        RateDialog.SetActive(false);
        var rate = RateDialog.AddComponent<CRate>();
        rate.cam = RateCam;

        GameObj = scene.CreateObject("Game");
        GameObj.Tag = Tags.Game;
        Game = GameObj.AddComponent<CGame>();
        Source = GameObj.AddComponent<AudioSource>();
        Game.cam = Cam;
        Game.pRate = RateDialog;
        Game.mainClip = Music;
        Game.pMainMenu = MainMenu;
        Game.pInGame = InGame;
        Game.pSplash = Splash;
        Game.pGameSystem = GameSystem;
        Game.pFader = Fader;
        Game.pFrame = Frame;
        configure?.Invoke(Game);
    }

    public CGame Game { get; }
    public GameObject GameObj { get; }
    public AudioSource Source { get; }
    public Camera Cam { get; }
    public Camera RateCam { get; }
    public GameObject GameSystem { get; }
    public GameObject MainMenu { get; }
    public GameObject InGame { get; }
    public GameObject Board { get; }
    public GameObject Splash { get; }
    public GameObject Fader { get; }
    public SpriteRenderer FaderRenderer { get; }
    public GameObject Frame { get; }
    public GameObject RateDialog { get; }

    /// <summary>A headless scene of the given size on the data directory; the controller starts at the first frame.</summary>
    public static ShellWorld Create(string dataDir, int width = 540, int height = 960, Action<CGame>? configure = null) =>
        new(HeadlessHost.Create(width, height, dataDir).Scene, configure);

    /// <summary>A scene with its own file store and application, for fault and ordering tests.</summary>
    public static ShellWorld Create(FileStore files, IApp? app = null, Log? log = null, Action<CGame>? configure = null)
    {
        log ??= new Log();
        var scene = new Scene(new Screen(540, 960), ResourceBundle.Default(), files, app ?? new HeadlessApp(log), new HeadlessAudio(), log);
        return new ShellWorld(scene, configure);
    }

    /// <summary>Runs the first frame (start-up) and plays the splash through to the main menu.</summary>
    public ShellWorld ToMainMenu()
    {
        Host.Step();
        Assert.True(Host.RunUntil(() => !Fader.ActiveSelf, 600), "the splash never ended");
        return this;
    }

    /// <summary>A tap whose release lands on the world point, as the dialog's camera sees it.</summary>
    public void TapDialogAt(float x, float y)
    {
        RateCam.Transform.LocalPosition = new Vector3(x, y, 0f);
        Host.Tap(Scene.Screen.Width / 2f, Scene.Screen.Height / 2f);
        Host.Step();
    }

    public int Count(string line) => Log.Lines.Count(l => l.Text == line);
}

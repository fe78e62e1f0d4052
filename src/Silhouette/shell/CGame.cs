using System.Numerics;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Ui;

namespace Silhouette.Shell;

/// <summary>
/// The game controller, on the object tagged "Game" (which also carries the music's audio source).
/// It brings the game up, runs the splash sequence, switches the game system on behind it, keeps the
/// game state, answers the back key and the music switch, and enters a game from the menus. The
/// stored progress and settings live in CGame.Storage.cs, the rating countdown in CGame.Rating.cs.
/// </summary>
public partial class CGame : Component, ISoundSwitch
{
    public const int STATE_MAIN_MENU = 0;
    public const int STATE_MENU_LEVELS = 1;
    public const int STATE_IN_GAME = 2;

    /// <summary>The running controller; start-up sets it. Components find the controller by the tag "Game".</summary>
    public static CGame? Instance { get; set; }

    public Camera? cam;
    private int iState = STATE_MAIN_MENU;
    public GameObject? pRate;
    public AudioClip? mainClip;
    public GameObject? pMainMenu;
    public GameObject? pInGame;
    public GameObject? pSplash;
    public GameObject? pGameSystem;
    public GameObject? pFader;
    public GameObject? pFrame;
    private float fSplashAlpha = 1.0f;
    private float fFaderTime;
    private bool isSplash = true;
    private bool isKey;
    private int iSplashState;

    /// <summary>Skip the splash: the game system comes up in the first frame. Used only to measure start-up.</summary>
    public bool skipSplash;

    /// <summary>Go straight into play at this level (1-based, clamped to the levels there are) once the game system is up; 0 for the saved level and the main menu.</summary>
    public int iStartLevel;

    /// <summary>The more-games screen, when the scene has one; the back key closes it.</summary>
    public GameObject? pMoreGames;

    /// <summary>
    /// The board plays a map from outside the bundle (the command line's --map) instead of the hundred
    /// levels: play starts at once, and the two save files are read for the sound switch but never
    /// written; the map's stars are kept in memory (CGame.Storage.cs).
    /// </summary>
    public bool isMapPlay;


    public override void Start()
    {
        Instance = this;
        Scene.Time.TargetFrameRate = 60;
        SetCamera();
        PrepareLevelData();
        LoadLevelData();
        LoadSettings();
        PlayMsx();
    }

    public override void Update()
    {
        var input = Scene.Input;
        if (!input.BackHeld)
        {
            isKey = false;
        }
        else if (!isKey)
        {
            isKey = true;
            OnBackKey();
        }
        if (input.KeyPressed(Keys.Menu)) OnMenuKey();

        if (isSplash)
        {
            if (skipSplash) SkipSplash();
            else Splash();
        }
    }

    /// <summary>
    /// The way to the main menu (a controller's Start): from a level, the level select or the
    /// more-games screen as the back key goes, a carried piece going home on the way; on the main menu
    /// itself nothing, where the back key would end the game.
    /// </summary>
    private void OnMenuKey()
    {
        if (iState == STATE_MAIN_MENU && (pMoreGames == null || !pMoreGames.ActiveInHierarchy)) return;
        if (iState == STATE_IN_GAME) Scene.Find<CBoard>(Tags.Board)?.PutBack();
        OnBackKey();
    }

    private void OnBackKey()
    {
        // A piece carried by keys goes back to the tray first; the next press leaves the level.
        if (iState == STATE_IN_GAME && Scene.Find<CBoard>(Tags.Board)?.BackKeyPutsBack() == true) return;
        switch (iState)
        {
            case STATE_IN_GAME:
                Scene.Log.Info("menu in game");
                Scene.Find<CBoard>(Tags.Board)?.BackToMain();
                iState = STATE_MAIN_MENU;
                break;
            case STATE_MENU_LEVELS:
                Scene.Log.Info("menu level");
                Scene.Find<CMenu>(Tags.MainMenu)?.HideLevelIcons();
                iState = STATE_MAIN_MENU;
                break;
            case STATE_MAIN_MENU:
                // A screen from the menu's row (the daily puzzle, the maker) stands over the menu in the same way.
                if (Scene.Find<CMenu>(Tags.MainMenu)?.BackToRowScreen() == true) break;
                // The more-games screen stands over the main menu without a state of its own: the back
                // key closes it as its back button does, instead of ending the game under the player.
                if (pMoreGames != null && pMoreGames.ActiveInHierarchy)
                {
                    pMainMenu?.SetActive(true);
                    pMoreGames.SetActive(false);
                    break;
                }
                Scene.Log.Info("quit");
                Scene.App.Quit();
                break;
        }
    }

    /// <summary>The camera row for a screen aspect: orthographic size, camera y, and whether the frame is hidden.</summary>
    public static (float fSize, float fY, bool isHideFrame) CameraRowFor(ScreenShape aspect) => aspect switch
    {
        ScreenShape.Ratio9x19 => (14.1f, -1.65f, false),
        ScreenShape.Ratio1x2 => (13.36f, -1.65f, false),
        ScreenShape.Ratio9x16 => (11.36f, -1.65f, true),
        ScreenShape.Ratio2x3 => (11.6f, -1.8f, false),
        _ => (10.24f, -0.65f, false),
    };

    private void SetCamera()
    {
        var row = CameraRowFor(Scene.Screen.Shape);
        if (row.isHideFrame) pFrame?.SetActive(false);
        if (cam != null)
        {
            cam.Orthographic = true;
            cam.OrthographicSize = row.fSize;
            var p = cam.Transform.LocalPosition;
            cam.Transform.LocalPosition = new Vector3(p.X, row.fY, p.Z);
        }
        if (pSplash != null) pSplash.Transform.LocalPosition = new Vector3(0f, row.fY, 0f);
    }

    /// <summary>
    /// One step of the splash: the fader clears over the splash picture, holds until two seconds after
    /// launch, darkens, the game system comes up behind it, and it clears again over the main menu.
    /// Every fade moves by the frame time, so each lasts one second whatever the frame rate.
    /// </summary>
    private void Splash()
    {
        var fader = pFader?.GetComponent<SpriteRenderer>();
        var color = fader?.Color ?? Color.White;
        float dt = Scene.Time.DeltaTime;
        fFaderTime += dt;
        // A click or a key at any step means "to the menu": the fader darkens from where it stands
        // and clears over the menu, both quickly, so the skip is a short fade and never a cut.
        if (iSplashState <= 3 && (Scene.Input.AnyKeyPressed || Scene.Input.PointerPressed))
        {
            isSplashSkipped = true;
            if (iSplashState <= 1) iSplashState = 2;
        }
        if (isSplashSkipped) dt /= SKIP_FADE_TIME;

        switch (iSplashState)
        {
            case 0:
                fSplashAlpha -= dt;
                if (fSplashAlpha <= 0f)
                {
                    fSplashAlpha = 0f;
                    iSplashState = 1;
                }
                break;
            case 1:
                if (fFaderTime >= 2.0f) iSplashState = 2;
                else Scene.Time.ChangeWithin(2.0f - fFaderTime);
                return;
            case 2:
                fSplashAlpha += dt;
                if (fSplashAlpha >= 1.0f)
                {
                    pGameSystem?.SetActive(true);
                    InitGameSystem();
                    fSplashAlpha = 1f;
                    iSplashState = 3;
                    pSplash?.SetActive(false);
                }
                break;
            case 3:
                fSplashAlpha -= dt;
                if (fSplashAlpha <= 0f)
                {
                    fSplashAlpha = 0f;
                    iSplashState = 4;
                    pFader?.SetActive(false);
                    isSplash = false;
                    return;
                }
                break;
            default:
                return;
        }

        if (fader != null) fader.Color = color.WithAlpha(fSplashAlpha);
    }

    /// <summary>How long each of the two fades of a skipped splash takes at most (dark, then clear): the skip is over in 0.35 s.</summary>
    public const float SKIP_FADE_TIME = 0.175f;

    private bool isSplashSkipped;

    private void SkipSplash()
    {
        pGameSystem?.SetActive(true);
        InitGameSystem();
        pSplash?.SetActive(false);
        pFader?.SetActive(false);
        fSplashAlpha = 0f;
        iSplashState = 4;
        isSplash = false;
    }

    private void InitGameSystem()
    {
        pInGame?.SetActive(true);
        pMainMenu?.SetActive(true);
        pMainMenu?.GetComponent<CMenu>()?.StartAnim();

        var menu = Scene.Find<CMenu>(Tags.MainMenu);
        if (menu != null)
        {
            menu.SetMsxButton();
            menu.InitLevelsIcon(MAX_LEVELS);
            if (isMapPlay) menu.DisableLevels();
        }

        // A chosen start level replaces the saved one before the board builds, so the level is built once.
        if (iStartLevel > 0) SetActualLevelID(Math.Clamp(iStartLevel, 1, GetMaxLevel()));
        Scene.Find<CBoard>(Tags.Board)?.SetLevel(iActualLevelID);
        iState = STATE_MAIN_MENU;
        if (iStartLevel > 0 || isMapPlay) Play();
    }

    /// <summary>Starts a new game on the current level, from the main menu or the level select screen.</summary>
    public void Play()
    {
        SaveSettings();
        iState = STATE_IN_GAME;
        pMainMenu?.SetActive(false);
        pInGame?.SetActive(true);
        pInGame?.GetComponent<CInGame>()?.Play();
    }

    /// <summary>Returns to the game in progress without saving or starting a new one.</summary>
    public void Resume()
    {
        pMainMenu?.SetActive(false);
        pInGame?.SetActive(true);
        iState = STATE_IN_GAME;
    }

    public void SetState(int state) => iState = state;

    /// <summary>Starts the music when the sound switch is on.</summary>
    public void PlayMsx()
    {
        if (!isSound) return;
        var source = GetComponent<AudioSource>();
        if (source == null) return;
        source.Clip = mainClip;
        source.Loop = true;
        source.Play();
    }

    /// <summary>The music switch: flips the sound switch, pauses or restarts the music, and stores the switch.</summary>
    public void StopMsx()
    {
        if (isSound)
        {
            var source = GetComponent<AudioSource>();
            if (source != null)
            {
                source.Clip = mainClip;
                source.Pause();
            }
            isSound = false;
        }
        else
        {
            isSound = true;
            PlayMsx();
        }
        isSoundChosen = true;
        SaveSettings();
    }
}

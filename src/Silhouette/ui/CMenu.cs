using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Ui;

/// <summary>
/// The main menu: a panel that slides down into view and back up, with four items (play, level
/// select, music switch, developer page). Play and level select slide the panel out first and act
/// when it is gone; the music switch and the developer page act at once. It also hands over to the
/// level select screen: builds its grid at system start, shows it, hides it on the back key.
/// </summary>
public sealed partial class CMenu : Component
{
    public const int BUTTON_PLAY = 0;
    public const int BUTTON_LEVELS = 1;
    public const int BUTTON_MSX = 2;
    public const int BUTTON_MG = 3;


    public AudioClip? click;
    public Camera cam = null!;
    /// <summary>The items by the BUTTON_* indices; each carries a sprite renderer whose sprite is its hit box.</summary>
    public GameObject[] pMenuItem = Array.Empty<GameObject>();
    public GameObject pGame = null!;
    public GameObject pMask = null!;
    public GameObject pLevelBkg = null!;
    public GameObject pLevelIcons = null!;
    /// <summary>Music item pictures: 0 while the sound is on, 1 while it is off.</summary>
    public Sprite?[] pSoundSprite = new Sprite?[2];

    internal bool isAnim;
    public float fSpeed = 120f;
    internal float fAngle;
    internal int iDirect = -1;

    /// <summary>The menu is shown and has come to rest: a tap on an item now does what it says.</summary>
    public bool IsSettled => GameObject.ActiveInHierarchy && !isAnim && iDirect == 0;
    internal int iActualCMD = -1;
    public float fPosY = 26f;
    public float fMaskY = -5f;
    public float fLevelBkgY = -14f;
    internal float fMaskOffset;

    /// <summary>Where the developer item leads.</summary>
    public string DeveloperPageUrl = "https://silhouette.example.com/developer";

    public override void Start()
    {
        fMaskOffset = MaskOffset(Scene.Screen.Shape);
        LayOutRow();

        var p = pLevelBkg.Transform.LocalPosition;
        pLevelBkg.Transform.LocalPosition = p with { Y = fLevelBkgY + fMaskOffset };
    }

    /// <summary>The shift the menu adds to its panel's resting place at this screen shape.</summary>
    public static float MaskOffset(ScreenShape aspect) => aspect switch
    {
        ScreenShape.Ratio2x3 => 0f,
        ScreenShape.Ratio3x4 => -1f,
        _ => -2f,
    };

    public override void Update()
    {
        if (isAnim)
        {
            Anim();
            return;
        }
        if (Scene.Input.PointerReleased) CheckMenu(Scene.Input.PointerPosition);
    }

    public void StartAnim()
    {
        isAnim = true;
        fAngle = 0f;
        iDirect = 0;
    }

    public void Show()
    {
        if (!isAnim)
        {
            fAngle = 0f;
            iDirect = 0;
            isAnim = true;
            iActualCMD = -1;
        }
        isKeyFocusUsed = false;
        pGame.GetComponent<CGame>()?.SetState(CGame.STATE_MAIN_MENU);
    }

    public void SetMsxButton()
    {
        if (BUTTON_MSX >= pMenuItem.Length) return;
        var r = pMenuItem[BUTTON_MSX].GetComponent<SpriteRenderer>();
        if (r == null) return;
        bool on = FindGame()?.GetSoundActive() ?? true;
        r.Sprite = pSoundSprite[on ? 0 : 1];
    }

    public void InitLevelsIcon(int levels)
    {
        var o = Scene.FindWithTag(Tags.LevelIcons);
        if (o == null) return;
        o.GetComponent<CLevelIcons>()?.Init(levels);
        o.SetActive(false);
    }

    /// <summary>
    /// The level select item greyed out and deaf, while the board plays a map of the player's own:
    /// the hundred levels, and the progress that choosing one would save, are not this run's.
    /// </summary>
    public void DisableLevels()
    {
        isLevelsOff = true;
        if (BUTTON_LEVELS >= pMenuItem.Length) return;
        var r = pMenuItem[BUTTON_LEVELS].GetComponent<SpriteRenderer>();
        if (r != null) r.Color = r.Color.WithAlpha(DISABLED_ALPHA);
    }

    /// <summary>Opacity of a menu item that cannot be used.</summary>
    public const float DISABLED_ALPHA = 0.3f;

    internal bool isLevelsOff;

    public void HideLevelIcons() => pLevelIcons.GetComponent<CLevelIcons>()?.Hide();

    internal void CheckMenu(System.Numerics.Vector3 screenPos)
    {
        int hit = ItemAt(cam.ScreenToWorld(screenPos));
        if (hit < 0) return;
        Activate(hit);
    }

    /// <summary>Presses an item by its BUTTON_* index, as a tap on it does.</summary>
    internal void Activate(int hit)
    {
        // Playing one map of the player's own, there is no level select to open.
        if (hit == BUTTON_LEVELS && isLevelsOff) return;
        if (hit >= BUTTON_DAILY)
        {
            PressRow(hit - BUTTON_DAILY);
            return;
        }
        SfxPlay();
        switch (hit)
        {
            case BUTTON_PLAY:
            case BUTTON_LEVELS:
                isAnim = true;
                fAngle = 90f;
                iDirect = 1;
                iActualCMD = hit == BUTTON_PLAY ? 1 : 2;
                break;
            case BUTTON_MSX:
                FindGame()?.StopMsx();
                SetMsxButton();
                break;
            case BUTTON_MG:
                Scene.App.OpenUrl(DeveloperPageUrl);
                break;
        }
    }

    /// <summary>Slides the menu out and shows the level select, as its item does (without the click): for a launch that asks for that screen.</summary>
    public void OpenLevelSelect()
    {
        isAnim = true;
        fAngle = 90f;
        iDirect = 1;
        iActualCMD = 2;
    }

    /// <summary>The first item, in index order (the four, then the row's shown buttons), whose sprite bounds (edges included) hold the world point; −1 for none.</summary>
    internal int ItemAt(System.Numerics.Vector3 w)
    {
        for (int i = 0; i < pMenuItem.Length + pRowItems.Length; i++)
        {
            var item = ItemObject(i)!;
            if (i >= pMenuItem.Length && !item.ActiveSelf) continue;
            var p = item.Transform.Position;
            var s = item.GetComponent<SpriteRenderer>()?.BoundsSize ?? System.Numerics.Vector3.Zero;
            if (CentredBox.Contains(new(p.X, p.Y), new(s.X, s.Y), new(w.X, w.Y))) return i;
        }
        return -1;
    }

    private void Anim()
    {
        float dt = Scene.Time.DeltaTime;
        var p = pMask.Transform.LocalPosition;
        switch (iDirect)
        {
            case 0:
                float yIn;
                if (Slide.Step(ref fAngle, fSpeed * dt, inwards: true))
                {
                    isAnim = false;
                    yIn = fMaskOffset + fMaskY;
                }
                else yIn = fMaskOffset + fMaskY + fPosY - fPosY * Slide.Sine(fAngle);
                pMask.Transform.LocalPosition = p with { Y = yIn };
                break;
            case 1:
                fAngle -= fSpeed * dt;
                // The position comes from the overshooting angle; the command runs before the panel moves.
                float yOut = fMaskOffset + fMaskY + fPosY - fPosY * Slide.SinePastEnd(fAngle);
                if (fAngle <= 0f)
                {
                    fAngle = 0f;
                    isAnim = false;
                    executeCMD();
                }
                pMask.Transform.LocalPosition = pMask.Transform.LocalPosition with { Y = yOut };
                break;
        }
    }

    private void executeCMD()
    {
        switch (iActualCMD)
        {
            case 0:
            case 1:
                pGame.GetComponent<CGame>()?.Play();
                break;
            case 2:
                ShowLevelIcons();
                break;
            case >= CMD_ROW:
                OpenRowScreen(iActualCMD - CMD_ROW);
                break;
        }
        iActualCMD = -1;
        isAnim = false;
    }

    private void ShowLevelIcons()
    {
        pLevelIcons.GetComponent<CLevelIcons>()?.Show(fLevelBkgY + fMaskOffset);
        pGame.GetComponent<CGame>()?.SetState(CGame.STATE_MENU_LEVELS);
    }

    private void SfxPlay() => SoundEffect.Play(this, click);

    private CGame? FindGame() => Scene.Find<CGame>(Tags.Game);
}

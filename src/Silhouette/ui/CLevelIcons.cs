using System.Globalization;
using System.Numerics;
using Silhouette.Board;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Ui;

/// <summary>
/// The level select screen: a three-column grid of level icons that scrolls vertically (drag, fling
/// with deceleration), a tap on an icon plays that level, the exit button returns to the main menu.
/// The panel slides up into view carrying the grid and slides back down when the screen is left.
/// </summary>
public sealed partial class CLevelIcons : Component
{

    public int[] levelOrderTab = LevelOrder.CreateTable();
    public Camera cam = null!;
    /// <summary>One icon, carrying <see cref="CIcon"/>.</summary>
    public Template pIconTemplate = null!;
    /// <summary>The sliding panel; its sprite's own height (not its scale) sets the grid's top.</summary>
    public GameObject pMask = null!;
    /// <summary>The grid holder, at the world origin when the grid is built; scrolling moves it in y.</summary>
    public GameObject pIconsParent = null!;
    /// <summary>Placed so that its local position is its world position.</summary>
    public GameObject pExitButton = null!;
    public AudioClip? click;

    public float fIconW = 4f;
    public float fIconH = 3f;
    public float fIconX = -3f;
    public float fIconY = -4f;
    internal float fStartY;
    internal float fEndScrollY;
    internal readonly List<GameObject> pIcons = new();
    internal int iLevels;

    internal bool isSlide;
    internal bool isAnim;
    internal bool isNoClick;
    internal Vector3 vLastPos;
    internal int iFrames;
    internal float fSpeedY;
    internal float fMaxSpeedLeft;
    internal float fMaxSpeedRight;
    internal int iSpeedDirect;
    internal float fMaxSpeed;
    public float MAX_SPEED = 50f;
    public float SCROL_SPEED = 50f;

    internal bool isShowAnim;
    internal int iShowDirect;
    internal float fShowAngle;
    public float fShowSpeed = 120f;
    internal float fMaskY;
    public float fPosY = 11.5f;

    public void Init(int levels)
    {
        var aspect = Scene.Screen.Shape;
        float b = ExitShift(aspect);
        if (aspect != ScreenShape.Ratio2x3) fPosY += 1.5f;
        if (aspect == ScreenShape.Ratio3x4) Scene.Log.Info("ipad " + Scene.Screen.Aspect.ToString(CultureInfo.InvariantCulture));

        fEndScrollY = fIconH * (levels / 3);
        iLevels = levels;

        var game = FindGame();
        int current = CurrentLevel();
        for (int i = 0; i < levels; i++)
        {
            int column = i % 3, row = i / 3;
            var pos = new Vector3(fIconX + column * fIconW, fIconY - row * fIconH, 0f);
            var o = Scene.Instantiate(pIconTemplate);
            int stars = game?.GetStars(i + 1) ?? -1;
            int state = i + 1 == current ? 2 : stars >= 0 && stars <= 3 ? 1 : 0;
            o.RequireComponent<CIcon>().Init(pos, levelOrderTab[i], i + 1, state, stars);
            o.SetParent(pIconsParent, keepWorldPosition: true);
            pIcons.Add(o);
        }

        var e = pExitButton.Transform.LocalPosition;
        pExitButton.Transform.LocalPosition = e with { Y = e.Y + b };
    }

    /// <summary>
    /// The grid's cell (width, height) at a screen shape: the wider screens have room for larger tiles
    /// across their three columns; the others keep the 4 × 3 cell.
    /// </summary>
    public static (float W, float H) IconCellFor(ScreenShape aspect) => aspect switch
    {
        // Three whole rows between the header and the bottom bar (3.45 cut the third).
        ScreenShape.Ratio3x4 => (4.6f, 3.2f),
        ScreenShape.Ratio2x3 => (4.3f, 3.2f),
        _ => (4f, 3f),
    };

    /// <summary>How far the grid moves the exit button up from where it was built, at this screen shape.</summary>
    public static float ExitShift(ScreenShape aspect) => aspect switch
    {
        ScreenShape.Ratio9x19 => -2.35f,
        ScreenShape.Ratio2x3 => -2.4f,
        ScreenShape.Ratio3x4 => -1.4f,
        _ => -3.6f,
    };

    /// <summary>
    /// How far the grid stands scrolled below its top while the panel slides: set when the screen
    /// opens (so the current level's row is in view), kept from the player's scroll when it closes.
    /// </summary>
    internal float fScrollOffset;

    public void Show(float y)
    {
        fMaskY = y;
        pIconsParent.SetActive(true);
        fScrollOffset = OpeningScroll(CurrentLevel());
        SetIconsParentPos();
        GameObject.SetActive(true);
        isShowAnim = true;
        iShowDirect = 0;
        fShowAngle = 0f;
        Redraw();
        iKeyLevel = CurrentLevel();
    }

    public void Hide()
    {
        // The grid leaves as the player left it, not snapped back to its top.
        fScrollOffset = pIconsParent.Transform.LocalPosition.Y - fStartY;
        pIconsParent.SetActive(false);
        isShowAnim = true;
        iShowDirect = 2;
    }

    /// <summary>Brings every icon up to the stored progress: stars earned since the grid was built show.</summary>
    public void Redraw()
    {
        var game = FindGame();
        int current = CurrentLevel();
        for (int level = 1; level <= iLevels && level <= pIcons.Count; level++)
        {
            int stars = game?.GetStars(level) ?? -1;
            int state = level == current ? 2 : stars >= 0 && stars <= 3 ? 1 : 0;
            var icon = pIcons[level - 1].RequireComponent<CIcon>();
            icon.SetState(state);
            icon.SetStars(stars);
        }
    }

    public void SetIconsParentPos()
    {
        float h = pMask.GetComponent<SpriteRenderer>()?.BoundsSize.Y ?? 0f;
        fStartY = h * 0.5f + pMask.Transform.LocalPosition.Y - fIconH;
        var p = pIconsParent.Transform.LocalPosition;
        pIconsParent.Transform.LocalPosition = p with { Y = fStartY + fScrollOffset };
    }

    /// <summary>
    /// The scroll the grid opens with: none while the level's row shows from the top, else enough to
    /// stand that row in the middle of the rows that show (never past the grid's end), computed for
    /// the panel at rest.
    /// </summary>
    internal float OpeningScroll(int level)
    {
        if (level < 1 || iLevels <= 0) return 0f;
        float h = pMask.GetComponent<SpriteRenderer>()?.BoundsSize.Y ?? 0f;
        float restStart = h * 0.5f + fMaskY + fPosY - fIconH;
        int rows = VisibleRowsAt(restStart);
        int row = (level - 1) / 3;
        if (row < rows) return 0f;
        float scroll = (row - (rows - 1) / 2) * fIconH;
        return Math.Clamp(scroll, 0f, Math.Max(0f, fEndScrollY - restStart));
    }

    public override void Update()
    {
        if (isShowAnim) Slide();
        else if (isAnim) Fling();
        else DragControl();
    }

    private void Slide()
    {
        float dt = Scene.Time.DeltaTime;
        var p = pMask.Transform.LocalPosition;
        if (iShowDirect == 0)
        {
            if (Platform.Slide.Step(ref fShowAngle, fShowSpeed * dt, inwards: true))
            {
                isShowAnim = false;
                pMask.Transform.LocalPosition = p with { Y = fMaskY + fPosY };
            }
            else
            {
                // The grid follows the panel as it stood in the previous frame.
                SetIconsParentPos();
                pMask.Transform.LocalPosition = p with { Y = fMaskY + fPosY * Platform.Slide.Sine(fShowAngle) };
            }
            return;
        }

        fShowAngle -= fShowSpeed * dt;
        float y = fMaskY + fPosY * Platform.Slide.SinePastEnd(fShowAngle);
        if (fShowAngle <= 0f)
        {
            fShowAngle = 0f;
            isShowAnim = false;
            ExecuteCMD(iShowDirect == 1 ? 0 : 1);
        }
        else SetIconsParentPos();
        pMask.Transform.LocalPosition = pMask.Transform.LocalPosition with { Y = y };
    }

    private void ExecuteCMD(int command)
    {
        switch (command)
        {
            case 1:
                Scene.Find<CMenu>(Tags.MainMenu)?.Show();
                break;
            case 0:
                FindGame()?.Play();
                break;
            default:
                return;
        }
        GameObject.SetActive(false);
    }

    private void BeginDrag(Vector3 pointer)
    {
        iFrames = 0;
        fMaxSpeedLeft = fMaxSpeedRight = 0f;
        fMaxSpeed = 0f;
        iSpeedDirect = -1;
        isSlide = true;
        vLastPos = pointer;
    }

    private void DragControl()
    {
        var input = Scene.Input;
        if (!isSlide)
        {
            if (input.PointerPressed)
            {
                BeginDrag(input.PointerPosition);
                isNoClick = false;
            }
            return;
        }
        DragStep();
    }

    private void DragStep()
    {
        var input = Scene.Input;
        var now = input.PointerPosition;
        float d = cam.ScreenToWorld(now).Y - cam.ScreenToWorld(vLastPos).Y;
        vLastPos = now;
        iFrames++;
        fSpeedY = d;
        iSpeedDirect = d > 0f ? 0 : d < 0f ? 1 : -1;

        if (isNoClick) Count(d);
        else if (MathF.Abs(d) < 0.2f)
        {
            fMaxSpeed = d;
            iSpeedDirect = -1;
        }
        else
        {
            isNoClick = true;
            Count(d);
        }

        // A button that is up without a release seen (pressed and let go within one frame) ends the drag too.
        if (input.PointerReleased || !input.PointerHeld)
        {
            isSlide = false;
            switch (iSpeedDirect)
            {
                case 0:
                    fMaxSpeed = Math.Clamp(fMaxSpeedLeft / iFrames, -MAX_SPEED, MAX_SPEED);
                    isAnim = true;
                    break;
                case 1:
                    fMaxSpeed = Math.Clamp(fMaxSpeedRight / iFrames, -MAX_SPEED, MAX_SPEED);
                    isAnim = true;
                    break;
                default:
                    if (!isNoClick) GetLevel(now);
                    break;
            }
            return;
        }

        float y = pIconsParent.Transform.LocalPosition.Y + d;
        if (y < fStartY) y = fStartY;
        if (y > fEndScrollY) y = fEndScrollY;
        SetHolderY(y);
    }

    private void Count(float d)
    {
        fMaxSpeed = d;
        if (d > 0f) fMaxSpeedLeft += d;
        else if (d < 0f) fMaxSpeedRight += d;
    }

    private void Fling()
    {
        var input = Scene.Input;
        if (input.PointerPressed)
        {
            // isNoClick is kept, so the release of a press that stopped a fling never selects.
            BeginDrag(input.PointerPosition);
            DragStep();
            isAnim = false;
            return;
        }

        float step = SCROL_SPEED * Scene.Time.DeltaTime;
        if (iSpeedDirect == 1)
        {
            fMaxSpeed += step;
            if (fMaxSpeed >= 0f)
            {
                fMaxSpeed = 0f;
                isAnim = false;
            }
        }
        else if (iSpeedDirect == 0)
        {
            fMaxSpeed -= step;
            if (fMaxSpeed <= 0f)
            {
                fMaxSpeed = 0f;
                isAnim = false;
            }
        }

        float y = pIconsParent.Transform.LocalPosition.Y + fMaxSpeed;
        if (y < fStartY)
        {
            y = fStartY;
            isAnim = false;
        }
        if (y > fEndScrollY)
        {
            y = fEndScrollY;
            isAnim = false;
        }
        SetHolderY(y);
    }

    private void SetHolderY(float y)
    {
        var p = pIconsParent.Transform.LocalPosition;
        pIconsParent.Transform.LocalPosition = p with { Y = y };
    }

    private void GetLevel(Vector3 screenPos)
    {
        var w = cam.ScreenToWorld(screenPos);
        if (CheckExit(w.X, w.Y))
        {
            PressExit();
            return;
        }
        ChooseLevel(LevelAt(w.X, w.Y));
    }

    /// <summary>The exit button: back to the main menu.</summary>
    private void PressExit()
    {
        SfxPlay();
        Hide();
    }

    /// <summary>Plays the level (1-based) as a tap on its icon does; 0, a tap between icons, only clears the current level's mark.</summary>
    private void ChooseLevel(int level)
    {
        var game = FindGame();
        int current = CurrentLevel();
        if (current - 1 < pIcons.Count)
            pIcons[current - 1].RequireComponent<CIcon>().SetState((game?.GetStars(current) ?? -1) != -1 ? 1 : 0);

        if (level == 0) return;

        SfxPlay();
        game?.SetActualLevelID(level);
        pIcons[level - 1].RequireComponent<CIcon>().SetState(2);
        Scene.Find<CBoard>(Tags.Board)?.SetLevel(level);
        isShowAnim = true;
        iShowDirect = 1;
        pIconsParent.SetActive(false);
    }

    /// <summary>The level whose cell holds the world point, or 0 for none (quotients truncate toward zero).</summary>
    internal int LevelAt(float x, float y)
    {
        float h = pIconsParent.Transform.LocalPosition.Y;
        int column = (int)((x - fIconX + fIconW * 0.5f) / fIconW);
        if (column < 0 || column > 2) return 0;
        int row = (int)((h + (fIconY - y + fIconH * 0.5f)) / fIconH);
        if (row < 0 || row > iLevels / 3 + 1) return 0;
        int level = column + row * 3 + 1;
        return level >= 1 && level <= iLevels ? level : 0;
    }

    /// <summary>The level a tap at this world point would choose (0 for none, or the exit's zone).</summary>
    internal int TileAt(Vector3 w) => CheckExit(w.X, w.Y) ? 0 : LevelAt(w.X, w.Y);

    /// <summary>A press now could still become a tap: the screen is in and still, and the finger has not begun scrolling.</summary>
    internal bool ShowsPresses => GameObject.ActiveInHierarchy && !isShowAnim && !isAnim && !(isSlide && isNoClick);

    internal bool CheckExit(float x, float y)
    {
        var e = pExitButton.Transform.LocalPosition;
        return e.X - 2f <= x && x <= e.X + 2f && y <= e.Y + 4f;
    }

    /// <summary>The current level; one outside the grid (only a damaged progress file gives one) counts as level 1.</summary>
    private int CurrentLevel()
    {
        int level = FindGame()?.GetActualLevelID() ?? 1;
        return level >= 1 && level <= iLevels ? level : 1;
    }

    private void SfxPlay() => SoundEffect.Play(this, click);

    private CGame? FindGame() => Scene.Find<CGame>(Tags.Game);
}

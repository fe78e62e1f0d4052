using System.Numerics;
using Silhouette.Level;
using Silhouette.Platform;

namespace Silhouette.Board;

/// <summary>
/// The board: builds a level in the scene, lets the player drag pieces onto the pattern, and slides
/// levels in and out. The logic grid is in CBoard.Grid.cs; construction, drag and drop and the flow
/// between levels each have a file of their own.
/// </summary>
public partial class CBoard : Component
{
    /// <summary>
    /// Declared so the board's statics (colours, offsets) are set before the first board is made. A
    /// build compiled ahead of time otherwise sets them at their first read, in the frame a piece is
    /// first carried, and setting them allocates.
    /// </summary>
    static CBoard() { }

    private const float FAR = MapInterpreter.FAR;

    public int[] levelOrderTab = LevelOrder.CreateTable();
    public XMLLevelReader? xml;

    /// <summary>
    /// A map from outside the bundle that the board plays in place of the level order's maps (the
    /// command line's --map), or null. Finishing it brings it back afresh.
    /// </summary>
    public OutsideMap? pOutsideMap;
    /// <summary>The screen the board plays its outside map for (the daily puzzle), or null for the level set's own play.</summary>
    public IGuestPlay? pGuest;

    /// <summary>Levels finished on this board since it was made (each replay of an outside map counts).</summary>
    public int iFinished { get; private set; }

    public Template pHintTemplate = null!;
    public Template pTileTemplate = null!;
    public Template pPatternTemplate = null!;
    public Template pFrameTemplate = null!;

    public GameObject pShadowsParent = null!;
    public GameObject pTilesParent = null!;
    public GameObject pPatternParent = null!;
    public GameObject pHintsParent = null!;
    public GameObject pHud = null!;

    /// <summary>Shown where the pattern would be when a level cannot be built (a TextLabel on it carries the words).</summary>
    public GameObject? pMessage;

    public int firstTileID = 1;
    public int firstPatternID = 117;
    public int firstFrameID = 84;
    public int iTileW = BoardGeometry.CellUnits;
    public int iTileH = BoardGeometry.CellUnits;
    public float fBoardY = 4.3f;
    public float fTileY;
    public float fShadowW = 7.6f;
    public float fBoardCenterX;
    public float fBoardCenterY;

    public int[] patterLogicTab = Array.Empty<int>();
    public List<GameObject> pTiles = new();
    public List<GameObject> pShadow = new();
    public List<GameObject> pHints = new();
    public List<GameObject> pFrames = new();
    public List<GameObject> pPatterns = new();

    public int iSelectedTile = -1;
    public bool isMove;
    public int iLevel = 1;
    public bool isPause = true;
    public bool isAnim;

    /// <summary>A level stands on the board, shown, neither sliding nor paused: the player is playing it.</summary>
    public bool InPlay => GameObject.ActiveInHierarchy && !isAnim && !isPause;
    public float fSpeed = 90f;
    public float fAngle;
    public int iDirect;
    public float fPatternStartX = 20f;
    public float fTilesStartY = -20f;
    public float fHudY = 15f;

    public AudioClip[] sample = Array.Empty<AudioClip>();
    public Camera cam = null!;

    /// <summary>The text shown by <see cref="pMessage"/>.</summary>
    public const string LOAD_FAILED_TEXT = "This level could not be loaded";

    /// <summary>Counts completions down; the one that reaches 0 leaves the rating countdown alone. Not saved.</summary>
    internal int iRatePause;

    /// <summary>
    /// False while the board holds no playable level (its map could not be read). An empty grid counts as
    /// complete, so without this the board would "finish" an unreadable level at once and award its stars.
    /// </summary>
    internal bool isLevelLoaded;

    /// <summary>Resource name of the map on the board, for the log.</summary>
    private string mapName = "";

    public override void Start()
    {
        gridLog = Scene.Log;
        fTileY = TrayOffset();
        LoadLogicTab();
    }

    public override void Update()
    {
        if (isAnim) Anim();
        else if (!isPause) Game();
        PlaceMessage();
        ShowCarry();
    }

    private void LoadLogicTab() => PieceMasks.LoadAll(Scene.Resources, Scene.Log, pTilesLogic, TILES_COUNT);

    private float TrayOffset() => TrayOffset(Scene.Screen.Shape);

    /// <summary>How far below the tray parent's origin the tray band begins, by screen shape.</summary>
    public static float TrayOffset(ScreenShape aspect) => aspect switch
    {
        ScreenShape.Ratio2x3 => 3.2f,
        ScreenShape.Ratio3x4 => 4.5f,
        _ => 5.5f,
    };

    /// <summary>
    /// The tray band's height by screen shape, before the screen's bottom cuts it: 9:16 keeps the
    /// default; the others, with room to spare below, take the fullest tray's height (the maps keep
    /// every tray within 5 units) at the tray's scale there (larger on the tall screens, see
    /// <see cref="TrayScale"/>) and some air.
    /// </summary>
    public static float TrayBandFor(ScreenShape aspect) => aspect switch
    {
        ScreenShape.Ratio9x16 => 7.6f,
        ScreenShape.Ratio9x19 => 7.0f,
        ScreenShape.Ratio1x2 => 6.8f,
        _ => 5.8f,
    };

    /// <summary>The message's words are drawn in screen space; keep them on the message's picture as the layers slide.</summary>
    private void PlaceMessage()
    {
        if (pMessage == null || cam == null || !pMessage.ActiveInHierarchy) return;
        var label = pMessage.GetComponent<TextLabel>();
        if (label == null) return;
        var s = cam.WorldToScreen(pMessage.Transform.Position);
        var screen = Scene.Screen;
        label.Position = new Vector3(s.X / screen.Width, s.Y / screen.Height, label.Position.Z);
    }
}

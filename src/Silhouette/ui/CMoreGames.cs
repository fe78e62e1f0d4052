using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>
/// The more-games screen: a drag-scrolled list of promotional entries, each opening its own link when
/// tapped, a fixed top entry with one more link, and a back button that returns to the main menu.
/// </summary>
public sealed partial class CMoreGames : Component
{
    /// <summary>The first entry's y on the holder, world units.</summary>
    public const float FIRST_ENTRY_Y = 0.8f;
    /// <summary>From one entry to the next, world units.</summary>
    public const float ENTRY_SPACING = 4.35f;
    /// <summary>How far below the holder's resting y the back button stands before the screen shape's own drop.</summary>
    public const float BACK_BUTTON_BELOW = 8.7f;
    /// <summary>The list's full length as the scroll sees it: the holder may rise this far less what the screen shows.</summary>
    public const float LIST_LENGTH = 41.399998f;
    /// <summary>World units the holder moves for each screen pixel the finger drags.</summary>
    public const float DRAG_UNITS_PER_PIXEL = 0.05f;
    /// <summary>The back button's hit box: half its height around its y, and its left and right edges (world units).</summary>
    public const float BACK_HALF_HEIGHT = 1f, BACK_LEFT = 1.4000001f, BACK_RIGHT = 6.4f;

    public float fItemsY = 1.77f;
    public GameObject pMainMenu = null!;
    /// <summary>Placed so that its local y is its world y.</summary>
    public GameObject pBackButton = null!;
    internal readonly List<GameObject> pIconObject = new();
    internal bool isInit;
    public Camera cam = null!;
    /// <summary>The entry holder, at the world origin when the list is built.</summary>
    public GameObject pItems = null!;
    public BoxCollider2D? pBanerCollider;
    public string pBanerURL = "";
    public Sprite?[] pBackgroundSprites = new Sprite?[2];
    /// <summary>Entry icons; their count is the number of entries.</summary>
    public Sprite?[] pIcons = Array.Empty<Sprite?>();
    public string[] pLinks = Array.Empty<string>();
    public string[] pName = Array.Empty<string>();
    public string[] pPrice = Array.Empty<string>();
    public Template pBanerTemplate = null!;
    internal bool isClick;
    internal bool isMove;
    internal Vector3 touchPosition;
    internal Vector3 oldTouchPosition;

    public void Init()
    {
        iKeyFocus = 0;
        isMove = false;
        isClick = false;
        if (isInit) return;

        float b = BackButtonDrop(Scene.Screen.Shape);
        isInit = true;

        for (int i = 0; i < pIcons.Length; i++)
        {
            var o = Scene.Instantiate(pBanerTemplate);
            pIconObject.Add(o);
            o.Transform.Position = new Vector3(0f, FIRST_ENTRY_Y - ENTRY_SPACING * i, 0f);
            o.SetParent(pItems, keepWorldPosition: true);
            o.RequireComponent<CBaner>().Init(pName[i], pPrice[i], pLinks[i], pIcons[i], pBackgroundSprites[i % 2]);
        }

        var p = pItems.Transform.LocalPosition;
        pItems.Transform.LocalPosition = p with { Y = fItemsY };
        var bp = pBackButton.Transform.LocalPosition;
        pBackButton.Transform.LocalPosition = bp with { Y = fItemsY - BACK_BUTTON_BELOW - b };
    }

    /// <summary>The highest the holder may go: the list's last entries reach the screen.</summary>
    internal float MaxItemsY() => LIST_LENGTH - VisibleReach(Scene.Screen.Shape) + fItemsY;

    /// <summary>How much further below the list the back button sits at this screen shape.</summary>
    private static float BackButtonDrop(ScreenShape aspect) => aspect switch
    {
        ScreenShape.Ratio2x3 => 0f,
        ScreenShape.Ratio3x4 => 1.3f,
        _ => 3.7f,
    };

    /// <summary>How much of the list the screen shows at once at this screen shape.</summary>
    private static float VisibleReach(ScreenShape aspect) => aspect switch
    {
        ScreenShape.Ratio2x3 => 19.2f,
        ScreenShape.Ratio3x4 => 20.48f,
        _ => 22.72f,
    };

    public override void Update()
    {
        var input = Scene.Input;
        touchPosition = input.PointerPosition;
        if (!isClick)
        {
            isClick = input.PointerPressed;
            isMove = false;
            if (isClick) checkExit(touchPosition);
        }
        // A button that is up without a release seen (pressed and let go within one frame) counts as released.
        else if (input.PointerReleased || !input.PointerHeld)
        {
            isClick = false;
            if (!isMove) checkItems(touchPosition);
        }
        else
        {
            float delta = touchPosition.Y - oldTouchPosition.Y;
            if ((int)delta != 0)
            {
                isMove = true;
                float y = pItems.Transform.LocalPosition.Y + delta * DRAG_UNITS_PER_PIXEL;
                if (y < fItemsY) y = fItemsY;
                float max = MaxItemsY();
                if (y > max) y = max;
                var p = pItems.Transform.LocalPosition;
                pItems.Transform.LocalPosition = p with { Y = y };
            }
        }
        oldTouchPosition = touchPosition;
    }

    private void checkExit(Vector3 screenPos)
    {
        if (InBackArea(cam.ScreenToWorld(screenPos))) Back();
    }

    /// <summary>The back button's area holds the world point (edges included).</summary>
    internal bool InBackArea(Vector3 w)
    {
        float a = pBackButton.Transform.LocalPosition.Y;
        return a - BACK_HALF_HEIGHT <= w.Y && w.Y <= a + BACK_HALF_HEIGHT && BACK_LEFT <= w.X && w.X <= BACK_RIGHT;
    }

    /// <summary>The collider a tap on an entry meets at this world point (the top entry and header over the list), or null.</summary>
    internal BoxCollider2D? ItemAt(Vector3 w) => Scene.Physics2D.OverlapPoint(new Vector2(w.X, w.Y));

    /// <summary>The back button: the main menu comes back in place of this screen.</summary>
    private void Back()
    {
        pMainMenu.SetActive(true);
        GameObject.SetActive(false);
    }

    private void checkItems(Vector3 screenPos)
    {
        var camera = Scene.MainCamera ?? cam;
        var hit = ItemAt(camera.ScreenToWorld(screenPos));
        if (hit != null && hit == pBanerCollider)
        {
            Scene.App.OpenUrl(pBanerURL);
            return;
        }
        foreach (var o in pIconObject) o.RequireComponent<CBaner>().check(screenPos);
    }
}

using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>
/// The more-games screen: a drag-scrolled list of promotional entries, each opening its own link when
/// tapped, a fixed top entry with one more link, and a back button that returns to the main menu.
/// </summary>
public sealed class CMoreGames : Component
{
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
        isMove = false;
        isClick = false;
        if (isInit) return;

        float b = BackButtonDrop(Scene.Screen.AspectClass);
        isInit = true;

        for (int i = 0; i < pIcons.Length; i++)
        {
            var o = Scene.Instantiate(pBanerTemplate);
            pIconObject.Add(o);
            o.Transform.Position = new Vector3(0f, 0.8f - 4.35f * i, 0f);
            o.SetParent(pItems, keepWorldPosition: true);
            o.RequireComponent<CBaner>().Init(pName[i], pPrice[i], pLinks[i], pIcons[i], pBackgroundSprites[i % 2]);
        }

        var p = pItems.Transform.LocalPosition;
        pItems.Transform.LocalPosition = p with { Y = fItemsY };
        var bp = pBackButton.Transform.LocalPosition;
        pBackButton.Transform.LocalPosition = bp with { Y = fItemsY - 8.7f - b };
    }

    /// <summary>The highest the holder may go: the list's last entries reach the screen.</summary>
    internal float MaxItemsY() => 41.399998f - VisibleReach(Scene.Screen.AspectClass) + fItemsY;

    /// <summary>How much further below the list the back button sits at this screen shape.</summary>
    private static float BackButtonDrop(AspectClass aspect) => aspect switch
    {
        AspectClass.Ratio2x3 => 0f,
        AspectClass.Ratio3x4 => 1.3f,
        _ => 3.7f,
    };

    /// <summary>How much of the list the screen shows at once at this screen shape.</summary>
    private static float VisibleReach(AspectClass aspect) => aspect switch
    {
        AspectClass.Ratio2x3 => 19.2f,
        AspectClass.Ratio3x4 => 20.48f,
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
                float y = pItems.Transform.LocalPosition.Y + delta * 0.05f;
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
        var w = cam.ScreenToWorld(screenPos);
        float a = pBackButton.Transform.LocalPosition.Y;
        if (a - 1f <= w.Y && w.Y <= a + 1f && 1.4000001f <= w.X && w.X <= 6.4f)
        {
            pMainMenu.SetActive(true);
            GameObject.SetActive(false);
        }
    }

    private void checkItems(Vector3 screenPos)
    {
        var camera = Scene.MainCamera ?? cam;
        var w = camera.ScreenToWorld(screenPos);
        var hit = Scene.Physics2D.OverlapPoint(new Vector2(w.X, w.Y));
        if (hit != null && hit == pBanerCollider)
        {
            Scene.App.OpenUrl(pBanerURL);
            return;
        }
        foreach (var o in pIconObject) o.RequireComponent<CBaner>().check(screenPos);
    }
}

using System.Globalization;
using System.Numerics;
using Silhouette.Board;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Ui;
using Silhouette.Shell;

namespace Silhouette.Scenes;

/// <summary>What <see cref="BoardSetup.Build"/> made: the board with its layers, the HUD and the message.</summary>
public sealed record BoardParts(
    GameObject BoardObject,
    CBoard Board,
    GameObject HudObject,
    CHud Hud,
    GameObject Message,
    float VisibleTop,
    float VisibleBottom,
    float HalfWidth);

/// <summary>
/// Builds the board's part of the scene: the board object with its sounds, its five layers, the four
/// templates, the HUD and the message shown when a level cannot be built, laid out for the screen's shape.
/// </summary>
public static class BoardSetup
{
    // The rim pieces lie under the pattern cells: a diagonal rim reaches a hair into its triangle's
    // filled half, and where two triangles meet corner to corner a square cell beside them would
    // otherwise bite a notch out of the rim. Drawn on top, the cells' own edges make the line.
    public const int FRAME_ORDER = 1;
    public const int PATTERN_ORDER = 2;
    public const int HINT_ORDER = 3;
    public const int MESSAGE_ORDER = 4;
    public const int CARRY_OUTLINE_ORDER = 8;
    public const int HUD_BAR_ORDER = 10;
    public const int HUD_ITEM_ORDER = 11;
    public const int HUD_STAR_ORDER = 12;

    /// <summary>Width and height of one grid cell in world units.</summary>
    public const float CELL = BoardGeometry.CellWorld;

    /// <summary>Where the pattern's centre stands in the room between the tray band's top (0) and the HUD (1).</summary>
    public const float PATTERN_HEIGHT = 0.45f;

    /// <summary>Gap between the HUD's pictures and the screen's edges, in world units.</summary>
    public const float MARGIN = 0.2f;

    /// <summary>The tile ids of the game's maps (see <see cref="BoardGeometry.MapConfig"/>).</summary>
    public static readonly BoardConfig MapConfig = BoardGeometry.MapConfig;

    public static BoardParts Build(Scene scene, GameObject inGameRoot, Camera cam)
    {
        var res = scene.Resources;
        // The controller fits the camera when it starts; lay out now for what it will show.
        var layout = ScreenLayout.For(scene.Screen);
        float camSize = layout.OrthoSize;
        float top = layout.Top, bottom = layout.Bottom, halfW = layout.HalfWidth;

        // Board object at the world origin: its y and z become the pattern layers' during slides.
        var boardObject = scene.CreateObject("Board", inGameRoot);
        boardObject.Tag = Tags.Board;
        var board = boardObject.AddComponent(new CBoard());
        boardObject.AddComponent(new AudioSource());
        board.sample = new[] { res.RequireClip("sounds/win"), res.RequireClip("sounds/next") };
        board.cam = cam;
        board.firstTileID = MapConfig.firstTileID;
        board.firstFrameID = MapConfig.firstFrameID;
        board.firstPatternID = MapConfig.firstPatternID;

        var pattern = scene.CreateObject("PatternLayer", inGameRoot);
        var hints = scene.CreateObject("HintsLayer", inGameRoot);
        var shadows = scene.CreateObject("ShadowsLayer", inGameRoot);
        var tiles = scene.CreateObject("TilesLayer", inGameRoot);
        board.pPatternParent = pattern;
        board.pHintsParent = hints;
        board.pShadowsParent = shadows;
        board.pTilesParent = tiles;

        board.pTileTemplate = PieceTemplate(res);
        board.pPatternTemplate = PatternTemplate(res);
        board.pFrameTemplate = FrameTemplate(res);
        board.pHintTemplate = HintTemplate(scene);

        var (hudObject, hud, hudHeight) = BuildHud(scene, inGameRoot, cam, top, halfW);
        board.pHud = hudObject;

        // The tray band ends above the screen's bottom edge, so a full tray stays on the screen; on the
        // tall and the wide screens it is only as tall as the fullest tray, so a tray sits just under its
        // top instead of drifting down. The pattern stands a little below the middle of the room
        // between the HUD and the band, so silhouette and tray read as one picture.
        float trayTop = -CBoard.TrayOffset(scene.Screen.Shape);
        board.fShadowW = MathF.Min(CBoard.TrayBandFor(scene.Screen.Shape), trayTop - (bottom + MARGIN));
        board.fBoardY = trayTop + ((top - hudHeight) - trayTop) * PATTERN_HEIGHT;

        var message = BuildMessage(scene, hints, board.fBoardY, scene.Screen.Height / (2f * camSize));
        board.pMessage = message;

        BuildCarryLook(scene, inGameRoot, board);
        BuildFinish(scene, inGameRoot, cam, top - hudHeight, halfW, scene.Screen.Height / (2f * camSize));
        BuildTutorial(scene, inGameRoot);

        return new BoardParts(boardObject, board, hudObject, hud, message, top, bottom, halfW);
    }

    /// <summary>The carried piece's shadow (under it, over the placed pieces) and the outline of where it would snap (over every piece: it stays seen under a piece carried by keys).</summary>
    private static void BuildCarryLook(Scene scene, GameObject root, CBoard board)
    {
        var res = scene.Resources;
        var o = scene.CreateObject("CarryLook", root);
        var shadow = Picture(scene, "CarryShadow", o, null!, CItem.TAPPED_ORDER, 0f, 0f);
        var outline = Picture(scene, "CarryOutline", o, null!, CARRY_OUTLINE_ORDER, 0f, 0f);
        shadow.SetActive(false);
        outline.SetActive(false);
        var shapes = new Sprite?[CBoard.TILES_COUNT];
        var edges = new Sprite?[CBoard.TILES_COUNT];
        for (int n = 1; n <= CBoard.TILES_COUNT; n++)
        {
            shapes[n - 1] = res.LoadSprite("sprites/pieces/hint_" + n.ToString(CultureInfo.InvariantCulture));
            edges[n - 1] = res.LoadSprite("sprites/pieces/hint_edge_" + n.ToString(CultureInfo.InvariantCulture));
        }
        board.pCarryShadow = shadow;
        board.pCarryOutline = outline;
        board.pCarryShadowSprites = shapes;
        board.pCarryOutlineSprites = edges;
    }

    private static Sprite[] Sprites(ResourceBundle res, string prefix, int from, int to)
    {
        var list = new Sprite[to - from + 1];
        for (int i = from; i <= to; i++) list[i - from] = res.RequireSprite(prefix + i.ToString(CultureInfo.InvariantCulture));
        return list;
    }

    private static Template PieceTemplate(ResourceBundle res)
    {
        var small = Sprites(res, "sprites/pieces/small_", 1, CBoard.TILES_COUNT);
        var big = Sprites(res, "sprites/pieces/big_", 1, CBoard.TILES_COUNT);
        var shadow = Sprites(res, "sprites/pieces/shadow_", 1, CBoard.TILES_COUNT);
        var click = res.RequireClip("sounds/click");
        var snap = res.LoadClip("sounds/snap");
        return new Template("piece", o =>
        {
            o.AddComponent(new SpriteRenderer { SortingOrder = CItem.BASIC_ORDER });
            o.AddComponent(new AudioSource());
            o.AddComponent(new CItem { click = click, snap = snap, pSmallSprites = small, pBigSprites = big, pShadowSprite = shadow });
            o.AddComponent(new CPieceMotion());
        });
    }

    private static Template PatternTemplate(ResourceBundle res)
    {
        var sprites = Sprites(res, "sprites/pattern/pattern_", 0, 4);
        return new Template("pattern cell", o =>
        {
            o.AddComponent(new SpriteRenderer { SortingOrder = PATTERN_ORDER });
            o.AddComponent(new CPatternItem { pPatternSprites = sprites });
        });
    }

    private static Template FrameTemplate(ResourceBundle res)
    {
        var sprites = Sprites(res, "sprites/frame/frame_", 0, 32);
        return new Template("frame", o =>
        {
            o.AddComponent(new SpriteRenderer { SortingOrder = FRAME_ORDER });
            // A frame picture is its cell with a clear margin all round (a slope's rim leans out over
            // its neighbours); giving the item the picture's own size centres each picture on its cell.
            var size = sprites[0].BoundsSize;
            o.AddComponent(new CFrameItem { pFrameSprites = sprites, fTileW = size.X, fTileH = size.Y });
        });
    }

    private static Template HintTemplate(Scene scene)
    {
        var res = scene.Resources;
        var sprites = Sprites(res, "sprites/pieces/hint_", 1, CBoard.TILES_COUNT);
        var edges = new Sprite?[CBoard.TILES_COUNT];
        for (int n = 1; n <= CBoard.TILES_COUNT; n++) edges[n - 1] = res.LoadSprite("sprites/pieces/hint_edge_" + n.ToString(CultureInfo.InvariantCulture));
        var colours = PieceColours.Load(res, CBoard.TILES_COUNT);
        return new Template("hint", o =>
        {
            o.AddComponent(new SpriteRenderer { SortingOrder = HINT_ORDER });
            // The outline over the translucent body, made with the marker so it turns and scales with it.
            var edge = scene.CreateObject("HintEdge", o);
            edge.AddComponent(new SpriteRenderer { SortingOrder = HINT_ORDER });
            o.AddComponent(new CHints { pSprites = sprites, pColours = colours, pEdgeSprites = edges, pEdge = edge });
        });
    }

    private static GameObject Picture(Scene scene, string name, GameObject parent, Sprite sprite, int order, float x, float y)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        o.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        return o;
    }

    /// <summary>The HUD along the top of the screen: back and level number on the left, stars centred, hint and restart on the right.</summary>
    private static (GameObject, CHud, float) BuildHud(Scene scene, GameObject root, Camera cam, float top, float halfW)
    {
        var res = scene.Resources;
        var hudObject = scene.CreateObject("Hud", root);
        hudObject.Tag = Tags.Hud;
        hudObject.AddComponent(new AudioSource());
        var hud = new CHud { click = res.RequireClip("sounds/menu_click"), cam = cam };

        var barSprite = res.RequireSprite("sprites/ui/hud_bar");
        var bs = barSprite.BoundsSize;
        float height = bs.Y;
        float yc = top - height * 0.5f;
        var bar = Picture(scene, "HudBar", hudObject, barSprite, HUD_BAR_ORDER, 0f, yc);
        if (bs.X > 0f) bar.Transform.LocalScale = new Vector3(2f * halfW / bs.X, 1f, 1f);

        var hintSprite = res.RequireSprite("sprites/ui/hud_hint");
        var restartSprite = res.RequireSprite("sprites/ui/hud_restart");
        var backSprite = res.RequireSprite("sprites/ui/hud_back");
        float restartX = halfW - MARGIN - restartSprite.BoundsSize.X * 0.5f;
        float hintX = restartX - restartSprite.BoundsSize.X * 0.5f - MARGIN - hintSprite.BoundsSize.X * 0.5f;
        float backX = -halfW + MARGIN + backSprite.BoundsSize.X * 0.5f;
        var buttons = new[]
        {
            Button(scene, "HintButton", hudObject, hintSprite, hintX, yc),
            Button(scene, "RestartButton", hudObject, restartSprite, restartX, yc),
            Button(scene, "BackButton", hudObject, backSprite, backX, yc),
        };
        hud.pButtons = buttons;
        hud.pColliders = Array.ConvertAll(buttons, b => b.RequireComponent<BoxCollider2D>());

        var star = res.RequireSprite("sprites/ui/star");
        var starEmpty = res.RequireSprite("sprites/ui/star_empty");
        float sw = MathF.Max(star.BoundsSize.X, starEmpty.BoundsSize.X);
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * (sw + MARGIN * 0.5f);
            Picture(scene, "StarSlot" + i, hudObject, starEmpty, HUD_ITEM_ORDER, x, yc);
            stars[i] = Picture(scene, "Star" + i, hudObject, star, HUD_STAR_ORDER, x, yc);
        }
        hud.pStars = stars;

        var digits = Sprites(res, "sprites/ui/digit_", 0, 9);
        hud.pDigitsSprite = digits;
        float dw = digits[0].BoundsSize.X;
        float dx = backX + backSprite.BoundsSize.X * 0.5f + MARGIN + dw * 0.5f;
        var numbers = new GameObject[3];
        for (int k = 0; k < 3; k++) numbers[k] = Picture(scene, "Digit" + k, hudObject, digits[0], HUD_ITEM_ORDER, dx + k * dw, yc);
        hud.pLevelNumbers = numbers;

        hudObject.AddComponent(hud);
        float tallest = MathF.Max(height, MathF.Max(hintSprite.BoundsSize.Y, MathF.Max(restartSprite.BoundsSize.Y, backSprite.BoundsSize.Y)));
        return (hudObject, hud, tallest + MARGIN);
    }

    public const int BANNER_ORDER = 9;

    /// <summary>Widest the finished level's banner is drawn, world units; narrower screens get 80 % of their width.</summary>
    public const float BANNER_WIDTH = 6.6f;

    /// <summary>
    /// The finished level's banner, with its title label, glint and three stars, on the object of the
    /// component that runs it: a layer of its own that no slide moves.
    /// </summary>
    private static CFinish BuildFinish(Scene scene, GameObject root, Camera cam, float topLimit, float halfW, float pixelsPerUnit)
    {
        var res = scene.Resources;
        var bannerSprite = res.LoadSprite("sprites/ui/banner");
        var star = res.RequireSprite("sprites/ui/star");
        var starEmpty = res.RequireSprite("sprites/ui/star_empty");
        float width = MathF.Min(BANNER_WIDTH, 2f * halfW * 0.8f);
        var native = bannerSprite?.BoundsSize ?? new Vector3(9f, 3f, 0f);
        float scale = width / native.X;
        var size = new Vector2(width, native.Y * scale);

        var o = scene.CreateObject("Finish", root);
        var banner = scene.CreateObject("FinishBanner", o);
        banner.AddComponent(new SpriteRenderer { Sprite = bannerSprite, SortingOrder = BANNER_ORDER });
        banner.Transform.LocalScale = new Vector3(scale, scale, 1f);
        banner.AddComponent(new TextLabel
        {
            Text = "",
            FontSize = 20,
            AnchorX = 0.5f,
            Position = new Vector3(0.5f, 0.5f, 2f),
            Color = Color.FromBytes(0x15, 0x1c, 0x31),
        });
        // Over the card, under the stars (made after it, at the same order).
        GameObject? glint = null;
        if (res.LoadSprite("sprites/ui/banner_glint") is { } glintSprite)
        {
            glint = Picture(scene, "FinishGlint", banner, glintSprite, BANNER_ORDER, 0f, 0f);
            // Warm gold: a white light would vanish on the cream card.
            glint.RequireComponent<SpriteRenderer>().Color = Color.FromBytes(0xf6, 0xc4, 0x4c);
            glint.Transform.LocalScale = UiLayout.Uniform(native.Y * 0.75f / glintSprite.BoundsSize.Y);
            glint.SetActive(false);
        }
        float starSize = size.Y * 0.34f;
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            stars[i] = Picture(scene, "FinishStar" + i, banner, starEmpty, BANNER_ORDER, 0f, 0f);
            float k = starSize / MathF.Max(star.BoundsSize.X, 0.01f);
            UiLayout.PlaceUnder(stars[i], new Vector3((i - 1) * starSize * 1.15f, -size.Y * 0.2f, 0f), UiLayout.Uniform(k));
        }
        banner.SetActive(false);

        return o.AddComponent(new CFinish
        {
            pBanner = banner,
            pGlint = glint,
            pStars = stars,
            starSprite = star,
            starEmptySprite = starEmpty,
            pShineSprites = Sprites(res, "sprites/pieces/hint_", 1, CBoard.TILES_COUNT),
            cam = cam,
            fTopLimit = topLimit,
            vBannerSize = size,
            fPixelsPerUnit = pixelsPerUnit,
        });
    }

    public const int TUTORIAL_GHOST_ORDER = 8;
    public const int TUTORIAL_HAND_ORDER = 9;

    /// <summary>Drawn size of the tutorial hand: its picture at this scale.</summary>
    public const float HAND_SCALE = 0.75f;

    /// <summary>The tutorial's hand and ghost piece, and the component that shows them on level 1.</summary>
    private static void BuildTutorial(Scene scene, GameObject root)
    {
        var hand = scene.Resources.LoadSprite("sprites/ui/hand");
        var o = scene.CreateObject("Tutorial", root);
        var handObject = Picture(scene, "TutorialHand", o, hand!, TUTORIAL_HAND_ORDER, 0f, 0f);
        var ghost = Picture(scene, "TutorialGhost", o, null!, TUTORIAL_GHOST_ORDER, 0f, 0f);
        handObject.SetActive(false);
        ghost.SetActive(false);
        if (hand == null) return; // without its picture there is nothing to show
        // The fingertip is at (84, 14) of the 200 × 240 picture, measured from its top-left corner.
        var size = hand.BoundsSize;
        var tip = new Vector2((0.42f - 0.5f) * size.X * HAND_SCALE, (0.5f - 14f / 240f) * size.Y * HAND_SCALE);
        o.AddComponent(new CTutorial { pHand = handObject, pGhost = ghost, vTip = tip, fHandScale = HAND_SCALE });
    }

    private static GameObject Button(Scene scene, string name, GameObject parent, Sprite sprite, float x, float y)
    {
        var o = Picture(scene, name, parent, sprite, HUD_ITEM_ORDER, x, y);
        var size = sprite.BoundsSize;
        // The hit region is exactly the button's picture.
        var box = o.AddComponent(new BoxCollider2D { Size = new Vector2(size.X, size.Y) });
        o.AddComponent(new ButtonFace { hits = w => scene.Physics2D.OverlapPoint(new Vector2(w.X, w.Y)) == box });
        return o;
    }

    /// <summary>The words sit on a light panel, sized so the line fits inside it at every screen size.</summary>
    private static GameObject BuildMessage(Scene scene, GameObject hintsLayer, float y, float pixelsPerUnit)
    {
        var res = scene.Resources;
        var panel = res.RequireSprite("sprites/ui/message_bg");
        var message = Picture(scene, "LoadMessage", hintsLayer, panel, MESSAGE_ORDER, 0f, y);
        message.AddComponent(new TextLabel
        {
            Text = "",
            FontSize = Math.Max(10, (int)(panel.BoundsSize.X * pixelsPerUnit / 20f)),
            AnchorX = 0.5f,
            Position = new Vector3(0.5f, 0.5f, 1f),
            Color = Color.FromBytes(42, 51, 74),
        });
        message.SetActive(false);
        return message;
    }
}


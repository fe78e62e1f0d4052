using System.Globalization;
using System.Numerics;
using Silhouette.Platform;
using Silhouette.Ui;
using Silhouette.Shell;

namespace Silhouette.Scenes;

/// <summary>The level select's objects, as the composition root and the main menu need them.</summary>
public sealed record LevelSelectParts(GameObject Root, CLevelIcons LevelIcons, GameObject Panel, GameObject IconsParent, GameObject ExitButton, Template IconTemplate);

/// <summary>
/// Builds the level select: the object tagged "LevelIcons" with <see cref="CLevelIcons"/> and its click
/// source, the sliding panel with its header, the grid holder, the exit button with the
/// bottom bar, and the icon template.
/// </summary>
public static class LevelSelectSetup
{
    public const int SORT_PANEL = 31;
    public const int SORT_ICON_BG = 32;
    public const int SORT_ICON_PICTURE = 33;
    public const int SORT_ICON_MARKS = 34;
    public const int SORT_BARS = 35;
    public const int SORT_TOP = 36;

    /// <summary>The panel picture is drawn at twice its size; the grid's top still uses its own height.</summary>
    public const float PANEL_SCALE = 2f;

    /// <summary>The header's lower edge, below the panel's top edge.</summary>
    public const float HEADER_DEPTH = 2.7f + TOTALS_BAND;

    /// <summary>The band of the header under the title that holds the player's totals, world units.</summary>
    public const float TOTALS_BAND = 0.7f;

    /// <summary>How far, in the picture's pixels, the header's curved lower edge rises above its bottom at the sides.</summary>
    public const float CURVE_PX = 60f;

    /// <summary>The bottom bar's straight edge reaches this far above the exit zone's top.</summary>
    public const float BAR_MARGIN = 0.1f;

    /// <summary>
    /// Builds the screen under <paramref name="parent"/>, which must stand at the world origin: the tap
    /// mapping takes the grid holder's and the exit button's local positions as world positions.
    /// <paramref name="hiddenPanelY"/> is the main menu's level backdrop y (its fLevelBkgY), where the
    /// panel waits until the menu places it. <paramref name="maps"/> is the number of map pictures.
    /// </summary>
    public static LevelSelectParts Build(Scene scene, GameObject parent, Camera cam, float hiddenPanelY = -14f, int maps = 100)
    {
        var res = scene.Resources;
        var root = scene.CreateObject("LevelIcons", parent);
        root.Tag = Tags.LevelIcons;
        // A fling is measured in world units per frame; at the default deceleration of 50 units per frame
        // per second an ordinary swipe (about one unit a frame) stops within two frames, so the grid never
        // coasts. Three lets the same swipe glide on for about a third of a second, three rows or so.
        var (cellW, cellH) = CLevelIcons.IconCellFor(scene.Screen.Shape);
        var icons = new CLevelIcons { SCROL_SPEED = 3f, fIconW = cellW, fIconH = cellH };
        root.AddComponent(icons);
        root.AddComponent<AudioSource>();

        float aspect = scene.Screen.Aspect;
        var (camSize, camY) = UiLayout.CameraFit(aspect);
        float screenBottom = camY - camSize;

        var panel = UiLayout.Sprite(scene, "LevelsPanel", root, res.RequireSprite("sprites/ui/levels_panel"), SORT_PANEL);
        panel.Transform.LocalPosition = new Vector3(0f, hiddenPanelY, 0f);
        var panelSize = panel.RequireComponent<SpriteRenderer>().BoundsSize;
        // Wide screens show more than the doubled picture: there it is stretched sideways (only its
        // faint dots notice) so that the panel and its bars run from edge to edge.
        float screenW = 2f * camSize * aspect;
        float panelSX = MathF.Max(PANEL_SCALE, (screenW + 0.4f) / panelSize.X);
        panel.Transform.LocalScale = new Vector3(panelSX, PANEL_SCALE, 1f);
        float panelH = panelSize.Y, panelW = panelSize.X * panelSX;
        float headerBottom = panelH * PANEL_SCALE * 0.5f - HEADER_DEPTH;

        // The header is opaque and above the icons, so the grid slides under it. It must reach past the
        // screen's top in every aspect class: the top stands up to 15.45 above the shown panel.
        var barSprite = res.RequireSprite("sprites/ui/levels_bkg");
        var header = UiLayout.Sprite(scene, "LevelsHeader", panel, barSprite, SORT_BARS);
        var barScale = BarScale(barSprite, panelW, 16f - headerBottom);
        UiLayout.PlaceUnder(header, new Vector3(0f, headerBottom + barSprite.BoundsSize.Y * barScale.Y * 0.5f, 0f), barScale);
        float curve = CURVE_PX / Sprite.PixelsPerUnit * barScale.Y;

        var title = UiLayout.Sprite(scene, "LevelsTitle", panel, res.RequireSprite("sprites/ui/levels_title"), SORT_TOP);
        float titleScale = MathF.Min(1f, UiLayout.Contain(title, 11f, 1.8f));
        float titleH = title.RequireComponent<SpriteRenderer>().BoundsSize.Y * titleScale;
        float totalsY = headerBottom + curve + 0.1f + TOTALS_BAND * 0.5f;
        float titleY = headerBottom + curve + 0.1f + TOTALS_BAND + titleH * 0.5f;
        UiLayout.PlaceUnder(title, new Vector3(0f, titleY, 0f), UiLayout.Uniform(titleScale));

        var holder = scene.CreateObject("LevelIconsGrid", root);

        // The exit button sits near the screen's bottom once the level select's aspect shift is added.
        var exit = UiLayout.Sprite(scene, "BtnExit", root, res.RequireSprite("sprites/ui/btn_exit"), SORT_TOP);
        float exitH = exit.RequireComponent<SpriteRenderer>().BoundsSize.Y;
        float exitY = screenBottom + exitH * 0.5f + 0.35f;
        exit.Transform.LocalPosition = new Vector3(0f, exitY - CLevelIcons.ExitShift(scene.Screen.Shape), 0f);

        // The bottom bar is the header turned over; it follows the button and covers the whole exit zone
        // (4 above the button and everything below), curve included, so no icon shows inside it.
        var bar = UiLayout.Sprite(scene, "LevelsBottomBar", exit, barSprite, SORT_BARS);
        var bottomScale = BarScale(barSprite, panelW, 4f + curve + BAR_MARGIN + exitH + 1f);
        float barTop = 4f + CURVE_PX / Sprite.PixelsPerUnit * bottomScale.Y + BAR_MARGIN;
        UiLayout.PlaceUnder(bar, new Vector3(0f, barTop - barSprite.BoundsSize.Y * bottomScale.Y * 0.5f, 0f), bottomScale);
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);

        exit.AddComponent(new ButtonFace { cam = cam, hits = w => icons.CheckExit(w.X, w.Y), live = () => icons.ShowsPresses, withChildren = false });
        var template = IconTemplate(scene, icons, maps, cam);

        var bg = res.RequireSprite("sprites/ui/icon_bg_open");
        icons.cam = cam;
        icons.pIconTemplate = template;
        icons.pMask = panel;
        icons.pIconsParent = holder;
        icons.pExitButton = exit;
        icons.click = res.RequireClip("sounds/menu_click");
        // Three columns centred on the screen; the first row just under the header when the grid is at its top.
        icons.fIconX = -icons.fIconW;
        float holderOnPanel = panelH * 0.5f - icons.fIconH;
        icons.fIconY = headerBottom - 0.15f - IconBgHeight(bg, icons) * 0.5f - holderOnPanel;

        AddProgress(scene, root, panel, holder, cam, bg, icons, totalsY);

        return new LevelSelectParts(root, icons, panel, holder, exit, template);
    }

    /// <summary>The current level's marker on the grid and the totals line in the header (<see cref="CLevelProgress"/>).</summary>
    private static void AddProgress(Scene scene, GameObject root, GameObject panel, GameObject holder, Camera cam, Sprite bg, CLevelIcons icons, float totalsY)
    {
        var res = scene.Resources;
        float s = IconBgScale(bg, icons);
        float bw = bg.BoundsSize.X * s;
        var markerSprite = res.LoadSprite("sprites/ui/level_marker");
        // Under the tiles: only the ring's part outside the tile shows, so the marker never hides the tile.
        var marker = UiLayout.Sprite(scene, "CurrentLevelMarker", holder, markerSprite, SORT_PANEL);
        // The marker picture's ring is 380 of its 400 pixels wide and sits 15 pixels below its centre.
        float mk = markerSprite == null ? 1f : (bw + 0.24f) / (markerSprite.BoundsSize.X * 0.95f);
        marker.Transform.LocalScale = UiLayout.Uniform(mk);
        marker.SetActive(false);

        var totals = scene.CreateObject("LevelTotals", panel);
        UiLayout.PlaceUnder(totals, new Vector3(0f, totalsY, 0f), Vector3.One);
        float pixelsPerUnit = scene.Screen.Height / (2f * UiLayout.CameraFit(scene.Screen.Aspect).Size);
        totals.AddComponent(new TextLabel
        {
            Text = "",
            FontSize = Math.Max(10, (int)(0.42f * pixelsPerUnit)),
            AnchorX = 0.5f,
            Position = new Vector3(0.5f, 0.9f, 3f),
            Color = Color.FromBytes(0xfd, 0xf6, 0xe9),
        });

        root.AddComponent(new CLevelProgress
        {
            pMarker = marker,
            vMarkerOffset = new Vector3(0f, markerSprite == null ? 0f : 0.15f * mk, 0f),
            pTotals = totals,
            cam = cam,
        });
    }

    /// <summary>The bar as wide as the panel, stretched taller only where it would fall short of minHeight.</summary>
    private static Vector3 BarScale(Sprite bar, float width, float minHeight)
    {
        float sx = width / bar.BoundsSize.X;
        float sy = MathF.Max(sx, minHeight / bar.BoundsSize.Y);
        return new Vector3(sx, sy, 1f);
    }

    // The card fills its cell less a 0.2 gap; on the wide screens that draws it a little over its picture's size.
    private static float IconBgScale(Sprite bg, CLevelIcons icons) =>
        MathF.Min((icons.fIconW - 0.2f) / bg.BoundsSize.X, (icons.fIconH - 0.2f) / bg.BoundsSize.Y);

    private static float IconBgHeight(Sprite bg, CLevelIcons icons) => bg.BoundsSize.Y * IconBgScale(bg, icons);

    private static Template IconTemplate(Scene scene, CLevelIcons icons, int maps, Camera cam)
    {
        var res = scene.Resources;
        var backgrounds = new Sprite?[] { res.RequireSprite("sprites/ui/icon_bg_open"), res.RequireSprite("sprites/ui/icon_bg_done") };
        var digits = new Sprite?[10];
        for (int d = 0; d < 10; d++) digits[d] = res.RequireSprite("sprites/ui/digit_" + d.ToString(CultureInfo.InvariantCulture));
        var thumbs = new Sprite?[maps];
        for (int m = 1; m <= maps; m++) thumbs[m - 1] = res.RequireSprite("sprites/thumbs/map_" + m.ToString(CultureInfo.InvariantCulture));
        var star = res.RequireSprite("sprites/ui/star");
        var starEmpty = res.RequireSprite("sprites/ui/star_empty");

        float s = IconBgScale(backgrounds[0]!, icons);
        float bw = backgrounds[0]!.BoundsSize.X * s, bh = backgrounds[0]!.BoundsSize.Y * s;
        const float pad = 0.2f, strip = 0.75f;

        return new Template("LevelIcon", o =>
        {
            o.Transform.LocalScale = UiLayout.Uniform(s);
            o.AddComponent(new SpriteRenderer { Sprite = backgrounds[0], SortingOrder = SORT_ICON_BG });
            var icon = o.AddComponent(new CIcon { pBackgroundsSprite = backgrounds, pNumbersSprite = digits, pIconsSprite = thumbs });

            // The map picture above a strip with the level number (left) and the stars (right).
            var pic = UiLayout.Sprite(scene, "Picture", o, thumbs.Length > 0 ? thumbs[0] : null, SORT_ICON_PICTURE);
            float pw = bw - 2f * pad, ph = bh - strip - 2f * pad;
            float pScale = UiLayout.Contain(pic, pw, ph);
            UiLayout.PlaceUnder(pic, new Vector3(0f, bh * 0.5f - pad - ph * 0.5f, 0f), UiLayout.Uniform(pScale));

            float stripY = -bh * 0.5f + pad * 0.5f + strip * 0.5f;
            var numbers = new GameObject[3];
            float dScale = (strip - 0.1f) / digits[0]!.BoundsSize.Y;
            float dw = digits[0]!.BoundsSize.X * dScale;
            for (int k = 0; k < 3; k++)
            {
                numbers[k] = UiLayout.Sprite(scene, "Digit" + k, o, digits[0], SORT_ICON_MARKS);
                UiLayout.PlaceUnder(numbers[k], new Vector3(-bw * 0.5f + pad + dw * (k + 0.5f), stripY, 0f), UiLayout.Uniform(dScale));
            }

            var stars = new GameObject[3];
            float sScale = (strip - 0.1f) / MathF.Max(star.BoundsSize.X, star.BoundsSize.Y);
            float sw = MathF.Max(star.BoundsSize.X, star.BoundsSize.Y) * sScale + 0.05f;
            for (int k = 0; k < 3; k++)
            {
                var at = new Vector3(bw * 0.5f - pad - sw * (2.5f - k), stripY, 0f);
                var slot = UiLayout.Sprite(scene, "StarSlot" + k, o, starEmpty, SORT_ICON_PICTURE);
                UiLayout.PlaceUnder(slot, at, UiLayout.Uniform(sScale));
                stars[k] = UiLayout.Sprite(scene, "Star" + k, o, star, SORT_ICON_MARKS);
                UiLayout.PlaceUnder(stars[k], at, UiLayout.Uniform(sScale));
            }

            icon.pIcon = pic;
            icon.pNumbers = numbers;
            icon.pStars = stars;
            o.AddComponent(new ButtonFace { cam = cam, hits = w => icons.TileAt(w) == icon.iLevel, live = () => icons.ShowsPresses });
        });
    }
}

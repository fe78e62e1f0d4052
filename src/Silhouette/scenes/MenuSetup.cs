using System.Numerics;
using Silhouette.Platform;
using Silhouette.Ui;
using Silhouette.Shell;

namespace Silhouette.Scenes;

/// <summary>The main menu's objects, as the composition root needs them.</summary>
public sealed record MenuParts(GameObject Root, CMenu Menu, GameObject Panel, GameObject[] Items);

/// <summary>
/// Builds the main menu: the object tagged "MainMenu" with <see cref="CMenu"/> and its click source,
/// the sliding panel with its card, title and four items.
/// </summary>
public static class MenuSetup
{
    public const int SORT_CARD = 20;
    public const int SORT_TITLE = 21;
    public const int SORT_ITEMS = 22;

    /// <summary>
    /// Builds the menu under <paramref name="parent"/> (standing at the world origin). The object is made
    /// inactive: the controller switches it on with the game system. <paramref name="gameObject"/> is the
    /// object carrying the controller; <paramref name="levels"/> the level select it hands over to.
    /// </summary>
    public static MenuParts Build(Scene scene, GameObject parent, Camera cam, GameObject gameObject, LevelSelectParts levels)
    {
        var res = scene.Resources;
        var root = scene.CreateObject("MainMenu", parent);
        root.Tag = Tags.MainMenu;
        var menu = new CMenu { DeveloperPageUrl = ShellSetup.DeveloperPageUrl };
        root.AddComponent(menu);
        root.AddComponent<AudioSource>();

        // The panel starts where the slide-in begins: above the screen.
        var panel = scene.CreateObject("MenuPanel", root);
        panel.Transform.LocalPosition = new Vector3(0f, menu.fMaskY + menu.fPosY, 0f);

        // Panel-local band that every aspect class shows when the menu is in: the camera stands between
        // 3.2 and 5.35 above the shown panel, with 10.24 to 14.1 visible either way. The card is sized
        // for that common band, and centred on what this screen shows of it.
        const float top = 14.2f, bottom = -4.4f;
        float centre = UiLayout.CameraFit(scene.Screen.Aspect).Y - (menu.fMaskY + CMenu.MaskOffset(scene.Screen.Shape));

        var card = UiLayout.Sprite(scene, "MenuCard", panel, res.RequireSprite("sprites/ui/menu_panel"), SORT_CARD);
        float cardScale = UiLayout.Contain(card, 11.5f, top - bottom - 1.6f);
        card.Transform.LocalScale = UiLayout.Uniform(cardScale);
        card.Transform.LocalPosition = new Vector3(0f, centre, 0f);
        float cardH = card.RequireComponent<SpriteRenderer>().BoundsSize.Y * cardScale;
        float cardW = card.RequireComponent<SpriteRenderer>().BoundsSize.X * cardScale;

        var title = UiLayout.Sprite(scene, "MenuTitle", panel, res.RequireSprite("sprites/ui/title"), SORT_TITLE);
        // Clear of the card's rounded border and its corner marks.
        float titleScale = UiLayout.Contain(title, cardW - 2.4f, 3f);
        title.Transform.LocalScale = UiLayout.Uniform(titleScale);

        // Items keep scale 1: the menu's hit test uses the sprites' own bounds.
        var play = UiLayout.Sprite(scene, "BtnPlay", panel, res.RequireSprite("sprites/ui/btn_play"), SORT_ITEMS);
        var lev = UiLayout.Sprite(scene, "BtnLevels", panel, res.RequireSprite("sprites/ui/btn_levels"), SORT_ITEMS);
        var msxOn = res.RequireSprite("sprites/ui/btn_music_on");
        var msxOff = res.RequireSprite("sprites/ui/btn_music_off");
        var msx = UiLayout.Sprite(scene, "BtnMusic", panel, msxOn, SORT_ITEMS);
        var more = UiLayout.Sprite(scene, "BtnMore", panel, res.RequireSprite("sprites/ui/btn_more"), SORT_ITEMS);

        // On the card, top to bottom with even gaps: the title, play, then level select, music and the
        // developer page in one row.
        float th = title.RequireComponent<SpriteRenderer>().BoundsSize.Y * titleScale;
        float ph = Height(play);
        float rowH = MathF.Max(MathF.Max(Height(lev), MathF.Max(msxOn.BoundsSize.Y, msxOff.BoundsSize.Y)), Height(more));
        float gap = MathF.Max(0.3f, (cardH - th - ph - rowH) / 4f);
        float y = centre + cardH * 0.5f - gap;
        title.Transform.LocalPosition = new Vector3(0f, y - th * 0.5f, 0f);
        y -= th + gap;
        play.Transform.LocalPosition = new Vector3(0f, y - ph * 0.5f, 0f);
        y -= ph + gap;
        float rowY = y - rowH * 0.5f;
        float msxW = MathF.Max(msxOn.BoundsSize.X, msxOff.BoundsSize.X);
        const float spacing = 0.5f;
        lev.Transform.LocalPosition = new Vector3(-(msxW * 0.5f + spacing + Width(lev) * 0.5f), rowY, 0f);
        msx.Transform.LocalPosition = new Vector3(0f, rowY, 0f);
        more.Transform.LocalPosition = new Vector3(msxW * 0.5f + spacing + Width(more) * 0.5f, rowY, 0f);

        var items = new[] { play, lev, msx, more };
        var row = BuildRow(scene, panel, menu, centre - cardH * 0.5f);
        for (int i = 0; i < items.Length; i++)
        {
            int index = i;
            items[i].AddComponent(new ButtonFace
            {
                cam = cam,
                hits = w => menu.ItemAt(w) == index,
                live = () => menu.TakesKeys && !(index == CMenu.BUTTON_LEVELS && menu.isLevelsOff),
            });
        }
        for (int i = 0; i < row.Length; i++)
        {
            int index = CMenu.BUTTON_DAILY + i;
            row[i].AddComponent(new ButtonFace { cam = cam, hits = w => menu.ItemAt(w) == index, live = () => menu.TakesKeys });
        }
        menu.click = res.RequireClip("sounds/menu_click");
        menu.cam = cam;
        menu.pMenuItem = items;
        menu.pRowItems = row;
        menu.pGame = gameObject;
        menu.pMask = panel;
        menu.pLevelBkg = levels.Panel;
        menu.pLevelIcons = levels.Root;
        menu.pSoundSprite = new Sprite?[] { msxOn, msxOff };

        root.SetActive(false);
        return new MenuParts(root, menu, panel, items);
    }

    /// <summary>
    /// The row of extra buttons (daily puzzle, puzzle maker) in the free band under the card, midway
    /// between the card's edge and the bottom of what this screen shows, so the card and its four
    /// items stay exactly as they are. The menu lays them out across at start, once it knows which
    /// of their screens the scene has.
    /// </summary>
    private static GameObject[] BuildRow(Scene scene, GameObject panel, CMenu menu, float cardBottom)
    {
        var res = scene.Resources;
        var daily = UiLayout.Sprite(scene, "BtnDaily", panel, res.RequireSprite("sprites/ui/btn_daily"), SORT_ITEMS);
        var maker = UiLayout.Sprite(scene, "BtnMaker", panel, res.RequireSprite("sprites/ui/btn_maker"), SORT_ITEMS);
        var (size, camY) = UiLayout.CameraFit(scene.Screen.Aspect);
        float shownBottom = camY - size - (menu.fMaskY + CMenu.MaskOffset(scene.Screen.Shape));
        // The 3:4 screen's gold frame runs round the edge: stay clear of it.
        float margin = scene.Screen.Shape == ScreenShape.Ratio3x4 ? 1.2f : 0.4f;
        float y = (cardBottom + shownBottom + margin) * 0.5f;
        daily.Transform.LocalPosition = new Vector3(0f, y, 0f);
        maker.Transform.LocalPosition = new Vector3(0f, y, 0f);
        return new[] { daily, maker };
    }

    private static float Height(GameObject o) => o.RequireComponent<SpriteRenderer>().BoundsSize.Y;
    private static float Width(GameObject o) => o.RequireComponent<SpriteRenderer>().BoundsSize.X;
}

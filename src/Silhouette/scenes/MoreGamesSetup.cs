using System.Globalization;
using System.Numerics;
using Silhouette.Platform;
using Silhouette.Ui;

namespace Silhouette.Scenes;

/// <summary>The more-games screen's objects.</summary>
public sealed record MoreGamesParts(GameObject Root, CMoreGames MoreGames, GameObject Items, GameObject TopEntry, GameObject Header, GameObject BackButton, Template EntryTemplate);

/// <summary>
/// Builds the more-games screen: our own upcoming level packs, the top entry, the back button, and the
/// opener. Nothing in the game leads here by itself; the command line can open it.
/// </summary>
public static class MoreGamesSetup
{
    public const int SORT_BACKDROP = 40;
    public const int SORT_ENTRY = 41;
    public const int SORT_ENTRY_ICON = 42;
    public const int SORT_HEADER = 43;
    public const int SORT_TOP = 44;
    public const int SORT_BACK = 45;

    public static readonly string[] Names = { "Animals", "Letters", "Machines", "Garden", "Night sky", "Ocean", "Buildings", "Winter" };
    public static readonly string[] Prices = { "Free", "Free", "Coming soon", "Coming soon", "Coming soon", "Coming soon", "Coming soon", "Coming soon" };
    public static readonly string[] Links =
    {
        ShellSetup.Site + "/packs/animals",
        ShellSetup.Site + "/packs/letters",
        ShellSetup.Site + "/packs/machines",
        ShellSetup.Site + "/packs/garden",
        ShellSetup.Site + "/packs/night-sky",
        ShellSetup.Site + "/packs/ocean",
        ShellSetup.Site + "/packs/buildings",
        ShellSetup.Site + "/packs/winter",
    };
    /// <summary>The largest side of an entry's icon, in world units.</summary>
    public const float ICON_SIDE = 2.6f;

    public const string TopLink = ShellSetup.Site + "/packs";

    /// <summary>
    /// Builds the screen under <paramref name="parent"/> (standing at the world origin), inactive.
    /// <paramref name="mainMenu"/> is the main menu object the back button brings back.
    /// </summary>
    public static MoreGamesParts Build(Scene scene, GameObject parent, Camera cam, GameObject mainMenu)
    {
        var res = scene.Resources;
        var root = scene.CreateObject("MoreGames", parent);
        var mg = root.AddComponent(new CMoreGames());

        float aspect = scene.Screen.Aspect;
        var (camSize, camY) = UiLayout.CameraFit(aspect);
        float screenTop = camY + camSize;

        var panelSprite = res.RequireSprite("sprites/ui/more_panel");
        var backdrop = UiLayout.Sprite(scene, "MoreBackdrop", root, panelSprite, SORT_BACKDROP);
        backdrop.Transform.LocalPosition = new Vector3(0f, camY, 0f);
        backdrop.Transform.LocalScale = UiLayout.Uniform(Cover(panelSprite, 2f * camSize * aspect + 0.5f, 2f * camSize + 0.5f));

        var items = scene.CreateObject("MoreItems", root);

        // The top entry fills the space between the screen's top and the list's first entry at rest.
        var bg0 = res.RequireSprite("sprites/ui/more_bg_0");
        float entryH = MathF.Min(4.2f, bg0.BoundsSize.Y);
        float listTop = mg.fItemsY + 0.8f + entryH * 0.5f;
        var top = UiLayout.Sprite(scene, "MoreTop", root, res.RequireSprite("sprites/ui/more_top"), SORT_TOP);
        float topScale = UiLayout.Contain(top, 12f, MathF.Max(1f, screenTop - listTop - 0.5f));
        top.Transform.LocalScale = UiLayout.Uniform(topScale);
        float topH = top.RequireComponent<SpriteRenderer>().BoundsSize.Y * topScale;
        top.Transform.LocalPosition = new Vector3(0f, screenTop - 0.25f - topH * 0.5f, 0f);

        // An opaque header behind the top entry hides entries scrolled up past it.
        float headerBottom = screenTop - 0.25f - topH - 0.15f;
        var header = UiLayout.Sprite(scene, "MoreHeader", root, panelSprite, SORT_HEADER);
        float headerScale = Cover(panelSprite, 2f * camSize * aspect + 0.5f, screenTop - headerBottom + 0.5f);
        header.Transform.LocalPosition = new Vector3(0f, headerBottom + panelSprite.BoundsSize.Y * headerScale * 0.5f, 0f);
        header.Transform.LocalScale = UiLayout.Uniform(headerScale);

        var back = UiLayout.Sprite(scene, "MoreBack", root, res.RequireSprite("sprites/ui/more_back"), SORT_BACK);
        back.Transform.LocalScale = UiLayout.Uniform(MathF.Min(1f, UiLayout.Contain(back, 4.3f, 1.75f)));
        // x: the middle of the back area (1.4 to 6.4), narrower than the area so that it keeps clear of
        // the screen's right edge on the narrowest screens; y is set when the screen opens.
        back.Transform.LocalPosition = new Vector3(3.9f, mg.fItemsY - 8.7f, 0f);

        // Names above this height would be printed over the header.
        float textMaxV = (headerBottom - 0.3f - (camY - camSize)) / (2f * camSize);
        var icons = new Sprite[8];
        for (int i = 0; i < icons.Length; i++) icons[i] = res.RequireSprite("sprites/ui/more_icon_" + i.ToString(CultureInfo.InvariantCulture));
        float iconSide = icons.Max(ic => MathF.Max(ic.BoundsSize.X, ic.BoundsSize.Y));
        var template = EntryTemplate(scene, mg, bg0, MathF.Min(1f, ICON_SIDE / iconSide), textMaxV);
        back.AddComponent(new ButtonFace { cam = cam, hits = mg.InBackArea });
        // The entries' words are labels drawn apart from their cards: they darken when held, and do not grow.
        top.AddComponent(new ButtonFace { grows = false, hits = w => mg.pBanerCollider != null && mg.ItemAt(w) == mg.pBanerCollider, live = () => !mg.isMove });

        mg.pMainMenu = mainMenu;
        mg.pBackButton = back;
        mg.cam = cam;
        mg.pItems = items;
        mg.pBanerURL = TopLink;
        mg.pBackgroundSprites = new Sprite?[] { bg0, res.RequireSprite("sprites/ui/more_bg_1") };
        mg.pIcons = icons.Cast<Sprite?>().ToArray();
        mg.pLinks = (string[])Links.Clone();
        mg.pName = (string[])Names.Clone();
        mg.pPrice = (string[])Prices.Clone();
        mg.pBanerTemplate = template;

        root.SetActive(false);
        return new MoreGamesParts(root, mg, items, top, header, back, template);
    }

    /// <summary>
    /// Opens the screen over the main menu: shows it, prepares it (the list is built on the first
    /// opening only) and hides the main menu, which the back button brings back.
    /// </summary>
    public static void Open(MoreGamesParts parts)
    {
        parts.Root.SetActive(true);
        parts.MoreGames.Init();
        parts.MoreGames.pMainMenu.SetActive(false);

        // The point query answers with the collider made last; made after the list, the top entry and
        // the header answer over entries that have scrolled under them.
        if (parts.MoreGames.pBanerCollider == null)
        {
            AddBox(parts.Header);
            parts.MoreGames.pBanerCollider = AddBox(parts.TopEntry);
        }
    }

    /// <summary>The uniform scale at which the sprite covers at least w × h.</summary>
    private static float Cover(Sprite s, float w, float h) => MathF.Max(w / s.BoundsSize.X, h / s.BoundsSize.Y);

    private static BoxCollider2D AddBox(GameObject o)
    {
        var size = o.RequireComponent<SpriteRenderer>().BoundsSize;
        return o.AddComponent(new BoxCollider2D { Size = new Vector2(size.X, size.Y) });
    }

    private static Template EntryTemplate(Scene scene, CMoreGames mg, Sprite bg, float iconScale, float textMaxV) => new("MoreEntry", o =>
    {
        var bgSize = bg.BoundsSize;
        float s = MathF.Min(1f, MathF.Min(12f / bgSize.X, 4.2f / bgSize.Y));
        o.Transform.LocalScale = UiLayout.Uniform(s);
        o.AddComponent(new SpriteRenderer { Sprite = bg, SortingOrder = SORT_ENTRY });
        var box = o.AddComponent(new BoxCollider2D { Size = new Vector2(bgSize.X, bgSize.Y) });

        // The icon stays left of 30 % of the screen's width, where the texts begin, at every aspect.
        var icon = UiLayout.Sprite(scene, "Icon", o, null, SORT_ENTRY_ICON);
        UiLayout.PlaceUnder(icon, new Vector3(-6f + 0.25f + ICON_SIDE * 0.5f, 0f, 0f), UiLayout.Uniform(iconScale));

        // Dark ink on the entries' light cards.
        var name = scene.CreateObject("Name", o).AddComponent(new TextLabel { Color = Color.FromBytes(0x26, 0x31, 0x52) });
        var price = scene.CreateObject("Price", o).AddComponent(new TextLabel { Color = Color.FromBytes(0xc2, 0x4e, 0x3c) });
        o.AddComponent(new CBaner { text = new[] { name, price }, pIcon = icon, pCollider = box, fTextMaxV = textMaxV });
        o.AddComponent(new ButtonFace { grows = false, hits = w => mg.ItemAt(w) == box, live = () => !mg.isMove });
    });
}

using System.Numerics;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Ui;

namespace Silhouette.Board;

/// <summary>
/// The finished level's moment: as soon as the last piece lands the placed pieces light up, and the
/// figure's name (the map's title) and the stars this play records stand on a banner over the
/// silhouette; the stars pop in one by one, then a glint sweeps across the banner. The banner stands
/// on a layer of its own that does not slide: it stays in place, whole, while the finished board
/// slides out beneath it (the slide's timing is the rules' own), and fades as the next level slides
/// in. It only watches the board: the slide to the next level starting is its cue, the slide in that
/// follows its fade, any other slide ends it.
/// </summary>
public sealed class CFinish : Component
{
    /// <summary>The banner, on a layer that stays still while the board slides; the title's TextLabel is on it.</summary>
    public GameObject pBanner = null!;
    /// <summary>The streak of light that sweeps across the banner, a child of it (optional).</summary>
    public GameObject? pGlint;
    /// <summary>Three star pictures on the banner, and what they show when earned and not.</summary>
    public GameObject[] pStars = Array.Empty<GameObject>();
    public Sprite? starSprite;
    public Sprite? starEmptySprite;
    /// <summary>White piece shapes by sprite number (the hint outlines), laid over placed pieces for the shine.</summary>
    public Sprite[] pShineSprites = Array.Empty<Sprite>();
    public Camera cam = null!;
    /// <summary>The banner's top never rises above this y (the HUD's lower edge), world units.</summary>
    public float fTopLimit = 8f;
    /// <summary>Banner size in world units at its drawn scale; the title's font follows from it.</summary>
    public Vector2 vBannerSize = new(6f, 2f);
    /// <summary>Logical pixels per world unit of the screen, for the title's font size.</summary>
    public float fPixelsPerUnit = 42f;

    public const int SHINE_ORDER = 8;
    /// <summary>
    /// The placed pieces light up at once and fade within a quarter second, before the board has moved
    /// a cell's width: the whole light is seen on the figure where it was finished.
    /// </summary>
    public const float SHINE_TIME = 0.25f;
    public const float SHINE_PEAK = 0.6f;
    /// <summary>Each earned star pops in this long after the one before; the third has landed at 0.42 s.</summary>
    public const float STAR_STEP = 0.12f;
    public const float STAR_POP = 0.18f;
    /// <summary>The banner fades in over this time.</summary>
    public const float ENTRANCE_TIME = 0.1f;
    /// <summary>The glint starts once the stars have landed and takes this long to cross the banner.</summary>
    public const float GLINT_DELAY = 0.45f;
    public const float GLINT_TIME = 0.4f;
    public const float GLINT_PEAK = 0.85f;

    private bool isShown;
    /// <summary>The finished board has gone and the next level is sliding in: the banner fades.</summary>
    private bool isLeaving;
    private float fTime;
    private int iEarned;
    private readonly List<GameObject> shines = new();
    /// <summary>Shine objects of earlier levels, hidden, ready for the next one.</summary>
    private readonly List<GameObject> spareShines = new();
    private Vector3[] starScales = Array.Empty<Vector3>();

    /// <summary>The banner shows; the title it shows ("" for a map without one); the stars it shows.</summary>
    public bool IsShown => isShown;
    public string Title { get; private set; } = "";
    public int Earned => iEarned;

    public override void Start()
    {
        starScales = Array.ConvertAll(pStars, s => s.Transform.LocalScale);
        Hide();
    }

    public override void Update()
    {
        var board = Scene.Find<CBoard>(Tags.Board);
        if (board == null) return;
        // The banner's words are made when a level comes in, not in the frame of the last drop.
        // So are the shine objects the level can need, hidden until then.
        if (!ReferenceEquals(board.xml, bannerTextFor))
        {
            bannerTextFor = board.xml;
            bannerText = BannerText(board.xml?.title ?? "");
            PrepareShines(board);
        }
        bool finishing = board.isAnim && board.iDirect == CBoard.ANIM_NEXT_LEVEL;
        bool following = isShown && board.isAnim && board.iDirect == CBoard.ANIM_SHOW_BOARD;
        if (finishing && !isShown) Show(board);
        else if (!finishing && !following && isShown) Hide();
        if (!isShown) return;
        fTime += Scene.Time.DeltaTime;
        if (finishing) FollowStars();
        if (following && !isLeaving)
        {
            // The finished board is gone: its pieces, and the light on them, with it.
            isLeaving = true;
            HideShines();
        }
        // Whole while the board slides out; fading with the next level's slide in, gone as it settles.
        float alpha = isLeaving ? 1f - Math.Clamp(board.fAngle / 90f, 0f, 1f) : Math.Clamp(fTime / ENTRANCE_TIME, 0f, 1f);
        SetAlpha(alpha);
        AnimateStars();
        AnimateShine();
        AnimateGlint();
        PlaceTitle();
    }

    /// <summary>
    /// The stars shown are the ones this completion records: the HUD's count, which is stored when
    /// the slide out ends; a hint taken during the slide takes a star off the banner too.
    /// </summary>
    private void FollowStars()
    {
        int now = Math.Clamp(Scene.Find<CHud>(Tags.Hud)?.GetStars() ?? 0, 0, 3);
        if (now == iEarned) return;
        iEarned = now;
        ShowStarPictures();
    }

    private void ShowStarPictures()
    {
        for (int i = 0; i < pStars.Length; i++)
        {
            var r = pStars[i].GetComponent<SpriteRenderer>();
            if (r != null) r.Sprite = i < iEarned ? starSprite : starEmptySprite;
        }
    }

    /// <summary>The banner's opacity now (1 whole, 0 gone).</summary>
    public float Alpha { get; private set; }

    private void SetAlpha(float a)
    {
        Alpha = a;
        if (pBanner.GetComponent<SpriteRenderer>() is { } r) r.Color = r.Color.WithAlpha(a);
        foreach (var s in pStars)
            if (s.GetComponent<SpriteRenderer>() is { } sr) sr.Color = sr.Color.WithAlpha(a);
        if (pBanner.GetComponent<TextLabel>() is { } label) label.Color = label.Color.WithAlpha(a);
    }

    private void AnimateGlint()
    {
        if (pGlint == null) return;
        var r = pGlint.GetComponent<SpriteRenderer>();
        var bannerSize = pBanner.GetComponent<SpriteRenderer>()?.BoundsSize ?? Vector3.Zero;
        float t = (fTime - GLINT_DELAY) / GLINT_TIME;
        bool on = t > 0f && t < 1f && !isLeaving;
        pGlint.SetActive(on);
        if (!on || r == null) return;
        // Across the banner's inner panel, fading in and out at its rounded ends.
        float glintWidth = r.BoundsSize.X * pGlint.Transform.LocalScale.X;
        float reach = bannerSize.X * 0.5f - glintWidth * 0.5f - bannerSize.Y * 0.12f;
        pGlint.Transform.LocalPosition = new Vector3(-reach + 2f * reach * t, 0f, pGlint.Transform.LocalPosition.Z);
        r.Color = r.Color.WithAlpha(GLINT_PEAK * MathF.Sin(MathF.PI * t) * Alpha);
    }

    private void Show(CBoard board)
    {
        isShown = true;
        isLeaving = false;
        fTime = 0f;
        Title = board.xml?.title ?? "";
        iEarned = Math.Clamp(Scene.Find<CHud>(Tags.Hud)?.GetStars() ?? 0, 0, 3);

        // Over the silhouette: just above its top edge where there is room, else over its upper part.
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        var (cw, ch) = board.CellSize();
        foreach (var p in board.pPatterns)
        {
            var q = p.Transform.LocalPosition;
            left = MathF.Min(left, q.X - cw * 0.5f);
            right = MathF.Max(right, q.X + cw * 0.5f);
            top = MathF.Max(top, q.Y + ch * 0.5f);
            bottom = MathF.Min(bottom, q.Y - ch * 0.5f);
        }
        if (board.pPatterns.Count == 0) { left = right = 0f; top = bottom = board.fBoardY; }
        float h = vBannerSize.Y;
        float y = MathF.Min(top + 0.25f + h * 0.5f, fTopLimit - h * 0.5f);
        pBanner.Transform.LocalPosition = new Vector3((left + right) * 0.5f, y, pBanner.Transform.LocalPosition.Z);
        pBanner.SetActive(true);

        var label = pBanner.GetComponent<TextLabel>();
        if (label != null)
        {
            var (text, size) = FitTitle(ReferenceEquals(board.xml, bannerTextFor) ? bannerText : BannerText(Title), vBannerSize.X * 0.86f * fPixelsPerUnit, (int)(h * 0.36f * fPixelsPerUnit));
            label.Text = text;
            label.FontSize = size;
        }
        ShowStarPictures();
        for (int i = 0; i < pStars.Length; i++)
        {
            // Without a title the stars stand in the middle of the banner.
            var sp = pStars[i].Transform.LocalPosition;
            pStars[i].Transform.LocalPosition = sp with { Y = Title.Length == 0 ? 0f : -h * 0.2f / pBanner.Transform.LocalScale.Y };
        }

        foreach (var t in board.pTiles)
        {
            var item = t.GetComponent<CItem>();
            if (item == null || item.iState != CItem.BIG_VIEW) continue;
            if (item.iSpriteID < 0 || item.iSpriteID >= pShineSprites.Length) continue;
            var o = SpareShine(t.Parent);
            o.Transform.LocalPosition = t.Transform.LocalPosition with { Z = t.Transform.LocalPosition.Z - 0.01f };
            var r = o.GetComponent<SpriteRenderer>()!;
            r.Sprite = pShineSprites[item.iSpriteID];
            r.Color = Color.White.WithAlpha(0f);
            o.SetActive(true);
            shines.Add(o);
        }
        SetAlpha(0f);
        AnimateStars();
        AnimateGlint();
        PlaceTitle();
    }

    private XMLLevelReader? bannerTextFor;
    private string bannerText = "";

    /// <summary>The smallest font the title is drawn at; a name too long for the banner even so is cut, ending in "…".</summary>
    public const int MIN_TITLE_PX = 10;

    /// <summary>
    /// One line across the banner: the text and its font size, as large as <paramref name="fullPx"/> and
    /// shrunk for a long name until it fits <paramref name="widthPx"/>; below <see cref="MIN_TITLE_PX"/> the
    /// name is cut instead.
    /// </summary>
    public static (string Text, int Size) FitTitle(string text, float widthPx, int fullPx)
    {
        if (text.Length == 0) return (text, Math.Max(MIN_TITLE_PX, fullPx));
        int size = Math.Min(fullPx, (int)(widthPx / EmWidth(text)));
        if (size >= MIN_TITLE_PX) return (text, size);
        float room = widthPx / MIN_TITLE_PX - EmWidth("…");
        int keep = text.Length;
        while (keep > 1 && EmWidth(text.AsSpan(0, keep)) > room) keep--;
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1])) keep--;
        return (text[..keep].TrimEnd() + "…", MIN_TITLE_PX);
    }

    /// <summary>
    /// The text's width in ems of the bundled bold face, by glyph class, each a little over its true
    /// advance, so that the estimate never falls short of the drawn line.
    /// </summary>
    public static float EmWidth(ReadOnlySpan<char> text)
    {
        float w = 0f;
        foreach (char c in text)
            w += c switch
            {
                ' ' or 'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.40f,
                'f' or 't' or 'r' or 'I' or 'J' or '(' or ')' or '-' or '"' => 0.56f,
                'm' or 'w' or 'M' or 'W' or '@' or '%' or '&' => 1.14f,
                >= 'A' and <= 'Z' => 0.88f,
                (>= 'a' and <= 'z') or (>= '0' and <= '9') => 0.74f,
                _ => 1.05f,
            };
        return w;
    }

    /// <summary>Maps name their figures in lower case ("steam train"); on the banner it reads as a name.</summary>
    private static string BannerText(string title) => title.Length == 0 ? "" : char.ToUpperInvariant(title[0]) + title[1..];

    private void Hide()
    {
        isShown = false;
        isLeaving = false;
        pBanner.SetActive(false);
        HideShines();
    }

    private void HideShines()
    {
        foreach (var o in shines)
        {
            o.SetActive(false);
            spareShines.Add(o);
        }
        shines.Clear();
    }

    /// <summary>
    /// A shine object under <paramref name="parent"/>, hidden: one kept from an earlier level when
    /// there is one, so the moment a level is finished creates nothing.
    /// </summary>
    private GameObject SpareShine(GameObject? parent)
    {
        while (spareShines.Count > 0)
        {
            var o = spareShines[^1];
            spareShines.RemoveAt(spareShines.Count - 1);
            if (!Reusable(o)) continue;
            o.SetParent(parent, keepWorldPosition: false);
            return o;
        }
        return MakeShine(parent);
    }

    /// <summary>A kept shine object can serve again unless it went with a layer that was taken down.</summary>
    private static bool Reusable(GameObject o) => !o.IsDestroyed && o.GetComponent<SpriteRenderer>() != null;

    private GameObject MakeShine(GameObject? parent)
    {
        var made = Scene.CreateObject("Shine", parent);
        made.AddComponent(new SpriteRenderer { SortingOrder = SHINE_ORDER });
        made.SetActive(false);
        return made;
    }

    /// <summary>
    /// One shine object for each piece of the level on the board, made now, as the level comes in,
    /// where there are too few: the frame of the last drop then only shows them.
    /// </summary>
    private void PrepareShines(CBoard board)
    {
        int need = board.pTiles.Count;
        shines.EnsureCapacity(need);
        spareShines.RemoveAll(static o => !Reusable(o));
        spareShines.EnsureCapacity(need);
        var parent = need > 0 ? board.pTiles[0].Parent : null;
        // Under the ones kept, the first made on top: they are taken in the order they would have been
        // made in, so overlapping shines are drawn in the same order.
        for (int have = spareShines.Count + shines.Count; have < need; have++) spareShines.Insert(0, MakeShine(parent));
    }

    private void AnimateStars()
    {
        for (int i = 0; i < pStars.Length && i < starScales.Length; i++)
        {
            float t = Math.Clamp((fTime - i * STAR_STEP) / STAR_POP, 0f, 1f);
            // grows past its size and settles: a small pop per star, in order
            float k = i < iEarned ? (t < 0.7f ? t / 0.7f * 1.25f : 1.25f - (t - 0.7f) / 0.3f * 0.25f) : 1f;
            pStars[i].Transform.LocalScale = starScales[i] * k;
        }
    }

    private void AnimateShine()
    {
        // Up at once with the last piece, then fading out: quick in, gentle out.
        float t = fTime / SHINE_TIME;
        float a = t >= 1f ? 0f : SHINE_PEAK * (1f - t) * (1f - t);
        for (int i = 0; i < shines.Count; i++)
        {
            var r = shines[i].GetComponent<SpriteRenderer>();
            if (r != null) r.Color = r.Color.WithAlpha(a);
        }
    }

    /// <summary>The title is drawn in screen space: keep it on the banner as the layer slides.</summary>
    private void PlaceTitle()
    {
        var label = pBanner.GetComponent<TextLabel>();
        if (label == null || cam == null) return;
        var p = pBanner.Transform.Position;
        float up = Title.Length == 0 ? 0f : vBannerSize.Y * 0.17f;
        var s = cam.WorldToScreen(new Vector3(p.X, p.Y + up, p.Z));
        var screen = Scene.Screen;
        label.Position = new Vector3(s.X / screen.Width, s.Y / screen.Height, label.Position.Z);
    }
}

using System.Numerics;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Ui;

namespace Silhouette.Board;

/// <summary>
/// The finished level's moment: as soon as the last piece lands, the figure's name (the map's title)
/// and the stars this play earned stand on a banner over the silhouette, and a shine runs across the
/// placed pieces from left to right. The banner lies on the pattern layer and the shine on the piece
/// layer, so both leave with the board's slide out and the slide's timing is the rules' own. It only
/// watches the board: the slide to the next level starting is its cue, any other slide ends it.
/// </summary>
public sealed class CFinish : Component
{
    /// <summary>The banner, a child of the pattern layer; the title's TextLabel is on it.</summary>
    public GameObject pBanner = null!;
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
    /// <summary>When the shine starts after the last drop, how long it takes to cross, and how wide its band is.</summary>
    public const float SHINE_DELAY = 0.1f;
    public const float SHINE_TIME = 0.55f;
    public const float SHINE_BAND = 2.2f;
    public const float SHINE_PEAK = 0.7f;
    /// <summary>Each earned star pops in this long after the one before.</summary>
    public const float STAR_STEP = 0.12f;
    public const float STAR_POP = 0.18f;

    private bool isShown;
    private float fTime;
    private int iEarned;
    private float shineLeft, shineRight;
    private readonly List<GameObject> shines = new();
    private readonly List<GameObject> shinePieces = new();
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
        if (finishing && !isShown) Show(board);
        else if (!finishing && isShown) Hide();
        if (!isShown) return;
        fTime += Scene.Time.DeltaTime;
        AnimateStars();
        AnimateShine();
        PlaceTitle();
    }

    private void Show(CBoard board)
    {
        isShown = true;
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
            label.Text = ReferenceEquals(board.xml, bannerTextFor) ? bannerText : BannerText(Title);
            // One line across the banner: the font shrinks for a long name (bold lower-case glyphs run about 0.55 em wide).
            float widthPx = vBannerSize.X * 0.86f * fPixelsPerUnit;
            int byWidth = Title.Length == 0 ? int.MaxValue : (int)(widthPx / (0.55f * Title.Length));
            label.FontSize = Math.Max(10, Math.Min((int)(h * 0.36f * fPixelsPerUnit), byWidth));
        }
        for (int i = 0; i < pStars.Length; i++)
        {
            var r = pStars[i].GetComponent<SpriteRenderer>();
            if (r != null) r.Sprite = i < iEarned ? starSprite : starEmptySprite;
            // Without a title the stars stand in the middle of the banner.
            var sp = pStars[i].Transform.LocalPosition;
            pStars[i].Transform.LocalPosition = sp with { Y = Title.Length == 0 ? 0f : -h * 0.2f / pBanner.Transform.LocalScale.Y };
        }

        shineLeft = left;
        shineRight = right;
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
            shinePieces.Add(t);
        }
        AnimateStars();
        PlaceTitle();
    }

    private XMLLevelReader? bannerTextFor;
    private string bannerText = "";

    /// <summary>Maps name their figures in lower case ("steam train"); on the banner it reads as a name.</summary>
    private static string BannerText(string title) => title.Length == 0 ? "" : char.ToUpperInvariant(title[0]) + title[1..];

    private void Hide()
    {
        isShown = false;
        pBanner.SetActive(false);
        foreach (var o in shines)
        {
            o.SetActive(false);
            spareShines.Add(o);
        }
        shines.Clear();
        shinePieces.Clear();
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
        shinePieces.EnsureCapacity(need);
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
        float t = (fTime - SHINE_DELAY) / SHINE_TIME;
        float front = shineLeft - SHINE_BAND + (shineRight - shineLeft + 2f * SHINE_BAND) * Math.Clamp(t, 0f, 1f);
        for (int i = 0; i < shines.Count; i++)
        {
            var r = shines[i].GetComponent<SpriteRenderer>();
            if (r == null) continue;
            float x = shinePieces[i].Transform.LocalPosition.X;
            float a = t <= 0f || t >= 1f ? 0f : SHINE_PEAK * MathF.Max(0f, 1f - MathF.Abs(x - front) / SHINE_BAND);
            r.Color = r.Color.WithAlpha(a);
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

/*
 * Runs a list screen whose content comes from a background job. Open and Reload start the job and
 * empty the list; Update polls it and TakeList moves the result into levels, then Show redraws the
 * cards. The methods share levels, page, chosen and status, and a change to these reaches the
 * cards and texts only through Show. A non-null job means loading, during which SetEnabled turns
 * play, edit and delete off. Playing and editing hide pView and hand over to the maker received in
 * Open.
 */
using System.Numerics;
using Silhouette.Level;
using Silhouette.Maker;
using Silhouette.Platform;
using Silhouette.Puzzle;
using Silhouette.Shell;

namespace Silhouette.Ui;

/// <summary>
/// The player's own levels: every map of the levels folder with its picture, its title and its best
/// stars, or, for a file that cannot be played, its name and the reason. The folder is read on a
/// background job (a spinner turns meanwhile), so a slow disk or a large map never holds a frame.
/// Play, edit (back in the maker) and delete (asks first) act on the chosen level.
/// </summary>
public sealed partial class CMyLevels : Component
{
    public Camera cam = null!;
    public GameObject pView = null!;
    public BoardConfig mapConfig = null!;
    /// <summary>
    /// Indexed by the cell code of a CellShape; code 0 is an empty cell and is not drawn.
    /// </summary>
    public Sprite?[] pCellSprites = new Sprite?[6];
    public Sprite? pStar, pStarEmpty;

    /// <summary>The list's card slots of one page, top first.</summary>
    public Slot[] pSlots = Array.Empty<Slot>();
    public MakerButton pPlay = null!, pEdit = null!, pDelete = null!, pPrev = null!, pNext = null!, pBack = null!;
    /// <summary>
    /// The order is also the keyboard's: focus 1 is the first button here.
    /// </summary>
    public List<MakerButton> pButtons = new();
    public TextLabel pStatus = null!, pHeader = null!, pEmpty = null!, pEmpty2 = null!;
    /// <summary>
    /// Objects that Update hides while the dialog is open and shows again afterwards.
    /// </summary>
    public List<GameObject> pWords = new();
    public GameObject pSpinner = null!;
    public MakerDialog dialog = null!;

    /// <summary>One card of the list and what it shows.</summary>
    public sealed class Slot
    {
        public GameObject Root = null!;
        public SpriteRenderer Card = null!;
        public Vector2 Size;
        public GameObject Picture = null!;
        public List<SpriteRenderer> Cells = new();
        public SpriteRenderer[] Stars = Array.Empty<SpriteRenderer>();
        public TextLabel Title = null!, Line = null!, Middle = null!;
        /// <summary>About how many characters of the small lines fit across the card.</summary>
        public int LineChars = 40;
        /// <summary>
        /// The room for the silhouette; DrawPicture picks the cell size so that the whole shape
        /// fits inside.
        /// </summary>
        public Vector2 PictureBox;
        public Vector2 Centre => new(Root.Transform.Position.X, Root.Transform.Position.Y);
        /// <summary>
        /// Edges count as inside; a card hidden because the page has no level for it holds no
        /// point.
        /// </summary>
        public bool Contains(Vector3 w) => Root.ActiveInHierarchy && MathF.Abs(w.X - Centre.X) <= Size.X * 0.5f && MathF.Abs(w.Y - Centre.Y) <= Size.Y * 0.5f;
    }

    private CMaker? maker;
    /// <summary>
    /// Non-null from Reload until TakeList or Back clears it; the header, the spinner and the
    /// buttons all take this as loading.
    /// </summary>
    private PuzzleJob<List<MyLevel>>? job;
    private List<MyLevel> levels = new();
    /// <summary>
    /// The page counts from 0. The choice is an index into levels, not into the page's slots, and
    /// -1 means none.
    /// </summary>
    private int page, chosen = -1;
    private readonly ButtonPointer pointer = new();
    private string status = "";

    public bool IsShown => pView.ActiveSelf;
    public IReadOnlyList<MyLevel> Levels => levels;
    public bool IsLoading => job != null;
    public int Chosen => chosen;
    public string StatusText => pStatus.Text;

    /// <summary>
    /// Zero while no slots are set, which is why the divisions by it use at least 1.
    /// </summary>
    public int PerPage => pSlots.Length;

    public void Open(CMaker from)
    {
        maker = from;
        pView.SetActive(true);
        pointer.Reset();
        Reload();
    }

    /// <summary>Reads the folder afresh on a background job.</summary>
    public void Reload()
    {
        // A job still running from an earlier call is dropped, so only the newest reading can
        // reach TakeList.
        job?.Cancel();
        // The paths and the config are read here, before the job starts, so the job's function
        // does not reach into the scene.
        var folder = MyLevels.FolderOf(Scene.Files.DataPath);
        var bundle = Scene.Resources.Root;
        var config = mapConfig;
        job = PuzzleJob<List<MyLevel>>.Start(token => MyLevels.List(folder, bundle, config, (shape, tray) => Unsolvable(shape, tray, token)));
        // The list is emptied at once, so nothing old can be played or deleted during the reading.
        // The page and the choice stay as they are, and TakeList fits them to the new list.
        levels = new List<MyLevel>();
        Show();
    }

    /// <summary>Why a well-formed map still cannot be finished, or null: its pieces do not fill the silhouette in any way.</summary>
    public static string? Unsolvable(CellShape shape, IReadOnlyList<int> tray, CancellationToken token)
    {
        var s = MakerCutter.ToShape(shape);
        // Must come before the area check: the message below looks each piece up by its number,
        // which has to lie in 1 to PieceSet.Count.
        if (tray.Any(p => p < 1 || p > PieceSet.Count)) return "it holds a piece the game does not have";
        if (!Analyser.AreaMatches(s, tray))
        {
            // Areas are counted in half squares, so 25 halves are reported as 12.5 squares.
            int pieces = tray.Sum(p => PieceSet.Of(p).Halves);
            return $"its pieces cover {pieces / 2.0:0.#} squares, the silhouette {s.Halves / 2.0:0.#}";
        }
        // The search has a work limit. If it runs out, nothing is proved either way, so the map is
        // not reported as unsolvable; only a finished search with no solution gives the reason.
        var count = Analyser.Solutions(s, tray, 1, 5_000_000, token);
        return !count.OutOfWork && count.Solutions == 0 ? "its pieces do not fill the silhouette in any way" : null;
    }

    public void Back()
    {
        // With a question open, going back only closes the question; the next call leaves the
        // screen.
        if (dialog.IsOpen) { dialog.Dismiss(); return; }
        job?.Cancel();
        job = null;
        pView.SetActive(false);
        maker?.ShowAgain();
    }

    public override void Update()
    {
        if (!pView.ActiveSelf) return;
        var input = Scene.Input;
        var world = cam.ScreenToWorld(input.PointerPosition);
        if (job != null)
        {
            pSpinner.Transform.LocalEulerAngles = new Vector3(0f, 0f, pSpinner.Transform.LocalEulerAngles.Z - 270f * Scene.Time.DeltaTime);
            // Taken before the lines below, so the spinner goes and the buttons wake in the same
            // frame the list arrives.
            if (job.IsDone) TakeList();
        }
        pSpinner.SetActive(job != null);
        foreach (var w in pWords)
            if (w.ActiveSelf == dialog.IsOpen) w.SetActive(!dialog.IsOpen);
        if (dialog.IsOpen)
        {
            dialog.Step(input, world);
            return;
        }
        // Refreshed before the pointer step, so that a press is judged by the present state of the
        // list and the job.
        SetEnabled();
        var fired = pointer.Step(pButtons, input, world);
        // A fired button ends the frame here, so the same input cannot also choose a card.
        if (fired != null) { fired.Press(); return; }
        if (input.PointerPressed)
            for (int i = 0; i < pSlots.Length; i++)
                if (pSlots[i].Contains(world)) { Choose(page * PerPage + i); break; }
    }

    private void TakeList()
    {
        var done = job!;
        // Cleared first, because Show and SetEnabled read it to tell whether the list is still
        // loading.
        job = null;
        if (done.Failure is { } e)
        {
            Scene.Log.Error("my levels: the list failed: " + e);
            Say("The levels folder could not be read");
        }
        // A failed job yields no list, so the screen falls back to an empty one under the message
        // set above.
        levels = done.TryTake(out var list) ? list : new List<MyLevel>();
        // The list may have shrunk: with 5 cards a page, 10 levels left and page 2 open, the last
        // page is (10 - 1) / 5 = 1. The choice is cut to the last level in the same way, or to -1
        // when none is left.
        page = Math.Clamp(page, 0, Math.Max(0, (levels.Count - 1) / Math.Max(1, PerPage)));
        if (chosen >= levels.Count) chosen = levels.Count - 1;
        if (chosen < 0 && levels.Count > 0) chosen = 0;
        Show();
    }

    public void Choose(int index)
    {
        // Out of range is ignored rather than clamped; while loading the list is empty, so every
        // index is refused.
        if (index < 0 || index >= levels.Count) return;
        chosen = index;
        page = index / Math.Max(1, PerPage);
        Show();
    }

    /// <summary>
    /// Only stores the text; it appears at the next Show and stays until another call replaces it,
    /// also across a Reload.
    /// </summary>
    private void Say(string text) => status = text;

    /// <summary>The page's cards, the header and the buttons for what is there now.</summary>
    private void Show()
    {
        // Rounded up: 11 levels at 5 a page give 15 / 5 = 3 pages. An empty list counts as one
        // page here.
        int pages = Math.Max(1, (levels.Count + PerPage - 1) / Math.Max(1, PerPage));
        pHeader.Text = job != null ? "My levels: reading the folder…"
            : levels.Count == 0 ? "My levels" : $"My levels: {levels.Count} {(levels.Count == 1 ? "map" : "maps")}{(pages > 1 ? $", page {page + 1} of {pages}" : "")}";
        pStatus.Text = status;
        bool empty = job == null && levels.Count == 0;
        pEmpty.Text = empty ? "No levels yet: make one in the maker, then Save it" : "";
        pEmpty2.Text = empty ? "Maps copied into " + MyLevels.FolderOf(Scene.Files.DataPath) + " show here too" : "";
        var book = maker?.Stars;
        for (int i = 0; i < pSlots.Length; i++)
        {
            int index = page * PerPage + i;
            var slot = pSlots[i];
            bool shown = index < levels.Count;
            slot.Root.SetActive(shown);
            if (!shown) continue;
            var level = levels[index];
            slot.Card.Color = index == chosen ? new Color(0.86f, 0.93f, 0.92f, 1f) : Color.White;
            slot.Title.Text = level.Title;
            // -1 stands for no result to show; the stars are then hidden, whereas 0 shows them all
            // empty.
            int stars = level.Playable && book != null ? book.Get(level.Key) : -1;
            if (level.Playable)
            {
                slot.Middle.Text = "";
                slot.Line.Text = level.FileName + (stars < 0 ? ", not solved yet" : "");
            }
            else
            {
                // The reason in the room of the stars and the line under it, cut short past that.
                var (first, second) = Wrap(level.FileName + ": " + level.Problem, slot.LineChars);
                slot.Middle.Text = first;
                slot.Line.Text = second;
            }
            slot.Line.Color = level.Playable ? Color.FromBytes(0x4a, 0x55, 0x70) : Color.FromBytes(0xc2, 0x3e, 0x2c);
            for (int s = 0; s < slot.Stars.Length; s++)
            {
                slot.Stars[s].GameObject.SetActive(level.Playable && stars >= 0);
                slot.Stars[s].Sprite = s < stars ? pStar : pStarEmpty;
            }
            DrawPicture(slot, level.Shape);
        }
        SetEnabled();
    }

    private void SetEnabled()
    {
        var level = chosen >= 0 && chosen < levels.Count ? levels[chosen] : null;
        bool idle = job == null;
        pPlay.Enabled = idle && level is { Playable: true };
        // Being playable is not required: a map whose pieces do not fit can still be edited,
        // provided its shape was read, has cells and fits the maker's canvas.
        pEdit.Enabled = idle && level?.Shape is { Width: <= MakerCanvas.Columns, Height: <= MakerCanvas.Rows } && level.Shape.CellCount > 0;
        pDelete.Enabled = idle && level != null && level.Path.Length > 0;
        // Zero for an empty list, so both page buttons are hidden while loading.
        int pages = (levels.Count + PerPage - 1) / Math.Max(1, PerPage);
        pPrev.Object.SetActive(pages > 1);
        pNext.Object.SetActive(pages > 1);
        pPrev.Enabled = page > 0;
        pNext.Enabled = page < pages - 1;
    }

    /// <summary>Two lines of at most <paramref name="width"/> characters, broken at a blank; what does not fit ends in "…".</summary>
    public static (string First, string Second) Wrap(string text, int width)
    {
        width = Math.Max(8, width);
        if (text.Length <= width) return (text, "");
        // The search starts at index width, so a blank just after a full line counts. For "level
        // seven is bad" at width 10 the cut is 5, giving "level" and "seven is…".
        int cut = text.LastIndexOf(' ', width);
        // Without a blank, or with one in the first half only, the line is cut hard at the width,
        // so a long file name does not leave it nearly empty.
        if (cut < width / 2) cut = width;
        var first = text[..cut].TrimEnd();
        var rest = text[cut..].TrimStart();
        if (rest.Length > width) rest = rest[..(width - 1)].TrimEnd() + "…";
        return (first, rest);
    }

    /// <summary>The silhouette drawn small on the card from the board's own cell pictures.</summary>
    private void DrawPicture(Slot slot, CellShape? shape)
    {
        int n = shape == null ? 0 : shape.CellCount;
        // The cell objects are kept and reused: the pool grows to the largest shape this card has
        // shown, and the spare ones are hidden at the end.
        while (slot.Cells.Count < n)
        {
            var o = Scene.CreateObject("Cell", slot.Picture);
            slot.Cells.Add(o.AddComponent(new SpriteRenderer { SortingOrder = MakerOrder.Icon }));
        }
        int used = 0;
        if (shape != null && n > 0)
        {
            // The tighter side decides: a shape 4 wide and 2 high in a 2 by 2 box gets cells of
            // min(0.5, 1) = 0.5.
            float cell = MathF.Min(slot.PictureBox.X / shape.Width, slot.PictureBox.Y / shape.Height);
            var c0 = slot.Picture.Transform.Position;
            float scale = cell / 0.88f;
            for (int r = 0; r < shape.Height; r++)
                for (int c = 0; c < shape.Width; c++)
                {
                    int code = shape[c, r];
                    if (code == 0) continue;
                    var pic = slot.Cells[used++];
                    pic.Sprite = pCellSprites[code];
                    pic.GameObject.SetActive(true);
                    // Centred on the picture: in a shape 4 wide, column 0 lies 1.5 cells to the
                    // left. Row 0 is the top one, hence the minus on y.
                    pic.Transform.Position = new Vector3(c0.X + (c - (shape.Width - 1) * 0.5f) * cell, c0.Y - (r - (shape.Height - 1) * 0.5f) * cell, 0f);
                    pic.Transform.LocalScale = new Vector3(scale, scale, 1f);
                }
        }
        for (int i = used; i < slot.Cells.Count; i++) slot.Cells[i].GameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ the buttons

    public void PressPlay()
    {
        // Checked here as well as in SetEnabled, because Enter on the list calls this without
        // looking at the button.
        if (maker == null || chosen < 0 || chosen >= levels.Count || !levels[chosen].Playable) return;
        var level = levels[chosen];
        // Loaded again from disk, since the file may have changed or gone after the list was read;
        // on failure the list is read afresh.
        var (map, problem) = MapFile.TryLoad(level.Path, Scene.Resources.Root, mapConfig);
        if (map == null)
        {
            Say("It cannot be played now: " + (problem ?? "it cannot be read"));
            Reload();
            return;
        }
        pView.SetActive(false);
        maker.PlayLevel(map, level.Key, () =>
        {
            pView.SetActive(true);
            int stars = maker.lastStars;
            // The stars must not exceed 3, or the count of empty ones turns negative and the
            // string constructor throws. Two stars give ★★☆; a negative value clears the status.
            Say(stars >= 0 ? $"Solved {level.Title}! " + new string('★', stars) + new string('☆', 3 - stars) : "");
            Show();
        });
    }

    public void PressEdit()
    {
        if (maker == null || chosen < 0 || chosen >= levels.Count || levels[chosen].Shape == null) return;
        var level = levels[chosen];
        pView.SetActive(false);
        maker.Edit(level.Shape!, level.Title);
    }

    public void PressDelete()
    {
        if (chosen < 0 || chosen >= levels.Count || levels[chosen].Path.Length == 0) return;
        var level = levels[chosen];
        // The level itself is captured, not its index, so the answer acts on the file named in the
        // question.
        dialog.Ask($"Delete {level.FileName}?\nThis cannot be undone.", "Delete", "Keep", () => Delete(level));
    }

    private void Delete(MyLevel level)
    {
        try
        {
            // Only what the list shows: a plain file or a link (the link goes, never what it points at).
            var info = new FileInfo(level.Path);
            // File.Delete does not complain about a missing file, so that case is raised here. A
            // link passes whether or not its target exists.
            if (info.LinkTarget == null && !info.Exists) throw new IOException("it is gone already");
            File.Delete(level.Path);
            Say("Deleted " + level.FileName);
            Scene.Log.Info("my levels: deleted " + level.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("Could not delete " + level.FileName + ": " + e.Message);
        }
        // Runs after a failure too, so the list again matches what is in the folder.
        Reload();
    }

    public void PressPage(int step)
    {
        int pages = (levels.Count + PerPage - 1) / Math.Max(1, PerPage);
        // Held at the ends without wrapping; on the last page a further step changes nothing, and
        // the choice stays too.
        int next = Math.Clamp(page + step, 0, Math.Max(0, pages - 1));
        if (next == page) return;
        page = next;
        // The first level of the new page becomes the chosen one, so the choice stays on the
        // visible page.
        chosen = Math.Min(levels.Count - 1, page * PerPage);
        Show();
    }
}

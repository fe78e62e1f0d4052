using System.Numerics;
using Silhouette.Board;
using Silhouette.Level;
using Silhouette.Maker;
using Silhouette.Platform;
using Silhouette.Puzzle;
using Silhouette.Shell;

namespace Silhouette.Ui;

/// <summary>
/// The puzzle maker: a grid to paint a silhouette on (mouse drags or the keyboard's cell cursor), the
/// palette, undo and redo, the live word on the shape, the difficulty, the cut on a background job
/// (a spinner turns, the frame never waits, the back key cancels), the pieces in a tray with the
/// analyser's word, the title, and play on the real board, saving, share codes and the list of the
/// player's own levels. It stands over the main menu like the other screens of the menu's row; its
/// object stays up while its view is hidden, so it can watch a level it called the board up for.
/// </summary>
public sealed partial class CMaker : Component, IMenuScreen
{
    public Camera cam = null!;
    /// <summary>Everything the screen shows; the object with this component stays active.</summary>
    public GameObject pView = null!;
    public GameObject? pMenu;
    /// <summary>How the board reads a map (its tile ids and sizes).</summary>
    public BoardConfig mapConfig = null!;

    public readonly MakerCanvas canvas = new();
    /// <summary>World centre of the grid's top-left cell, and one cell's side.</summary>
    public Vector2 gridTopLeft;
    public float fCell = 0.9f;
    public SpriteRenderer[] pPaint = Array.Empty<SpriteRenderer>();
    public SpriteRenderer pGhost = null!;
    /// <summary>The board's pattern pictures by cell code (index 0 unused).</summary>
    public Sprite?[] pCellSprites = new Sprite?[6];
    public Sprite?[] pPieceSprites = Array.Empty<Sprite?>();

    public MakerButton[] pTools = Array.Empty<MakerButton>();
    public MakerButton[] pLevels = Array.Empty<MakerButton>();
    public MakerButton pTitle = null!, pUndo = null!, pRedo = null!, pClear = null!, pCut = null!,
        pPlay = null!, pSave = null!, pCopy = null!, pPaste = null!, pMyLevels = null!, pBack = null!;
    public List<MakerButton> pButtons = new();
    public TextLabel pWord = null!, pStatus = null!, pHeader = null!, pTrayNote = null!;
    /// <summary>Every word of the screen, hidden while a dialog stands over it.</summary>
    public List<GameObject> pWords = new();
    public GameObject pTray = null!;
    public Vector2 trayCentre, trayBand;
    public GameObject pSpinner = null!;
    public MakerDialog dialog = null!;

    public PaintTool tool = PaintTool.Square;
    public MakerDifficulty difficulty = MakerDifficulty.Medium;
    public string title = "";
    public bool isEditingTitle;
    public PuzzleJob<CutOutcome>? job;
    public MadePuzzle? made;
    /// <summary>Where the keyboard's cell cursor stands.</summary>
    public int iCursorCol = 5, iCursorRow = 3;

    private readonly ButtonPointer pointer = new();
    private bool isPainting;
    private (int c, int r) lastCell;
    private int shownVersion = -1;
    private ShapeWord word;
    private float statusLeft;
    private string madeWord = "";

    /// <summary>How long a status line stays, seconds.</summary>
    public const float STATUS_SECONDS = 4f;

    public bool IsOpen => pView.ActiveSelf || isPlaying || (MyLevelsScreen?.IsShown ?? false);

    internal CMyLevels? MyLevelsScreen => Scene.Find<CMyLevels>(Tags.MyLevels);

    internal StarsBook Stars => stars ??= LoadStars();
    private StarsBook? stars;

    private StarsBook LoadStars()
    {
        var book = new StarsBook(Scene.Files);
        book.Load();
        if (book.Problem != null) Scene.Log.Warning(book.Problem);
        return book;
    }

    public string LevelsFolder => MyLevels.FolderOf(Scene.Files.DataPath);

    // ------------------------------------------------------------------ opening and closing

    public void OpenFromMenu()
    {
        pView.SetActive(true);
        pointer.Reset();
        isPainting = false;
        shownVersion = -1;
        Refresh();
    }

    /// <summary>Opened by the command line: the main menu waits hidden under it.</summary>
    public void OpenAtLaunch(bool myLevels, string? code = null)
    {
        pMenu?.SetActive(false);
        if (myLevels) MyLevelsScreen?.Open(this);
        else OpenFromMenu();
        if (code == null) return;
        var (shared, problem) = ShareCode.Read(code);
        if (shared != null) TakeShared(shared);
        else Say(problem ?? "That is not a puzzle code");
    }

    /// <summary>The back key: a running cut stops, then a dialog closes, then typing ends, then the screen goes.</summary>
    public void CloseToMenu()
    {
        if (isPlaying) return;
        var list = MyLevelsScreen;
        if (list != null && list.IsShown)
        {
            list.Back();
            return;
        }
        if (job != null) { CancelCut(); return; }
        if (dialog.IsOpen) { dialog.Dismiss(); return; }
        if (isEditingTitle) { EndTitle(); return; }
        canvas.EndStroke();
        isPainting = false;
        pView.SetActive(false);
        if (pMenu != null)
        {
            pMenu.SetActive(true);
            pMenu.GetComponent<CMenu>()?.Show();
        }
    }

    /// <summary>Everything the maker has open closes at once, and the main menu comes back.</summary>
    public void LeaveToMenu()
    {
        for (int i = 0; i < 6 && IsOpen && !isPlaying; i++) CloseToMenu();
    }

    // ------------------------------------------------------------------ the frame

    public override void Update()
    {
        if (isPlaying) { WatchPlay(); return; }
        if (!pView.ActiveSelf) return;
        PollCut();
        var input = Scene.Input;
        var world = cam.ScreenToWorld(input.PointerPosition);
        if (statusLeft > 0f && (statusLeft -= Scene.Time.DeltaTime) <= 0f) pStatus.Text = "";

        if (job != null) pSpinner.Transform.LocalEulerAngles = new Vector3(0f, 0f, pSpinner.Transform.LocalEulerAngles.Z - 270f * Scene.Time.DeltaTime);
        pSpinner.SetActive(job != null);
        ShowWords(!dialog.IsOpen);
        if (dialog.IsOpen)
        {
            dialog.Step(input, world);
            return;
        }

        TakeTyping(input.TypedText);
        if (input.PointerPressed && isEditingTitle && !pTitle.Contains(world)) EndTitle();
        var fired = pointer.Step(pButtons, input, world);
        if (fired != null) fired.Press();
        else if (!pointer.Armed) Paint(input, world);
        if (shownVersion != canvas.Version) Refresh();
        else SetEnabled();
        ShowGhost(world);
    }

    private void ShowWords(bool shown)
    {
        foreach (var w in pWords)
            if (w.ActiveSelf != shown) w.SetActive(shown);
        bool note = shown && made == null;
        if (pTrayNote.GameObject.ActiveSelf != note) pTrayNote.GameObject.SetActive(note);
    }

    /// <summary>The cell under a world point, or (−1, −1).</summary>
    public (int c, int r) CellAt(Vector3 world)
    {
        float fx = (world.X - gridTopLeft.X) / fCell + 0.5f, fy = (gridTopLeft.Y - world.Y) / fCell + 0.5f;
        int c = (int)MathF.Floor(fx), r = (int)MathF.Floor(fy);
        return c >= 0 && r >= 0 && c < MakerCanvas.Columns && r < MakerCanvas.Rows ? (c, r) : (-1, -1);
    }

    public Vector3 CellCentre(int c, int r) => new(gridTopLeft.X + c * fCell, gridTopLeft.Y - r * fCell, 0f);

    private void Paint(Input input, Vector3 world)
    {
        var cell = CellAt(world);
        if (input.PointerPressed && cell.c >= 0 && job == null)
        {
            canvas.BeginStroke();
            isPainting = true;
            lastCell = cell;
            canvas.Paint(cell.c, cell.r, tool);
            iCursorCol = cell.c;
            iCursorRow = cell.r;
        }
        else if (isPainting && input.PointerHeld && cell.c >= 0 && cell != lastCell)
        {
            // A fast drag skips cells between two frames: paint the straight run between them.
            int steps = Math.Max(Math.Abs(cell.c - lastCell.c), Math.Abs(cell.r - lastCell.r));
            for (int i = 1; i <= steps; i++)
            {
                int c = lastCell.c + (int)MathF.Round((cell.c - lastCell.c) * i / (float)steps);
                int r = lastCell.r + (int)MathF.Round((cell.r - lastCell.r) * i / (float)steps);
                canvas.Paint(c, r, tool);
            }
            lastCell = cell;
        }
        if (isPainting && (input.PointerReleased || !input.PointerHeld))
        {
            canvas.EndStroke();
            isPainting = false;
        }
    }

    /// <summary>The tool's picture, faint, on the cell under the mouse: what a press will paint.</summary>
    private void ShowGhost(Vector3 world)
    {
        var cell = CellAt(world);
        bool show = cell.c >= 0 && job == null && !isPainting && tool != PaintTool.Eraser;
        pGhost.GameObject.SetActive(show);
        if (!show) return;
        pGhost.Sprite = pCellSprites[MakerCanvas.CodeOf(tool)];
        pGhost.Transform.Position = CellCentre(cell.c, cell.r);
    }

    /// <summary>Typed characters go to the title while it is being typed, else 1 to 6 pick the tool.</summary>
    private void TakeTyping(string typed)
    {
        if (typed.Length == 0) return;
        if (isEditingTitle)
        {
            // Folded as it is typed, as the map reader folds a title: no blank first, one blank between words.
            foreach (char raw in typed)
            {
                char ch = char.IsWhiteSpace(raw) ? ' ' : raw;
                if (char.IsControl(ch) || (ch == ' ' && (title.Length == 0 || title[^1] == ' '))) continue;
                if (TitleLength(title) < Serializer.MaxTitleChars) title += ch;
            }
            ShowTitle();
            return;
        }
        foreach (char ch in typed)
            if (ch is >= '1' and <= '6') SetTool((PaintTool)(ch - '1'));
    }

    /// <summary>Characters as a reader counts them (a surrogate pair is one).</summary>
    private static int TitleLength(string s) => s.Length - s.Count(char.IsLowSurrogate);

    public void SetTool(PaintTool t)
    {
        tool = t;
        for (int i = 0; i < pTools.Length; i++) pTools[i].Selected = i == (int)t;
    }

    public void SetDifficulty(MakerDifficulty d)
    {
        difficulty = d;
        for (int i = 0; i < pLevels.Length; i++) pLevels[i].Selected = i == (int)d;
    }

    // ------------------------------------------------------------------ what the screen shows

    /// <summary>The grid's pictures, the word and the buttons after a change of the shape.</summary>
    public void Refresh()
    {
        shownVersion = canvas.Version;
        for (int r = 0; r < MakerCanvas.Rows; r++)
            for (int c = 0; c < MakerCanvas.Columns; c++)
            {
                int code = canvas[c, r];
                var pic = pPaint[r * MakerCanvas.Columns + c];
                pic.Sprite = code == 0 ? null : pCellSprites[code];
                pic.GameObject.SetActive(code != 0);
            }
        var shape = canvas.Shape();
        word = ShapeWord.Of(shape);
        // A cut belongs to its shape: paint something else and the pieces go.
        if (made != null && !made.Shape.Equals(shape)) SetMade(null);
        ShowWord();
        ShowTitle();
        SetEnabled();
    }

    private void ShowWord()
    {
        if (job != null) pWord.Text = "Cutting… (Esc cancels)";
        else if (made != null) pWord.Text = madeWord;
        else pWord.Text = word.Text;
    }

    private void ShowTitle()
    {
        string caret = isEditingTitle && (int)(Scene.Time.TimeSinceStart * 2) % 2 == 0 ? "|" : isEditingTitle ? " " : "";
        pTitle.Text = title.Length == 0 && !isEditingTitle ? "Title: tap here and type a name" : "Title: " + title + caret;
    }

    private void SetEnabled()
    {
        bool idle = job == null;
        pUndo.Enabled = idle && canvas.CanUndo;
        pRedo.Enabled = idle && canvas.CanRedo;
        pClear.Enabled = idle && !canvas.IsEmpty;
        pCut.Enabled = job != null || word.CanCut;
        pCut.Text = job != null ? "Cancel" : made != null ? "Cut again" : "Cut";
        pPlay.Enabled = pSave.Enabled = pCopy.Enabled = idle && made != null;
        pPaste.Enabled = pMyLevels.Enabled = pBack.Enabled = idle;
        pTitle.Enabled = idle;
        foreach (var b in pTools) b.Enabled = idle;
        foreach (var b in pLevels) b.Enabled = idle;
        if (isEditingTitle) ShowTitle();
    }

    public void Say(string text)
    {
        pStatus.Text = text;
        statusLeft = STATUS_SECONDS;
    }

    public string StatusText => pStatus.Text;
    public string WordText => pWord.Text;

    // ------------------------------------------------------------------ the title

    public void BeginTitle()
    {
        isEditingTitle = true;
        ShowTitle();
    }

    public void EndTitle()
    {
        isEditingTitle = false;
        title = Serializer.TidyTitle(title);
        ShowTitle();
    }

    /// <summary>Backspace in the title: the last character (a surrogate pair whole) goes.</summary>
    public void DeleteTitleChar()
    {
        if (title.Length == 0) return;
        int cut = title.Length >= 2 && char.IsLowSurrogate(title[^1]) ? 2 : 1;
        title = title[..^cut];
        ShowTitle();
    }

    // ------------------------------------------------------------------ cutting

    /// <summary>Where a new cut's seed comes from: chance for a player, a seeded sequence for the bot.</summary>
    public Func<uint> newSeed = MakerCutter.NewSeed;

    public void PressCut()
    {
        if (job != null) { CancelCut(); return; }
        StartCut(newSeed());
    }

    public void StartCut(uint seed)
    {
        if (job != null) return;
        var shape = canvas.Shape();
        if (!ShapeWord.Of(shape).CanCut) return;
        if (isEditingTitle) EndTitle();
        var d = difficulty;
        job = PuzzleJob<CutOutcome>.Start(token => MakerCutter.Cut(shape, d, seed, token));
        Scene.Log.Info($"maker: cutting {shape.CellCount} cells at {MakerCutter.NameOf(d)}, seed {seed}");
        ShowWord();
        SetEnabled();
    }

    public void CancelCut()
    {
        if (job == null) return;
        job.Cancel();
        job = null;
        Say("Cut cancelled");
        ShowWord();
        SetEnabled();
    }

    public bool IsCutting => job != null;

    private void PollCut()
    {
        if (job == null || !job.IsDone) return;
        var done = job;
        job = null;
        if (done.Failure is { } e)
        {
            Scene.Log.Error("maker: the cut failed: " + e);
            Say("The cut failed: try again");
        }
        else if (done.TryTake(out var outcome))
        {
            if (outcome.Puzzle is { } p && p.Shape.Equals(canvas.Shape()))
            {
                SetMade(p);
                Say("Play it, save it, or copy its code for a friend");
                Scene.Log.Info("maker: " + MakerCutter.Word(p));
            }
            else if (outcome.Puzzle == null) Say(outcome.Word);
        }
        ShowWord();
        SetEnabled();
    }

    /// <summary>The made puzzle and its pieces in the tray (or none).</summary>
    public void SetMade(MadePuzzle? p)
    {
        made = p;
        madeWord = p == null ? "" : MakerCutter.Word(p);
        foreach (var child in pTray.Children.ToList()) Scene.Destroy(child);
        if (p == null) { ShowWord(); return; }
        var boxes = MapWriter.TryTray(p.Cut.Tray);
        if (boxes == null) return;
        // Map pixels of the tray: 30 to a piece's cell, which the small piece pictures draw 0.6 units wide.
        const float unitsPerMapPixel = 0.02f;
        float w = boxes.Max(b => b.X + b.W) * unitsPerMapPixel, h = boxes.Max(b => b.Y) * unitsPerMapPixel;
        float k = MathF.Min(1f, MathF.Min(trayBand.X / w, trayBand.Y / h));
        float left = trayCentre.X - w * k * 0.5f, top = trayCentre.Y + h * k * 0.5f;
        foreach (var b in boxes)
        {
            var o = Scene.CreateObject("Tray piece", pTray);
            o.AddComponent(new SpriteRenderer { Sprite = b.Piece - 1 < pPieceSprites.Length ? pPieceSprites[b.Piece - 1] : null, SortingOrder = MakerOrder.Content });
            o.Transform.Position = new Vector3(left + (b.X + b.W * 0.5f) * unitsPerMapPixel * k, top - (b.Y - b.H * 0.5f) * unitsPerMapPixel * k, 0f);
            o.Transform.LocalScale = new Vector3(k, k, 1f);
        }
        ShowWord();
    }

    // ------------------------------------------------------------------ the other buttons

    public void PressClear()
    {
        if (canvas.IsEmpty) return;
        dialog.Ask("Clear the whole grid?\nUndo brings it back.", "Clear", "Keep", () => { canvas.Clear(); Refresh(); });
    }

    public void PressUndo() { if (job == null && canvas.Undo()) Refresh(); }

    public void PressRedo() { if (job == null && canvas.Redo()) Refresh(); }

    public void PressSave()
    {
        if (made == null) return;
        if (Serializer.TidyTitle(title).Length == 0)
        {
            BeginTitle();
            Say("Name your puzzle first: type a title, then Save");
            return;
        }
        EndTitle();
        var name = MyLevels.SafeFileName(title);
        var folder = LevelsFolder;
        if (MyLevels.Exists(Path.Combine(folder, name)))
            dialog.Ask($"There is a level {name} already.\nReplace it, or keep both?", "Replace", "Keep both",
                () => SaveAs(name, replace: true), () => SaveAs(MyLevels.FreeName(folder, name), replace: false));
        else SaveAs(name, replace: false);
    }

    private void SaveAs(string fileName, bool replace)
    {
        if (made == null) return;
        try
        {
            MakerMaps.Save(Scene.Files, LevelsFolder, fileName, MakerMaps.Saved(made, title), Scene.Resources.Root, replace);
            Say("Saved as " + MyLevels.FolderName + "/" + fileName);
            Scene.Log.Info("maker: saved " + Path.Combine(LevelsFolder, fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Scene.Log.Error("maker: could not save " + fileName + ": " + e.Message);
            Say("Could not save: " + e.Message);
        }
    }

    /// <summary>The share code of the made puzzle, or null.</summary>
    public string? ShareText => made == null ? null : ShareCode.Write(new SharedPuzzle(made.Shape, made.Seed, made.Difficulty, Serializer.TidyTitle(title)));

    public void PressCopy()
    {
        var code = ShareText;
        if (code == null) return;
        bool copied = Scene.App.Clipboard.SetText(code);
        Say(copied ? "Code copied: " + code : "No clipboard here: the code is " + code);
        Scene.Log.Info("maker: share code " + code);
    }

    public void PressPaste()
    {
        var (p, problem) = ShareCode.Read(Scene.App.Clipboard.GetText());
        if (p == null)
        {
            Say(problem ?? "That is not a puzzle code");
            return;
        }
        if (!canvas.IsEmpty && !canvas.Shape().Equals(p.Shape))
            dialog.Ask("Put the pasted puzzle in place of your shape?\nUndo brings your shape back.", "Paste", "Cancel", () => TakeShared(p));
        else TakeShared(p);
    }

    /// <summary>A shared puzzle onto the grid and its cut made again from its seed.</summary>
    public void TakeShared(SharedPuzzle p)
    {
        canvas.EndStroke();
        canvas.Load(p.Shape);
        SetDifficulty(p.Difficulty);
        title = p.Title;
        isEditingTitle = false;
        Refresh();
        StartCut(p.Seed);
    }

    /// <summary>A level from the list back on the grid to change it (its title with it).</summary>
    public void Edit(CellShape shape, string levelTitle)
    {
        canvas.EndStroke();
        if (!canvas.Load(shape))
        {
            Say("That level is larger than the maker's grid of 12 × 8");
            return;
        }
        title = Serializer.TidyTitle(levelTitle);
        SetMade(null);
        OpenFromMenu();
        Say("Change it, then cut it again");
    }

    public void PressMyLevels()
    {
        if (job != null) return;
        if (isEditingTitle) EndTitle();
        pView.SetActive(false);
        MyLevelsScreen?.Open(this);
    }

    /// <summary>Back from the list of levels to the maker.</summary>
    public void ShowAgain() => OpenFromMenu();

    public void PressPlay()
    {
        if (made == null) return;
        if (isEditingTitle) EndTitle();
        OutsideMap map;
        try
        {
            map = OutsideMap.FromText("made puzzle", MakerMaps.Embedded(made, title), mapConfig);
        }
        catch (Exception e) when (e is MapReadException or MapContentException or InvalidOperationException)
        {
            Scene.Log.Error("maker: the made level does not build: " + e.Message);
            Say("This puzzle cannot be played: cut it again");
            return;
        }
        PlayLevel(map, MakerMaps.KeyOf(made, title), () => { OpenFromMenu(); SayStars(); });
    }

    private void SayStars()
    {
        if (lastStars >= 0) Say("Solved! " + new string('★', lastStars) + new string('☆', 3 - lastStars));
    }
}

/// <summary>Drawing orders of the maker's screens: over the menu and its row, under the focus ring.</summary>
public static class MakerOrder
{
    public const int Backdrop = 60;
    public const int Panel = 61;
    public const int Cell = 62;
    public const int Content = 63;
    public const int Ghost = 64;
    public const int Icon = 65;
    public const int Spinner = 66;
    public const int Dim = 76;
    public const int Card = 77;
    public const int CardButton = 78;
    public const int CardIcon = 79;
}

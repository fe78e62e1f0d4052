using System.Globalization;
using System.Numerics;
using Silhouette.Board;
using Silhouette.Daily;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Puzzle;
using Silhouette.Shell;

namespace Silhouette.Ui;

/// <summary>
/// The daily puzzle's screen, over the main menu (opened from its row): the chosen day's card (its
/// figure once solved), Play and Share, the current and the longest streak, and a calendar of the last
/// 30 days with the stars of each day played (past days playable, later ones not). The chosen day's
/// puzzle is made on a background job as soon as it is chosen; a spinner shows if Play waits longer
/// than <see cref="SPINNER_DELAY"/>, and the frame never waits. A puzzle plays on the real board as a
/// guest: its finish comes back here, and only the daily's own file is written.
/// </summary>
public sealed partial class CDaily : Component, IMenuScreen, IGuestPlay
{
    public const float SPINNER_DELAY = 0.2f;
    public const int CALENDAR_DAYS = 30, WEEKS = 6;
    public const string COPIED_TEXT = "Copied to the clipboard";
    public const string NOT_COPIED_TEXT = "The clipboard could not be used";

    public Camera cam = null!;
    public AudioClip? click;
    /// <summary>The calendar's today: the machine's local date, or the one the command line fixes.</summary>
    public Func<DateOnly> today = DailyCalendar.Today;
    /// <summary>The day chosen when the screen first opens (the command line's --daily date), else today.</summary>
    public DateOnly? firstChoice;
    public BoardConfig mapConfig = BoardGeometry.MapConfig;
    /// <summary>The run was started on this screen (--daily): a bot at the controls plays the day rather than leaving for the menu.</summary>
    public bool isLaunchScreen;
    public CNotice? notice;
    public GameObject pBoard = null!;

    // The screen's pictures, made by the builder.
    public GameObject pPlay = null!, pShare = null!, pBack = null!, pRing = null!, pTodayRing = null!;
    public GameObject[] pDays = Array.Empty<GameObject>();
    public GameObject[] pDayStars = Array.Empty<GameObject>();
    public GameObject[] pFigureCells = Array.Empty<GameObject>();
    public GameObject[] pSpinner = Array.Empty<GameObject>();
    public TextLabel lDate = null!, lInfo = null!, lStreak = null!, lMonth = null!, lMystery = null!;
    /// <summary>World point to screen fractions, for the labels that follow the calendar's rows.</summary>
    public Func<Vector3, Vector2> toScreen = w => Vector2.Zero;
    /// <summary>The calendar's first row (its world point at the middle column) and the step from row to row.</summary>
    public Vector3 vFirstRow;
    public float fRowPitch = 1.42f;
    public TextLabel[] lDayNumbers = Array.Empty<TextLabel>();
    public Sprite? dayOpen, dayDone, star, starEmpty, playSprite, replaySprite;
    public Sprite?[] cellSprites = new Sprite?[5];
    /// <summary>The box the figure is drawn in on the card (centre, size), world units.</summary>
    public Vector2 vFigureCentre, vFigureBox;

    public static readonly Color Ink = Color.FromBytes(0x1f, 0x29, 0x45);
    public static readonly Color Faint = Color.FromBytes(0x1f, 0x29, 0x45, 0x70);
    public static readonly Color TodayInk = Color.FromBytes(0xc8, 0x4b, 0x33);

    private DailySchedule? schedule;
    private DailyFile? file;
    private bool isOpen, isLoaded, isPlaying;
    private DateOnly chosen, shownToday;
    private readonly Dictionary<DateOnly, DailyMade> made = new();
    private PuzzleJob<DailyMade?>? job;
    private DateOnly jobDate;
    private bool isPlayWaiting;
    private float fWait;
    private double fPlayStart;
    private DailyMade? playingDay;
    private OutsideMap? mapBefore;
    private int iLevelBefore;

    public bool IsOpen => isOpen;
    public bool IsPlaying => isPlaying;
    public DateOnly Chosen => chosen;
    public DailyRecord? Record => file?.Record;
    public DailyFile? File => file;
    /// <summary>Play was pressed and the puzzle is still being made.</summary>
    public bool IsWaiting => isPlayWaiting;
    /// <summary>A day's puzzle is being made in the background now.</summary>
    public bool IsMaking => job != null && !job.IsDone;
    public bool SpinnerShown => pSpinner.Length > 0 && pSpinner[0].ActiveSelf;
    /// <summary>The day's puzzle made so far, if it is.</summary>
    public DailyMade? MadeFor(DateOnly date) => made.TryGetValue(date, out var m) ? m : null;

    public override void Start()
    {
        if (!isOpen) GameObject.SetActive(false);
    }

    /// <summary>Reads the catalogue and the daily file the first time the screen opens.</summary>
    private void EnsureLoaded()
    {
        if (isLoaded) return;
        isLoaded = true;
        schedule = DailyCatalogue.Schedule(Scene.Resources, out var problem);
        if (problem != null) Scene.Log.Error(problem);
        file = new DailyFile(Scene.Files, Scene.Log);
        file.Load();
    }

    public void OpenFromMenu()
    {
        EnsureLoaded();
        isOpen = true;
        GameObject.SetActive(true);
        shownToday = today();
        Choose(firstChoice is { } d && d <= shownToday ? d : shownToday);
        firstChoice = null;
        Scene.Find<CGame>(Tags.Game)?.SetState(CGame.STATE_MAIN_MENU);
    }

    public void CloseToMenu()
    {
        isOpen = false;
        isPlayWaiting = false;
        job?.Cancel();
        job = null;
        GameObject.SetActive(false);
        Scene.Find<CMenu>(Tags.MainMenu)?.Show();
    }

    public override void Update()
    {
        if (!isOpen || isPlaying) return;
        // Midnight passed while the screen stood open: the calendar moves on.
        if (today() != shownToday)
        {
            bool onToday = chosen == shownToday;
            shownToday = today();
            if (onToday) Choose(shownToday);
            else Refresh();
        }
        PollJob();
        if (isPlayWaiting)
        {
            fWait += Scene.Time.DeltaTime;
            ShowSpinner(fWait > SPINNER_DELAY);
            if (made.TryGetValue(chosen, out var ready)) StartPlay(ready);
        }
        else ShowSpinner(false);
        if (Scene.Input.PointerReleased) Press(cam.ScreenToWorld(Scene.Input.PointerPosition));
    }

    /// <summary>Chooses a day of the calendar: its card, and its puzzle made in the background unless it is made.</summary>
    public void Choose(DateOnly date)
    {
        if (!Playable(date)) return;
        if (date != chosen) isPlayWaiting = false;
        chosen = date;
        if (!made.ContainsKey(date) && (job == null || jobDate != date))
        {
            job?.Cancel();
            var s = schedule!;
            var day = s.DayOf(date);
            jobDate = date;
            job = PuzzleJob<DailyMade?>.Start(token => DailyPuzzle.Make(day, s, token));
        }
        Refresh();
    }

    /// <summary>A day with a puzzle, up to today: the calendar lets the player choose it.</summary>
    public bool Playable(DateOnly date) => schedule != null && DailySchedule.HasPuzzle(date) && date <= shownToday;

    private void PollJob()
    {
        if (job == null || !job.IsDone) return;
        if (job.TryTake(out var result) && result != null) made[result.Day.Date] = result;
        else if (job.Failure != null) Scene.Log.Error($"the daily puzzle of {jobDate:yyyy-MM-dd} could not be made: {job.Failure.Message}");
        else if (!job.IsCancelled) Scene.Log.Error($"the daily puzzle of {jobDate:yyyy-MM-dd} could not be cut");
        job = null;
        Refresh();
    }

    /// <summary>Play (or play again) the chosen day: at once when it is made, else as soon as it is.</summary>
    public void PlayChosen()
    {
        if (!Playable(chosen)) return;
        SoundEffect.Play(this, click);
        if (made.TryGetValue(chosen, out var ready)) StartPlay(ready);
        else
        {
            isPlayWaiting = true;
            fWait = 0f;
        }
    }

    private void StartPlay(DailyMade day)
    {
        var board = pBoard.GetComponent<CBoard>();
        var game = Scene.Find<CGame>(Tags.Game);
        if (board == null || game == null) return;
        isPlayWaiting = false;
        ShowSpinner(false);
        OutsideMap map;
        try { map = MapWriter.Playable(day.Shape, day.Cut, day.Day.BannerTitle, mapConfig); }
        catch (MapReadException e)
        {
            Scene.Log.Error("the daily puzzle's map does not read: " + e.Message);
            return;
        }
        mapBefore = board.pOutsideMap;
        iLevelBefore = board.iLevel;
        board.pOutsideMap = map;
        board.pGuest = this;
        board.SetLevel(iLevelBefore);
        playingDay = day;
        fPlayStart = Scene.Time.TimeSinceStart;
        isPlaying = true;
        // As the controller's Play, without the settings write: a daily never touches the game's saves.
        game.SetState(CGame.STATE_IN_GAME);
        game.pMainMenu?.SetActive(false);
        GameObject.SetActive(false);
        game.pInGame?.SetActive(true);
        game.pInGame?.GetComponent<CInGame>()?.Play();
    }

    /// <summary>Seconds of the play in progress, from the press of Play (the game's own clock: a paused window does not count).</summary>
    public float PlaySeconds => isPlaying ? (float)(Scene.Time.TimeSinceStart - fPlayStart) : 0f;

    public void Finished(int stars, int hints)
    {
        if (playingDay is { } day)
        {
            var now = today();
            int seconds = (int)Math.Round(PlaySeconds);
            file?.Record.Add(day.Day.Date, stars, hints, seconds, now);
            file?.Save();
            Scene.Log.Info($"daily {day.Day.Iso} solved: {stars} stars, {hints} hints, {seconds} s");
        }
        BackFromBoard();
    }

    public void Left() => BackFromBoard();

    private void BackFromBoard()
    {
        var board = pBoard.GetComponent<CBoard>();
        var game = Scene.Find<CGame>(Tags.Game);
        isPlaying = false;
        playingDay = null;
        if (board != null)
        {
            board.pGuest = null;
            board.pOutsideMap = mapBefore;
            board.SetLevel(iLevelBefore);
        }
        // The menu stands behind, slid away, as when the screen was opened from it.
        game?.pMainMenu?.SetActive(true);
        game?.SetState(CGame.STATE_MAIN_MENU);
        GameObject.SetActive(true);
        shownToday = today();
        Refresh();
    }

    /// <summary>Copies the chosen day's share line, when it has been played, and says so.</summary>
    public void Share()
    {
        var result = file?.Record.Of(chosen);
        if (result == null) return;
        SoundEffect.Play(this, click);
        var line = ShareLine.For(result, file!.Record.CurrentStreak(shownToday));
        bool ok = Scene.App.Clipboard.SetText(line);
        notice?.Show(ok ? COPIED_TEXT : NOT_COPIED_TEXT);
    }

    /// <summary>The share line of the chosen day, or null before it is played.</summary>
    public string? ShareText => file?.Record.Of(chosen) is { } r ? ShareLine.For(r, file.Record.CurrentStreak(shownToday)) : null;

    // ------------------------------------------------------------------ the calendar

    /// <summary>The date of a calendar cell: six weeks, Monday first, ending with the week of today.</summary>
    public DateOnly DateOfCell(int cell)
    {
        int back = ((int)shownToday.DayOfWeek + 6) % 7;       // days since Monday
        var lastMonday = shownToday.AddDays(-back);
        return lastMonday.AddDays((cell / 7 - (WEEKS - 1)) * 7 + cell % 7);
    }

    /// <summary>A cell shows a day of the last 30 (or a later day of this week, greyed).</summary>
    public bool CellShown(int cell)
    {
        var d = DateOfCell(cell);
        return d > shownToday.AddDays(-CALENDAR_DAYS) && (d <= shownToday || cell / 7 == WEEKS - 1);
    }

    /// <summary>The first of the six weeks that holds a shown day: the calendar's rows start with it.</summary>
    private int FirstWeekShown()
    {
        for (int w = 0; w < WEEKS; w++)
            for (int c = 0; c < 7; c++)
                if (CellShown(w * 7 + c)) return w;
        return 0;
    }

    private void Refresh()
    {
        if (file == null) return;
        var record = file.Record;
        int firstWeek = FirstWeekShown();
        for (int i = 0; i < pDays.Length; i++)
        {
            // Rows close up under the weekdays: 30 days take five weeks or six.
            var at = pDays[i].Transform.Position;
            var placed = at with { Y = vFirstRow.Y - (i / 7 - firstWeek) * fRowPitch };
            if (placed != at)
            {
                pDays[i].Transform.Position = placed;
                var n = lDayNumbers[i];
                var f = toScreen(n.Transform.Position);
                n.Position = new Vector3(f.X, f.Y, n.Position.Z);
            }
            var d = DateOfCell(i);
            bool shown = CellShown(i);
            pDays[i].SetActive(shown);
            if (!shown) continue;
            var result = record.Of(d);
            var r = pDays[i].GetComponent<SpriteRenderer>()!;
            r.Sprite = result != null ? dayDone : dayOpen;
            r.Color = Playable(d) ? Color.White : Color.White.WithAlpha(0.35f);
            var label = lDayNumbers[i];
            label.Text = d.Day == 1 ? d.ToString("d MMM", CultureInfo.InvariantCulture) : d.Day.ToString(CultureInfo.InvariantCulture);
            label.Color = d == shownToday ? TodayInk : Playable(d) ? Ink : Faint;
            for (int s = 0; s < 3; s++)
            {
                var o = pDayStars[i * 3 + s];
                o.SetActive(result != null);
                if (result != null) o.RequireComponent<SpriteRenderer>().Sprite = s < result.Stars ? star : starEmpty;
            }
        }
        int chosenCell = Array.FindIndex(Enumerable.Range(0, pDays.Length).ToArray(), c => DateOfCell(c) == chosen);
        PlaceRing(pRing, chosenCell);
        int todayCell = Array.FindIndex(Enumerable.Range(0, pDays.Length).ToArray(), c => DateOfCell(c) == shownToday);
        PlaceRing(pTodayRing, chosenCell == todayCell ? -1 : todayCell);

        var first = shownToday.AddDays(1 - CALENDAR_DAYS);
        lMonth.Text = $"{first.ToString("d MMM", CultureInfo.InvariantCulture)} – {shownToday.ToString("d MMM yyyy", CultureInfo.InvariantCulture)}";
        lStreak.Text = $"Streak {record.CurrentStreak(shownToday)}   ·   Longest {record.LongestStreak}";

        var mine = record.Of(chosen);
        string when = chosen == shownToday ? "Today, " : "";
        lDate.Text = when + chosen.ToString("dddd d MMMM", CultureInfo.InvariantCulture);
        if (schedule == null)
        {
            lInfo.Text = "The daily puzzles could not be read";
            ShowFigure(null);
        }
        else if (mine != null && MadeFor(chosen) is { } m)
        {
            lInfo.Text = $"{m.Day.Figure.Title}   {Stars(mine.Stars)}   {ShareLine.Clock(mine.Seconds)}";
            ShowFigure(m.Shape);
        }
        else if (mine != null)
        {
            // Played before, not made again yet in this run: the figure is the one the schedule gives the day.
            var day = schedule.DayOf(chosen);
            lInfo.Text = $"{day.Figure.Title}   {Stars(mine.Stars)}   {ShareLine.Clock(mine.Seconds)}";
            ShowFigure(day.Shape.Trimmed());
        }
        else
        {
            var band = DailyBands.Band(chosen.DayOfWeek);
            lInfo.Text = $"{band.Lo}–{band.Hi} pieces · solve it to see the figure";
            ShowFigure(null);
        }
        lMystery.Text = mine == null && schedule != null ? "?" : "";
        pPlay.RequireComponent<SpriteRenderer>().Sprite = mine != null ? replaySprite : playSprite;
        pShare.RequireComponent<SpriteRenderer>().Color = mine != null ? Color.White : Color.White.WithAlpha(CMenu.DISABLED_ALPHA);
    }

    private static string Stars(int n) => new string('★', Math.Clamp(n, 0, 3)) + new string('☆', 3 - Math.Clamp(n, 0, 3));

    private void PlaceRing(GameObject ring, int cell)
    {
        if (cell < 0 || !CellShown(cell))
        {
            ring.SetActive(false);
            return;
        }
        ring.SetActive(true);
        var p = pDays[cell].Transform.Position;
        ring.Transform.Position = new Vector3(p.X, p.Y, ring.Transform.Position.Z);
    }

    /// <summary>The solved day's silhouette on the card, cell by cell, as large as the box takes.</summary>
    private void ShowFigure(Shape? shape)
    {
        foreach (var o in pFigureCells) o.SetActive(false);
        if (shape == null) return;
        float cell = MathF.Min(vFigureBox.X / shape.W, vFigureBox.Y / shape.H);
        cell = MathF.Min(cell, vFigureBox.Y / 4f);
        int n = 0;
        for (int r = 0; r < shape.H; r++)
            for (int c = 0; c < shape.W; c++)
            {
                int code = shape[c, r];
                if (code == 0 || n >= pFigureCells.Length) continue;
                var o = pFigureCells[n++];
                o.SetActive(true);
                var sr = o.RequireComponent<SpriteRenderer>();
                sr.Sprite = cellSprites[code switch
                {
                    CellCodes.TRIANGLE_1 => 1,
                    CellCodes.TRIANGLE_2 => 2,
                    CellCodes.TRIANGLE_3 => 3,
                    CellCodes.TRIANGLE_4 => 4,
                    _ => 0,
                }];
                float size = sr.Sprite?.BoundsSize.X ?? 1f;
                o.Transform.LocalScale = new Vector3(cell / size * 1.02f, cell / size * 1.02f, 1f);
                o.Transform.Position = new Vector3(
                    vFigureCentre.X + (c - (shape.W - 1) * 0.5f) * cell,
                    vFigureCentre.Y - (r - (shape.H - 1) * 0.5f) * cell, 0f);
            }
    }

    private void ShowSpinner(bool show)
    {
        for (int i = 0; i < pSpinner.Length; i++)
        {
            if (pSpinner[i].ActiveSelf != show) pSpinner[i].SetActive(show);
            if (!show) continue;
            // A dot runs round the ring; the others fade behind it.
            float phase = (float)(Scene.Time.TimeSinceStart * 1.5 % 1.0);
            float lag = ((i / (float)pSpinner.Length) - phase + 1f) % 1f;
            var r = pSpinner[i].GetComponent<SpriteRenderer>();
            if (r != null) r.Color = Ink.WithAlpha(0.15f + 0.85f * (1f - lag));
        }
    }

    // ------------------------------------------------------------------ pointer

    /// <summary>What the pointer can press, by focus index: 0 Play, 1 Share, 2 back, 3… the calendar's cells.</summary>
    public const int FOCUS_PLAY = 0, FOCUS_SHARE = 1, FOCUS_BACK = 2, FOCUS_FIRST_DAY = 3;

    internal GameObject? FocusObject(int index) => index switch
    {
        FOCUS_PLAY => pPlay,
        FOCUS_SHARE => pShare,
        FOCUS_BACK => pBack,
        _ => index - FOCUS_FIRST_DAY >= 0 && index - FOCUS_FIRST_DAY < pDays.Length ? pDays[index - FOCUS_FIRST_DAY] : null,
    };

    /// <summary>The focus index of what stands at a world point, or −1.</summary>
    public int ItemAt(Vector3 w)
    {
        for (int i = 0; i < FOCUS_FIRST_DAY + pDays.Length; i++)
        {
            var o = FocusObject(i);
            if (o == null || !o.ActiveInHierarchy) continue;
            if (i >= FOCUS_FIRST_DAY && !Playable(DateOfCell(i - FOCUS_FIRST_DAY))) continue;
            var (centre, size) = Box(o);
            if (CentredBox.Contains(centre, size, new Vector2(w.X, w.Y))) return i;
        }
        return -1;
    }

    internal static (Vector2 Centre, Vector2 Size) Box(GameObject o)
    {
        var s = (o.GetComponent<SpriteRenderer>()?.BoundsSize ?? Vector3.Zero) * o.Transform.LossyScale;
        var p = o.Transform.Position;
        return (new Vector2(p.X, p.Y), new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    private void Press(Vector3 world)
    {
        int hit = ItemAt(world);
        if (hit >= 0) Activate(hit);
    }

    /// <summary>Presses an item by its focus index, as a tap on it does.</summary>
    public void Activate(int index)
    {
        switch (index)
        {
            case FOCUS_PLAY: PlayChosen(); break;
            case FOCUS_SHARE: Share(); break;
            case FOCUS_BACK:
                SoundEffect.Play(this, click);
                CloseToMenu();
                break;
            default:
                var d = DateOfCell(index - FOCUS_FIRST_DAY);
                if (Playable(d))
                {
                    SoundEffect.Play(this, click);
                    Choose(d);
                }
                break;
        }
    }

    public override void OnDestroy()
    {
        job?.Cancel();
    }
}

using System.Numerics;
using Silhouette.Platform.Headless;

namespace Silhouette.App;

/// <summary>A piece as the bot sees it: where to press on it, and whether it is on the pattern or held.</summary>
public readonly record struct AutoplayPiece(int TileId, int SpriteId, Vector2 Screen, bool Placed, bool Held);

/// <summary>
/// A place in the solution for a piece of this sprite: the pointer point that, while the piece is held,
/// puts the piece's centre on the place.
/// </summary>
public readonly record struct AutoplayTarget(int SpriteId, Vector2 Release);

/// <summary>What the bot sees of the game after a frame, in logical screen pixels (bottom-left origin, y up).</summary>
public sealed class AutoplayView
{
    /// <summary>Game time in seconds since launch.</summary>
    public double Time;
    public Vector2 ScreenSize;
    /// <summary>The main menu's play item, when the menu is shown and still; null otherwise.</summary>
    public Vector2? PlayButton;
    /// <summary>A point that closes a dialog standing over the game (the rating prompt's "later"), or null.</summary>
    public Vector2? DismissPoint;
    /// <summary>A level is on the board and can be played: neither sliding nor paused.</summary>
    public bool BoardReady;
    /// <summary>The board is sliding in or out: a tap then reaches nothing but the HUD and dialogs.</summary>
    public bool BoardSliding;
    /// <summary>The level on the board.</summary>
    public int Level;
    // The lists are refilled at every look and made roomy at once, so that a level with more pieces
    // than the ones before does not grow them in the middle of play.
    public List<AutoplayPiece> Pieces = new(Room);
    public List<AutoplayTarget> Targets = new(Room);
    /// <summary>Each piece sprite's tap offset, kept between looks so reading the screen allocates nothing.</summary>
    internal readonly Dictionary<int, float> TapOffsets = new(Room);
    private const int Room = 64;

    /// <summary>The screen the keys go to now (none during slides and the splash).</summary>
    public KeyScreen KeyScreen;
    /// <summary>The main menu's focused item, by its BUTTON_* index.</summary>
    public int MenuFocus;
    /// <summary>The back button of a screen standing over the main menu that the run did not ask for (the daily screen): the way to the menu's play item.</summary>
    public Vector2? LeavePoint;
    /// <summary>The game is making a puzzle in the background before it can be played (the daily's): waiting on it is no failure.</summary>
    public bool Busy;
    /// <summary>The daily screen's focused item (<c>CDaily.FOCUS_*</c>), or −1 without one.</summary>
    public int DailyFocus = -1;
    /// <summary>The piece the board's focus stands on, by tile id, or −1.</summary>
    public int FocusTile = -1;
    /// <summary>The piece the keys carry, by tile id, or −1.</summary>
    public int CarriedTile = -1;
    /// <summary>Where each piece's centre goes in the solution, by sprite: the places the keys carry pieces to.</summary>
    public List<AutoplayTarget> Places = new(Room);
    /// <summary>A pattern cell's size on the screen, pixels.</summary>
    public Vector2 CellPixels;

    /// <summary>
    /// The level on the board is complete by its own end check (every silhouette cell filled), whatever
    /// is left in the tray: a map may hold a spare piece.
    /// </summary>
    public bool LevelComplete;
}

/// <summary>Which screen takes the keys.</summary>
public enum KeyScreen { None, Rate, MoreGames, LevelSelect, Menu, Board, Daily }

/// <summary>A bot at the controls: it looks at the game after each frame and gives the next frame's input.</summary>
public interface IAutoplayBot
{
    InputFrame Next(AutoplayView view);
    IReadOnlyList<AutoplayResult> Completed { get; }
    string? Failure { get; }
}

/// <summary>A level the bot completed and how long it took in game time, from the level becoming playable to its last drop.</summary>
public readonly record struct AutoplayResult(int Level, double Seconds);

/// <summary>
/// Plays the game as a player would, one pointer event per frame: it waits for the main menu, taps
/// play, and on each level picks a piece from the tray, carries it in small steps to the place the
/// level's hint markers give for it, and lets go. It never asks for a hint, so every level it completes
/// earns three stars. It knows nothing the level does not show: the view it reads each frame is all.
/// </summary>
public sealed class AutoplayBot : IAutoplayBot
{
    /// <summary>Room for the results of one pass through every level, made before the first one.</summary>
    internal const int CompletedRoom = 128;

    private enum Step { WaitMenu, WaitBoard, Choose, Pressing, Carrying, Releasing }

    private readonly PlaceBook book = new();
    private readonly List<AutoplayResult> completed = new(CompletedRoom);
    private Step step = Step.WaitMenu;
    private Vector2 pointer;
    private int level = -1;
    private double levelStart;
    private double finishedAt = -1;
    private double waitSince;
    private int heldTile = -1;
    private int heldTarget = -1;
    private Vector2 release;
    private int settle;
    private bool seen;

    /// <summary>The longest the pointer moves in one frame, in logical pixels.</summary>
    public float MaxStepPixels { get; init; } = 12f;

    /// <summary>Game time a level may take before the bot gives up on it.</summary>
    public double LevelTimeout { get; init; } = 60.0;

    /// <summary>Game time the bot waits for the menu or for the next level to become playable.</summary>
    public double WaitTimeout { get; init; } = 30.0;

    /// <summary>Frames the menu must stand still before the bot taps it, as a player would glance first.</summary>
    public int SettleFrames { get; init; } = 3;

    /// <summary>Completed levels, in order.</summary>
    public IReadOnlyList<AutoplayResult> Completed => completed;

    /// <summary>Why the bot gave up, or null while it plays.</summary>
    public string? Failure { get; private set; }

    /// <summary>The level being played, or −1 before the first one.</summary>
    public int CurrentLevel => level;

    /// <summary>Looks at the game after a frame and returns the pointer input for the next one.</summary>
    public InputFrame Next(AutoplayView view)
    {
        if (Failure != null) return Idle();
        if (!seen)
        {
            // Waits are timed from the first look, wherever in the game's life that comes.
            seen = true;
            waitSince = view.Time;
        }
        if (view.DismissPoint is { } dismiss && view.BoardSliding && step is Step.WaitMenu or Step.WaitBoard or Step.Choose)
        {
            // A dialog over the game: close it before going on, so no later release lands on its buttons.
            // Only while the board slides: dialogs do not hold the pointer, and then the tap can reach
            // nothing underneath (no piece, no menu item, no level icon).
            pointer = dismiss;
            return new InputFrame(true, true, false, pointer, false);
        }
        return step switch
        {
            Step.WaitMenu => WaitMenu(view),
            Step.WaitBoard => WaitBoard(view),
            Step.Choose => Choose(view),
            Step.Pressing => Pressing(view),
            Step.Carrying => Carry(),
            Step.Releasing => Released(view),
            _ => Idle(),
        };
    }

    private InputFrame WaitMenu(AutoplayView view)
    {
        if (view.BoardReady && view.Pieces.Count > 0)
        {
            // Already in play (the bot was started late): take the level as it stands.
            StartLevel(view);
            return Choose(view);
        }
        if (view.Time - waitSince > WaitTimeout) return Fail($"the main menu did not appear within {WaitTimeout:0} s of game time");
        if (view.PlayButton == null && view.LeavePoint is { } leave && OnScreen(leave, view))
        {
            if (++settle < SettleFrames) return Idle();
            settle = 0;
            pointer = leave;
            return new InputFrame(true, true, false, pointer, false);
        }
        if (view.PlayButton is not { } play || !OnScreen(play, view)) { settle = 0; return Idle(); }
        if (++settle < SettleFrames) return Idle();
        pointer = play;
        step = Step.WaitBoard;
        waitSince = view.Time;
        return new InputFrame(true, true, false, pointer, false);
    }

    private InputFrame WaitBoard(AutoplayView view)
    {
        if (view.Busy)
        {
            waitSince = view.Time;
            return Idle();
        }
        if (view.PlayButton != null) return BackToMenu(view);
        if (!view.BoardReady || view.Pieces.Count == 0)
        {
            if (view.Time - waitSince > WaitTimeout)
                return Fail(level < 0
                    ? $"no level became playable within {WaitTimeout:0} s of game time after play was tapped"
                    : $"the level after level {level} did not become playable within {WaitTimeout:0} s of game time");
            return Idle();
        }
        StartLevel(view);
        return Choose(view);
    }

    private void StartLevel(AutoplayView view)
    {
        // The give-up clock runs from the start of a level: it starts again only after a finish. Coming
        // back from the menu, or a board that comes back under a new number without a finish the bot
        // saw, does not wind it back, so a level that cannot be finished is given up on in time.
        if (level < 0 || finishedAt >= 0) levelStart = view.Time;
        level = view.Level;
        finishedAt = -1;
        book.Clear();
        step = Step.Choose;
    }

    private InputFrame Choose(AutoplayView view)
    {
        if (view.Level != level)
        {
            // The finished level has slid out and the next one has been built. (Another level chosen
            // without finishing this one is no completion.)
            if (finishedAt >= 0) completed.Add(new AutoplayResult(level, finishedAt - levelStart));
            waitSince = view.Time;
            step = Step.WaitBoard;
            return WaitBoard(view);
        }
        if (!view.BoardReady)
        {
            // Someone (a player at the window, the back key) took the game back to the menu: start again from there.
            if (view.PlayButton != null) return BackToMenu(view);
            if (finishedAt < 0 && view.LevelComplete) finishedAt = view.Time;
            if (finishedAt >= 0 && view.Time - finishedAt > WaitTimeout)
                return Fail($"level {level} was completed but the next level did not come within {WaitTimeout:0} s of game time");
            return Idle();
        }
        if (view.Time - levelStart > LevelTimeout) return Fail($"level {level} was not completed within {LevelTimeout:0} s of game time");

        // The first piece in the tray with a free place left to try.
        if (book.Next(view.Pieces, view.Targets) is not { } pick) return Idle();
        heldTile = pick.Piece.TileId;
        heldTarget = pick.Place;
        release = view.Targets[pick.Place].Release;
        pointer = pick.Piece.Screen;
        step = Step.Pressing;
        return new InputFrame(true, false, true, pointer, false);
    }

    private InputFrame Pressing(AutoplayView view)
    {
        if (PlaceBook.Find(view.Pieces, heldTile) is { Held: true }) return Carry();
        // The press did not pick the piece up: let go, and count it as a refused try.
        book.Refuse(heldTile, heldTarget);
        step = Step.Choose;
        return new InputFrame(false, true, false, pointer, false);
    }

    private InputFrame Carry()
    {
        step = Step.Carrying;
        var delta = release - pointer;
        float length = delta.Length();
        if (length <= 0.001f)
        {
            // The previous frame moved the piece here; let go on this one.
            step = Step.Releasing;
            return new InputFrame(false, true, false, pointer, false);
        }
        pointer = length <= MaxStepPixels ? release : pointer + delta * (MaxStepPixels / length);
        return new InputFrame(false, false, true, pointer, false);
    }

    private InputFrame Released(AutoplayView view)
    {
        book.Dropped(view.Pieces, heldTile, heldTarget);
        heldTile = heldTarget = -1;
        step = Step.Choose;
        return Choose(view);
    }

    private static bool OnScreen(Vector2 p, AutoplayView view) =>
        p.X >= 0 && p.Y >= 0 && p.X <= view.ScreenSize.X && p.Y <= view.ScreenSize.Y;

    private InputFrame BackToMenu(AutoplayView view)
    {
        step = Step.WaitMenu;
        waitSince = view.Time;
        settle = 0;
        return Idle();
    }

    private InputFrame Idle() => new(false, false, false, pointer, false);

    private InputFrame Fail(string why)
    {
        Failure = why;
        return Idle();
    }
}

using System.Numerics;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Ui;

namespace Silhouette.App;

/// <summary>
/// Plays the game with key presses only, one key a frame, never the pointer: from the main menu it
/// tabs to the level select and opens it, plays the level the focus starts on, and on each level tabs
/// to a piece in the tray, picks it up with Enter, walks it with the arrows to the cell the level's
/// hint markers give for it and drops it with Enter. The rating prompt gets Enter on its first button
/// ("later"). It never asks for a hint, so every level it completes earns three stars.
/// <para>With <see cref="ByPad"/> it presses a game controller's buttons instead, each the one that
/// stands for its key (A for Enter, X for Tab, the D-pad for the arrows), through the same mapping a
/// player's controller goes through.</para>
/// </summary>
public sealed class KeyboardBot : IAutoplayBot
{
    private enum Step { Menu, LevelSelect, WaitBoard, Choose, Carry, Dropped }

    private readonly PlaceBook book = new();
    private readonly List<AutoplayResult> completed = new(AutoplayBot.CompletedRoom);
    private Step step = Step.Menu;
    private int level = -1;
    private double levelStart, finishedAt = -1, waitSince;
    private bool seen;
    private int heldTile = -1, heldTarget = -1, carrySteps, settle;

    /// <summary>Play with a game controller's buttons, not the keyboard.</summary>
    public bool ByPad { get; init; }

    /// <summary>Game time a level may take before the bot gives up on it.</summary>
    public double LevelTimeout { get; init; } = 60.0;

    /// <summary>Game time the bot waits for a screen to take its keys.</summary>
    public double WaitTimeout { get; init; } = 30.0;

    /// <summary>Frames a screen must take keys before the bot presses one, as a player would glance first.</summary>
    public int SettleFrames { get; init; } = 3;

    /// <summary>Frames the rating prompt stands before the bot answers it.</summary>
    public int RateReadFrames { get; init; } = 30;
    private int rateSeen;

    public IReadOnlyList<AutoplayResult> Completed => completed;
    public string? Failure { get; private set; }

    public InputFrame Next(AutoplayView view)
    {
        if (Failure != null) return Idle();
        if (!seen)
        {
            seen = true;
            waitSince = view.Time;
        }
        // The rating prompt stands over everything and takes the keys: its focus starts on "later".
        // Read it first, as a player would.
        if (view.KeyScreen == KeyScreen.Rate) return ++rateSeen < RateReadFrames ? Idle() : Press(Keys.Enter);
        rateSeen = 0;
        return step switch
        {
            Step.Menu => Menu(view),
            Step.LevelSelect => LevelSelect(view),
            Step.WaitBoard => WaitBoard(view),
            Step.Choose => Choose(view),
            Step.Carry => Carry(view),
            Step.Dropped => Dropped(view),
            _ => Idle(),
        };
    }

    private InputFrame Menu(AutoplayView view)
    {
        if (view.KeyScreen == KeyScreen.Board) return StartLevel(view);
        if (view.KeyScreen == KeyScreen.LevelSelect)
        {
            // Started on the level select (--level-select): carry on from there.
            step = Step.LevelSelect;
            return LevelSelect(view);
        }
        if (view.Time - waitSince > WaitTimeout) return Fail($"the main menu did not take keys within {WaitTimeout:0} s of game time");
        if (view.KeyScreen == KeyScreen.Daily)
        {
            // Started on the daily puzzle (--daily): Play is its first item.
            if (++settle < SettleFrames) return Idle();
            if (view.DailyFocus != CDaily.FOCUS_PLAY) return Press(Keys.Tab);
            step = Step.WaitBoard;
            waitSince = view.Time;
            settle = 0;
            return Press(Keys.Enter);
        }
        if (view.KeyScreen != KeyScreen.Menu || ++settle < SettleFrames) return Idle();
        if (view.MenuFocus != CMenu.BUTTON_LEVELS) return Press(Keys.Tab);
        step = Step.LevelSelect;
        waitSince = view.Time;
        settle = 0;
        return Press(Keys.Enter);
    }

    private InputFrame LevelSelect(AutoplayView view)
    {
        if (view.Time - waitSince > WaitTimeout) return Fail($"the level select did not take keys within {WaitTimeout:0} s of game time");
        if (view.KeyScreen != KeyScreen.LevelSelect || ++settle < SettleFrames) return Idle();
        // The focus starts on the current level: play it.
        step = Step.WaitBoard;
        waitSince = view.Time;
        settle = 0;
        return Press(Keys.Enter);
    }

    private InputFrame WaitBoard(AutoplayView view)
    {
        if (view.Busy)
        {
            waitSince = view.Time;
            return Idle();
        }
        if (view.KeyScreen is KeyScreen.Menu or KeyScreen.Daily) return BackToMenu(view);
        if (view.KeyScreen != KeyScreen.Board || view.Pieces.Count == 0)
        {
            if (view.Time - waitSince > WaitTimeout)
                return Fail(level < 0
                    ? $"no level became playable within {WaitTimeout:0} s of game time after the level select"
                    : $"the level after level {level} did not become playable within {WaitTimeout:0} s of game time");
            return Idle();
        }
        return StartLevel(view);
    }

    private InputFrame StartLevel(AutoplayView view)
    {
        // The give-up clock runs from the start of a level: it starts again only after a finish. Coming
        // back from the menu, or a board that comes back under a new number without a finish the bot
        // saw, does not wind it back, so a level that cannot be finished is given up on in time.
        if (level < 0 || finishedAt >= 0) levelStart = view.Time;
        level = view.Level;
        finishedAt = -1;
        book.Clear();
        step = Step.Choose;
        return Choose(view);
    }

    private InputFrame Choose(AutoplayView view)
    {
        if (view.Level != level)
        {
            if (finishedAt >= 0) completed.Add(new AutoplayResult(level, finishedAt - levelStart));
            waitSince = view.Time;
            step = Step.WaitBoard;
            return WaitBoard(view);
        }
        if (view.KeyScreen != KeyScreen.Board)
        {
            if (view.KeyScreen == KeyScreen.Menu) return BackToMenu(view);
            if (finishedAt < 0 && view.LevelComplete) finishedAt = view.Time;
            if (finishedAt >= 0 && view.Time - finishedAt > WaitTimeout)
                return Fail($"level {level} was completed but the next level did not come within {WaitTimeout:0} s of game time");
            return Idle();
        }
        if (view.Time - levelStart > LevelTimeout) return Fail($"level {level} was not completed within {LevelTimeout:0} s of game time");
        if (view.CarriedTile >= 0)
        {
            // Left over from before (a carry this bot did not start): set it down and look again.
            return Press(Keys.Enter);
        }

        if (book.Next(view.Pieces, view.Places) is not { } pick) return Idle();
        // Tab until the focus stands on the piece, then pick it up.
        if (view.FocusTile != pick.Piece.TileId) return Press(Keys.Tab);
        heldTile = pick.Piece.TileId;
        heldTarget = pick.Place;
        carrySteps = 0;
        step = Step.Carry;
        return Press(Keys.Enter);
    }

    private InputFrame Carry(AutoplayView view)
    {
        if (view.CarriedTile != heldTile || PlaceBook.Find(view.Pieces, heldTile) is not { } piece || heldTarget >= view.Places.Count)
        {
            // The pick-up did not happen (or something took the piece away): count the place as tried.
            book.Refuse(heldTile, heldTarget);
            step = Step.Choose;
            return Choose(view);
        }
        var delta = view.Places[heldTarget].Release - piece.Screen;
        int dx = view.CellPixels.X > 0 ? (int)MathF.Round(delta.X / view.CellPixels.X) : 0;
        int dy = view.CellPixels.Y > 0 ? (int)MathF.Round(delta.Y / view.CellPixels.Y) : 0;
        // A place the piece cannot stand on (off the grid) leaves it where the arrows stop: drop it there.
        if ((dx == 0 && dy == 0) || ++carrySteps > 200)
        {
            step = Step.Dropped;
            return Press(Keys.Enter);
        }
        if (dx != 0) return Press(dx > 0 ? Keys.Right : Keys.Left);
        return Press(dy > 0 ? Keys.Up : Keys.Down);
    }

    private InputFrame Dropped(AutoplayView view)
    {
        book.Dropped(view.Pieces, heldTile, heldTarget);
        heldTile = heldTarget = -1;
        step = Step.Choose;
        return Choose(view);
    }

    private InputFrame BackToMenu(AutoplayView view)
    {
        step = Step.Menu;
        waitSince = view.Time;
        settle = 0;
        return Idle();
    }

    private InputFrame Press(Keys keys)
    {
        if (!ByPad) return new(false, false, false, Vector2.Zero, false, keys);
        var button = PadMapping.ButtonFor(keys);
        if (button == PadButtons.None) throw new InvalidOperationException($"no controller button stands for {keys}");
        return new(false, false, false, Vector2.Zero, false, Keys.None, button);
    }

    private static InputFrame Idle() => new(false, false, false, Vector2.Zero, false);

    private InputFrame Fail(string why)
    {
        Failure = why;
        return Idle();
    }
}

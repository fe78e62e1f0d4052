using System.Numerics;
using Silhouette.App;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;

namespace Silhouette.Tests.Soak;

/// <summary>
/// The bot against a small stand-in for the game: a menu with a play item, levels whose pieces snap in
/// only when released exactly at their place, and a slide between levels. The real game is played by
/// the soak test; this pins down the bot's manners where the game cannot be made to misbehave.
/// </summary>
public class AutoplayBotTests
{
    private sealed class FakeGame
    {
        private const float Dt = 1f / 60f;
        public static readonly Vector2 Play = new(270, 700);
        public static readonly Vector2 Later = new(100, 300);
        private readonly Func<int, (int sprite, Vector2 tray, Vector2 place)[]> levels;
        private readonly List<(int sprite, Vector2 tray, Vector2 place)> pieces = new();
        private readonly List<bool> placed = new();
        private int held = -1;
        private int slide;
        private bool menu;
        private bool playing;

        public FakeGame(Func<int, (int, Vector2, Vector2)[]> levels) => this.levels = levels;

        public double Time;
        public int Level;
        public bool Dialog;
        /// <summary>The level after whose completion a dialog comes up over the next level's slide.</summary>
        public int DialogAfter = -1;
        /// <summary>(tile, place index) pairs the game refuses although the shape is right.</summary>
        public HashSet<(int, int)> Refuse = new();
        public Func<int, bool> Unplaceable = _ => false;
        public List<string> Faults = new();
        public Vector2 LastPointer;

        public AutoplayView View()
        {
            var v = new AutoplayView { Time = Time, ScreenSize = new Vector2(540, 960), Level = Level };
            if (menu && !playing) v.PlayButton = Play;
            if (Dialog) v.DismissPoint = Later;
            v.BoardReady = playing && slide == 0;
            v.BoardSliding = playing && slide > 0;
            // This game's end check: every piece placed (the real one asks the board's own).
            v.LevelComplete = playing && pieces.Count > 0 && placed.TrueForAll(p => p);
            for (int i = 0; i < pieces.Count; i++)
            {
                var at = i == held ? LastPointer : placed[i] ? pieces[i].place : pieces[i].tray;
                v.Pieces.Add(new AutoplayPiece(i, pieces[i].sprite, at, placed[i], i == held));
            }
            foreach (var p in pieces) v.Targets.Add(new AutoplayTarget(p.sprite, p.place));
            return v;
        }

        public void Step(InputFrame f)
        {
            Time += Dt;
            if (Time > 0.5) menu = true;
            bool dismissed = false;
            if (f.Released && Dialog && Vector2.Distance(f.Position, Later) < 5)
            {
                // The dialog takes the tap, and (holding no pointer) so does whatever lies under it.
                Dialog = false;
                dismissed = true;
                if (!playing || slide == 0) Faults.Add("the dialog was closed with a tap that reached the screen under it");
            }
            if (!playing)
            {
                if (f.Released && menu && Vector2.Distance(f.Position, Play) < 20) { playing = true; slide = 60; Load(Math.Max(1, Level)); }
                return;
            }
            if (slide > 0)
            {
                if ((f.Pressed || f.Released) && !dismissed) Faults.Add($"input during a slide at {Time:0.00}");
                if (--slide == 0 && placed.TrueForAll(p => p)) { Load(Level + 1); slide = 60; Dialog |= DialogAfter == Level - 1; }
                return;
            }
            if (held >= 0)
            {
                float moved = Vector2.Distance(f.Position, LastPointer);
                if (moved > 12.001f) Faults.Add($"jump of {moved:0.0} px");
                if (f.Released)
                {
                    if (f.Position != LastPointer) Faults.Add("released away from where the piece was last moved");
                    int place = pieces.FindIndex(p => p.place == f.Position && p.sprite == pieces[held].sprite);
                    if (place >= 0 && !Refuse.Contains((held, place)) && !Unplaceable(Level) && !Occupied(place)) { placed[held] = true; occupant[held] = place; }
                    held = -1;
                    if (placed.TrueForAll(p => p)) slide = 60;
                }
                LastPointer = f.Position;
                return;
            }
            LastPointer = f.Position;
            if (!f.Pressed) return;
            for (int i = 0; i < pieces.Count; i++)
                if (!placed[i] && Vector2.Distance(pieces[i].tray, f.Position) < 10) held = i;
        }

        /// <summary>The back key in mid-level: the pieces go back to the tray and the menu shows again.</summary>
        public void ToMenu()
        {
            playing = false;
            held = -1;
            slide = 0;
            occupant.Clear();
            for (int i = 0; i < placed.Count; i++) placed[i] = false;
        }

        private readonly Dictionary<int, int> occupant = new();
        private bool Occupied(int place) => occupant.ContainsValue(place);

        private void Load(int level)
        {
            Level = level;
            pieces.Clear();
            placed.Clear();
            occupant.Clear();
            pieces.AddRange(levels(level));
            foreach (var _ in pieces) placed.Add(false);
        }
    }

    private static (int, Vector2, Vector2)[] TwoAlike(int level) =>
    [
        (4, new Vector2(100, 150), new Vector2(200, 600)),
        (4, new Vector2(300, 150), new Vector2(380, 640)),
        (7, new Vector2(450, 120), new Vector2(260, 520)),
    ];

    private static (AutoplayBot bot, FakeGame game) Play(FakeGame game, int levels, int maxFrames = 60 * 600)
    {
        var bot = new AutoplayBot();
        for (int i = 0; i < maxFrames && bot.Completed.Count < levels && bot.Failure == null; i++)
            game.Step(bot.Next(game.View()));
        return (bot, game);
    }

    [Fact]
    public void Plays_levels_through_the_menu_in_small_steps_and_releases_where_it_last_moved()
    {
        var (bot, game) = Play(new FakeGame(TwoAlike), levels: 3);

        Assert.Null(bot.Failure);
        Assert.Equal(new[] { 1, 2, 3 }, bot.Completed.Select(c => c.Level));
        Assert.Empty(game.Faults);
        // A level of three pieces carried 12 px a frame takes a few seconds, not zero and not the timeout.
        Assert.All(bot.Completed, c => Assert.InRange(c.Seconds, 0.5, 10));
    }

    [Fact]
    public void A_refused_drop_is_tried_at_the_other_place_of_the_same_shape()
    {
        var game = new FakeGame(TwoAlike) { Refuse = { (0, 0) } };
        var (bot, _) = Play(game, levels: 1);

        Assert.Null(bot.Failure);
        Assert.Single(bot.Completed);
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void A_level_that_cannot_be_completed_ends_the_run_naming_the_level()
    {
        var game = new FakeGame(TwoAlike) { Unplaceable = level => level == 2 };
        var (bot, _) = Play(game, levels: 5);

        Assert.Equal(new[] { 1 }, bot.Completed.Select(c => c.Level));
        Assert.NotNull(bot.Failure);
        Assert.Contains("level 2", bot.Failure);
        Assert.InRange(game.Time, 60, 75);
    }

    [Fact]
    public void Sent_back_to_the_menu_in_mid_level_it_taps_play_again_and_finishes_the_level()
    {
        var game = new FakeGame(TwoAlike);
        var bot = new AutoplayBot();
        // Into level 1, one piece placed, then the back key.
        for (int i = 0; i < 60 * 30 && !game.View().Pieces.Exists(p => p.Placed); i++) game.Step(bot.Next(game.View()));
        game.ToMenu();
        for (int i = 0; i < 60 * 60 && bot.Completed.Count < 2 && bot.Failure == null; i++) game.Step(bot.Next(game.View()));

        Assert.Null(bot.Failure);
        Assert.Equal(new[] { 1, 2 }, bot.Completed.Select(c => c.Level));
    }

    [Fact]
    public void Sent_back_to_the_menu_from_a_level_it_cannot_finish_it_gives_up_on_time_from_the_level_start()
    {
        var game = new FakeGame(TwoAlike) { Unplaceable = _ => true };
        var bot = new AutoplayBot();
        // 40 s into the hopeless level 1, the back key; the bot taps play again and tries on.
        for (int i = 0; i < 60 * 120 && game.Time < 40 && bot.Failure == null; i++) game.Step(bot.Next(game.View()));
        game.ToMenu();
        for (int i = 0; i < 60 * 120 && bot.Failure == null; i++) game.Step(bot.Next(game.View()));

        Assert.Contains("level 1", bot.Failure);
        // 60 s from when it first became playable, not 60 s from the second tap on play.
        Assert.InRange(game.Time, 60, 66);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_dialog_is_closed_only_while_the_board_slides(int after)
    {
        // Up from the start (over the menu) or after the first level (over the slide to the second).
        var game = new FakeGame(TwoAlike) { Dialog = after < 0, DialogAfter = after };
        var (bot, _) = Play(game, levels: 2);

        Assert.Equal(2, bot.Completed.Count);
        Assert.False(game.Dialog);
        Assert.Empty(game.Faults);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(500.0)]
    public void A_menu_that_never_appears_ends_the_run_after_the_wait(double startedAt)
    {
        var bot = new AutoplayBot { WaitTimeout = 5 };
        var view = new AutoplayView { ScreenSize = new Vector2(540, 960), Time = startedAt };
        bot.Next(view);
        Assert.Null(bot.Failure);
        for (int i = 0; i < 60 * 6 && bot.Failure == null; i++)
        {
            view.Time += 1 / 60.0;
            var f = bot.Next(view);
            Assert.False(f.Pressed || f.Released);
        }
        Assert.Contains("main menu", bot.Failure);
        Assert.InRange(view.Time - startedAt, 5, 5.1);
    }
}

/*
 * Checks the game controller at three levels: Input turning buttons into keys, PadRepeat turning
 * held buttons and the stick into presses, and the whole game played by controller alone. The
 * first tests feed Input and PadRepeat directly, without a scene. The later ones build a
 * GameWorld, send buttons through Pad one frame each, and use RunUntilKeys to wait until the
 * expected screen is on top before pressing on. That wait matters, since a button sent during a
 * change of screens would not reach the screen meant.
 */
using System.Numerics;
using Silhouette.App;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Ui;
using K = Silhouette.Platform.Keys;
using P = Silhouette.Platform.PadButtons;

namespace Silhouette.Tests.Ui;

/// <summary>A game controller: its buttons as the keys every screen takes, its repeats, and the whole game played with it.</summary>
public class GamepadTests
{
    [Theory]
    [InlineData(P.Up, K.Up, false)]
    [InlineData(P.Down, K.Down, false)]
    [InlineData(P.Left, K.Left, false)]
    [InlineData(P.Right, K.Right, false)]
    [InlineData(P.A, K.Enter, false)]
    [InlineData(P.X, K.Tab, false)]
    [InlineData(P.Y, K.Tab | K.Shift, false)]
    [InlineData(P.LeftShoulder, K.H, false)]
    [InlineData(P.RightShoulder, K.R, false)]
    [InlineData(P.Select, K.M, false)]
    [InlineData(P.Start, K.Menu, false)]
    [InlineData(P.B, K.None, true)]
    public void Each_button_stands_for_a_key_the_screens_already_take(P button, K keys, bool back)
    {
        var input = new Input();
        input.SetFrame(false, false, false, Vector2.Zero, false);
        input.SetKeys(K.None);
        // The first argument holds the buttons that went down this frame, the second those being
        // held; a fresh press is in both.
        input.SetPad(button, button);
        Assert.Equal(keys, input.KeysPressed);
        Assert.Equal(back, input.BackHeld);
        // Any button but the back one skips what waits for a key, as any key but Escape does.
        Assert.Equal(!back, input.AnyKeyPressed);
        // The bot that plays by the controller finds the button again from the key.
        if (!back) Assert.Equal(button, PadMapping.ButtonFor(keys));
    }

    [Fact]
    public void The_controllers_keys_add_to_the_keyboards_and_b_held_holds_the_back_key()
    {
        var input = new Input();
        input.SetFrame(false, false, false, Vector2.Zero, false);
        input.SetKeys(K.M);
        // B is given as held but not as newly pressed, so the back key must follow the holding,
        // while Enter comes from the press of A.
        input.SetPad(P.A, P.A | P.B);
        Assert.Equal(K.M | K.Enter, input.KeysPressed);
        Assert.True(input.BackHeld);
    }

    [Fact]
    public void A_held_direction_repeats_as_a_held_key_and_other_buttons_count_once()
    {
        const float dt = 1f / 60f;
        var pad = new PadRepeat();
        var ups = new List<float>();
        int starts = 0;
        // Ninety frames of 1/60 s make 1.5 seconds with the same two buttons held throughout; Step
        // itself has to tell presses from holding.
        for (int frame = 0; frame < 90; frame++)
        {
            var pressed = pad.Step(P.Up | P.Start, 0f, 0f, dt);
            if ((pressed & P.Up) != 0) ups.Add(frame * dt);
            if ((pressed & P.Start) != 0) starts++;
        }
        Assert.Equal(1, starts);
        Assert.Equal(0f, ups[0]);
        // A repeat can only fall on a frame, so it may come up to one frame after the delay; the
        // extra hundredth allows for float rounding.
        Assert.InRange(ups[1], PadRepeat.RepeatDelay, PadRepeat.RepeatDelay + dt * 1.01f);
        // Starts at 2 because the gap between the first two presses is the longer initial delay,
        // checked above.
        for (int i = 2; i < ups.Count; i++)
            Assert.InRange(ups[i] - ups[i - 1], PadRepeat.RepeatInterval - dt * 0.01f, PadRepeat.RepeatInterval + dt * 1.01f);
        Assert.True(ups.Count >= 8, $"{ups.Count} presses in 1.5 s of holding");

        // Let go and press again: a fresh press at once, the repeat clock from the start.
        Assert.Equal(P.None, pad.Step(P.None, 0f, 0f, dt));
        Assert.Equal(P.Up, pad.Step(P.Up, 0f, 0f, dt));
        // Nothing one frame after the fresh press: a clock left over from the earlier holding
        // would soon fire again.
        Assert.Equal(P.None, pad.Step(P.Up, 0f, 0f, dt));
        // Another direction while one is held is a press of its own, and restarts the clock.
        Assert.Equal(P.Right, pad.Step(P.Up | P.Right, 0f, 0f, dt));
    }

    [Theory]
    // x, y (down positive), the direction before, the direction now
    [InlineData(0.6f, 0f, P.None, P.Right)]
    [InlineData(-0.8f, 0.2f, P.None, P.Left)]
    [InlineData(-0.2f, 0.7f, P.None, P.Down)]
    [InlineData(0.6f, -0.7f, P.None, P.Up)]             // the longer axis wins
    [InlineData(0.45f, 0f, P.None, P.None)]             // not yet past half way
    [InlineData(0.45f, 0f, P.Right, P.Right)]           // coming back: held until inside the margin
    [InlineData(0.3f, 0f, P.Right, P.None)]
    [InlineData(0f, 0f, P.Down, P.None)]
    public void The_stick_is_one_direction_at_a_time_with_a_margin_against_flicker(float x, float y, P before, P now)
    {
        // The same 0.45 gives two answers: from rest it is too little to start a direction, but it
        // keeps Right going once that is held. At 0.3 even a held direction ends.
        Assert.Equal(now, PadRepeat.StickDirection(x, y, before));
    }

    private static CKeyboard Keyboard(GameWorld w) => w.Scene.Find<CKeyboard>(Tags.Keyboard)!;

    /// <summary>
    /// Each button gets a frame of its own, so a sequence such as Right, Down arrives as two
    /// separate presses in that order.
    /// </summary>
    private static void Pad(GameWorld w, params P[] buttons)
    {
        foreach (var b in buttons)
        {
            w.Host.PressPad(b);
            w.Host.Step();
        }
    }

    /// <summary>
    /// Waits at most 600 frames, ten seconds at 60 frames a second, and names the missing screen if
    /// it never gets the keys.
    /// </summary>
    private static void RunUntilKeys<T>(GameWorld w) =>
        Assert.True(w.Host.RunUntil(() => Keyboard(w).Top() is T, 60 * 10), typeof(T).Name + " never took the controller");

    [Fact]
    public void The_controller_alone_goes_through_the_menu_and_the_level_select_into_play()
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        bool sound = w.Game.GetSoundActive();
        Pad(w, P.Select);
        Assert.NotEqual(sound, w.Game.GetSoundActive());
        // X is Tab. Select has already counted as a key press, so this one moves from play to
        // level select, where a first Tab would only show the focus on play.
        Pad(w, P.X);
        Assert.Equal(CMenu.BUTTON_LEVELS, w.Menu.iKeyFocus);
        Assert.True(Keyboard(w).ring!.GameObject.ActiveSelf);
        Pad(w, P.A);
        RunUntilKeys<CLevelIcons>(w);
        Pad(w, P.Right, P.Down);
        // The grid is three levels wide: Right goes from 1 to 2, and Down adds 3 to reach 5.
        Assert.Equal(5, w.Icons.iKeyLevel);
        // B goes back; Start on the main menu stays there (the back key would end the game).
        Pad(w, P.B);
        RunUntilKeys<CMenu>(w);
        Pad(w, P.Start);
        // Half a second of frames lets a wrong quit or change of screen show itself before the
        // checks.
        w.Host.Run(30);
        Assert.False(w.App.QuitRequested);
        Assert.IsType<CMenu>(Keyboard(w).Top());
        // The focus is still on the level select item, so Y, as Shift+Tab, steps back to play and
        // A starts it.
        Pad(w, P.Y, P.A);
        RunUntilKeys<CBoard>(w);
        Assert.True(w.Playing);
    }

    [Fact]
    public void In_play_the_controller_carries_pieces_asks_for_a_hint_restarts_and_start_goes_to_the_menu()
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        Pad(w, P.A);
        RunUntilKeys<CBoard>(w);
        Pad(w, P.X, P.A);
        Assert.True(w.Board.KeyCarrying);
        int carried = w.Board.iSelectedTile;
        var before = w.Board.pTiles[carried].Transform.LocalPosition;
        Pad(w, P.Right);
        Assert.NotEqual(before.X, w.Board.pTiles[carried].Transform.LocalPosition.X);
        // Left undoes the move to the right, then the second A puts the piece down again.
        Pad(w, P.Left, P.A);
        Assert.False(w.Board.KeyCarrying);

        Pad(w, P.LeftShoulder);
        Assert.Equal(2, w.Hud.GetStars());
        var hints = w.HintFor();
        // Puts a piece on the board first, so that the restart below has something to undo.
        Assert.True(w.DragToHint(0, hints[0]));
        Pad(w, P.RightShoulder);
        Assert.All(Enumerable.Range(0, w.Board.pTiles.Count), k => Assert.Equal(CItem.SMALL_VIEW, w.Item(k).iState));

        Pad(w, P.X, P.A);
        Assert.True(w.Board.KeyCarrying);
        Pad(w, P.Start);
        // Start while a piece is in hand must let go of it at once, before the menu has taken
        // over.
        Assert.False(w.Board.KeyCarrying);
        Assert.All(Enumerable.Range(0, w.Board.pTiles.Count), k => Assert.NotEqual(CItem.SELECTED_VIEW, w.Item(k).iState));
        RunUntilKeys<CMenu>(w);
        Assert.False(w.App.QuitRequested);
    }

    [Fact]
    public void Start_leaves_the_more_games_screen_and_b_on_the_main_menu_ends_the_game_as_escape_does()
    {
        using var w = new GameWorld(options: new LaunchOptions { MoreGames = true });
        RunUntilKeys<CMoreGames>(w);
        Pad(w, P.Start);
        RunUntilKeys<CMenu>(w);
        Assert.False(w.MoreGames.GameObject.ActiveInHierarchy);
        // Read before B is pressed, so it shows that Start closed only the screen and did not also
        // end the game.
        Assert.False(w.App.QuitRequested);
        Pad(w, P.B);
        Assert.True(w.App.QuitRequested);
    }
}

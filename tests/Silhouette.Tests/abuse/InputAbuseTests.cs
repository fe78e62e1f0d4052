using System.Numerics;
using Silhouette.App;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Scenes;
using Silhouette.Tests.Soak;
using Silhouette.Ui;
using Silhouette.Shell;

namespace Silhouette.Tests.Abuse;

/// <summary>
/// The real game under input no careful player gives it: taps during slides, the back key held and
/// hammered, the pointer far off the screen, a frame of ten seconds, two HUD buttons back to back.
/// Nothing may throw, and afterwards the bot must still be able to complete a level.
/// </summary>
public class InputAbuseTests
{
    private static CLevelIcons LevelIcons(GameWorld w) => w.Scene.FindWithTag(Tags.LevelIcons)!.RequireComponent<CLevelIcons>();
    private static CHud Hud(GameWorld w) => w.Scene.FindWithTag(Tags.Hud)!.RequireComponent<CHud>();

    private static bool Sliding(GameWorld w)
    {
        var fader = w.Game.pFader;
        var menu = w.Menu;
        var icons = LevelIcons(w);
        return (fader != null && fader.ActiveInHierarchy)
            || (menu.GameObject.ActiveInHierarchy && menu.isAnim)
            || (w.Board.GameObject.ActiveInHierarchy && w.Board.isAnim)
            || (icons.GameObject.ActiveInHierarchy && icons.isShowAnim);
    }

    private static Vector2 ScreenOf(Camera cam, GameObject o)
    {
        var s = cam.WorldToScreen(o.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    private static void Tap(GameWorld w, Vector2 p)
    {
        w.Host.Enqueue(new InputFrame(true, true, false, p, false));
        w.Host.Step();
    }

    private static void TapMenu(GameWorld w, int item) => Tap(w, ScreenOf(w.Menu.cam, w.Menu.pMenuItem[item]));

    private static void TapHud(GameWorld w, int button) => Tap(w, ScreenOf(w.Board.cam, Hud(w).pColliders[button].GameObject));

    /// <summary>Lets a bot play frame by frame until the condition holds.</summary>
    private static void BotUntil(GameWorld w, AutoplayBot bot, Func<bool> condition, int maxFrames = 60 * 120)
    {
        var view = new AutoplayView();
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < maxFrames, "the moment was never reached");
            var f = bot.Next(AutoplayScene.Read(w.Scene, view));
            Assert.True(bot.Failure == null, bot.Failure);
            w.Host.Enqueue(f);
            w.Host.Step();
        }
    }

    public static TheoryData<string> Moments => new()
    {
        "splash", "menu sliding in", "menu shown", "level select", "menu sliding out", "board sliding in",
        "playing", "holding a piece", "level sliding out", "next level sliding in", "board sliding to menu",
    };

    /// <summary>Brings a fresh game to the moment.</summary>
    private static void Reach(GameWorld w, string moment)
    {
        var bot = new AutoplayBot();
        var board = w.Board;
        switch (moment)
        {
            case "splash":
                w.Host.Run(10);
                Assert.True(w.Game.pFader!.ActiveSelf);
                return;
            case "menu sliding in":
                Assert.True(w.Host.RunUntil(() => w.Menu.GameObject.ActiveInHierarchy && w.Menu.isAnim, 600));
                return;
            case "menu shown":
                w.ToMainMenu();
                return;
            case "level select":
                w.ToMainMenu();
                TapMenu(w, CMenu.BUTTON_LEVELS);
                Assert.True(w.Host.RunUntil(() => LevelIcons(w).GameObject.ActiveInHierarchy && !LevelIcons(w).isShowAnim, 600));
                return;
            case "menu sliding out":
                w.ToMainMenu();
                TapMenu(w, CMenu.BUTTON_PLAY);
                w.Host.Run(5);
                Assert.True(w.Menu.isAnim);
                return;
            case "board sliding in":
                w.ToMainMenu();
                TapMenu(w, CMenu.BUTTON_PLAY);
                Assert.True(w.Host.RunUntil(() => board.isAnim && board.iDirect == CBoard.ANIM_BOARD_TO_LEFT, 600));
                return;
            case "playing":
                BotUntil(w, bot, () => AutoplayScene.Read(w.Scene).BoardReady);
                return;
            case "holding a piece":
                BotUntil(w, bot, () => AutoplayScene.Read(w.Scene).BoardReady);
                var piece = AutoplayScene.Read(w.Scene).Pieces[0];
                w.Host.Press(piece.Screen.X, piece.Screen.Y);
                w.Host.Move(piece.Screen.X + 10, piece.Screen.Y + 30);
                w.Host.Run(2);
                Assert.Equal(piece.TileId, board.iSelectedTile);
                return;
            case "level sliding out":
                BotUntil(w, bot, () => board.isAnim && board.iDirect == CBoard.ANIM_NEXT_LEVEL);
                return;
            case "next level sliding in":
                BotUntil(w, bot, () => board.iLevel == 2 && board.isAnim && board.iDirect == CBoard.ANIM_SHOW_BOARD);
                return;
            case "board sliding to menu":
                BotUntil(w, bot, () => AutoplayScene.Read(w.Scene).BoardReady);
                TapHud(w, 2);
                Assert.True(board.isAnim && board.iDirect == CBoard.ANIM_SHOW_MAIN_MENU);
                return;
        }
        throw new ArgumentException(moment);
    }

    /// <summary>A new bot, starting from wherever the game stands, completes a level.</summary>
    private static void StillPlayable(GameWorld w)
    {
        // Let go of anything the abuse left held, as a player lifting the finger would.
        w.Host.Release(w.Host.PointerPosition.X, w.Host.PointerPosition.Y);
        w.Host.SetBack(false);
        w.Host.Step();
        Assert.True(w.Host.RunUntil(() => !Sliding(w), 600), "a slide never ended");
        var icons = LevelIcons(w);
        if (icons.GameObject.ActiveInHierarchy && !icons.isShowAnim)
        {
            // The bot plays from the main menu: leave the level select the way a player would.
            w.Host.SetBack(true);
            w.Host.Step();
            w.Host.SetBack(false);
            w.Host.Step();
        }
        // Out of the screens of the menu's row (the maker, the daily), as the level select: the back key,
        // once for each thing it closes.
        for (int i = 0; i < 6 && w.Menu.RowScreenOpen(); i++)
        {
            w.Host.SetBack(true);
            w.Host.Step();
            w.Host.SetBack(false);
            w.Host.Step();
        }
        Assert.False(w.Menu.RowScreenOpen(), "the back key did not leave the screens of the menu's row");
        int level = w.Board.iLevel;
        var bot = new AutoplayBot();
        w.Play(bot, 1);
        Assert.Equal(level, bot.Completed[0].Level);
        Assert.Equal(GameWorld.Levels + 10, w.ProgressFile.Length);
        Assert.Empty(w.Errors);
    }

    private static int BackActions(GameWorld w) => w.Log.Lines.Count(l => l.Text is "menu in game" or "menu level" or "quit");

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_back_key_held_acts_once_and_hammered_breaks_nothing(string moment)
    {
        using var w = new GameWorld();
        Reach(w, moment);

        int before = BackActions(w);
        w.Host.SetBack(true);
        w.Host.Run(30);
        w.Host.SetBack(false);
        w.Host.Step();
        Assert.Equal(before + 1, BackActions(w));

        for (int i = 0; i < 40; i++)
        {
            w.Host.SetBack(i % 2 == 0);
            w.Host.Step();
        }
        StillPlayable(w);
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_ten_second_frame_breaks_nothing(string moment)
    {
        using var w = new GameWorld();
        Reach(w, moment);
        w.Host.Step(10f);
        Assert.False(w.Board.isAnim && w.Board.fAngle is > 0f and < 90f, "a slide is still half way after ten seconds");
        StillPlayable(w);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Presses_and_releases_all_through_every_slide_break_nothing(int seed)
    {
        using var w = new GameWorld();
        var rng = new Random(seed);
        var bot = new AutoplayBot { LevelTimeout = 1e9, WaitTimeout = 1e9 };
        var view = new AutoplayView();
        int mashed = 0;
        bool mashing = false;
        // Two minutes of play in which every frame of every slide gets a random press, release, tap or
        // drag, anywhere on the screen or a little past its edges. The HUD's buttons are live while the
        // board slides, so this also takes hints, restarts and goes back to the menu at random.
        for (int i = 0; i < 60 * 120; i++)
        {
            // The bot looks at every frame, so it sees each level end; while a slide runs, the mash is sent instead.
            var f = bot.Next(AutoplayScene.Read(w.Scene, view));
            if (Sliding(w))
            {
                var p = new Vector2(rng.Next(-40, 581), rng.Next(-40, 1001));
                f = rng.Next(4) switch
                {
                    0 => new InputFrame(true, false, true, p, false),
                    1 => new InputFrame(false, true, false, p, false),
                    2 => new InputFrame(true, true, false, p, false),
                    _ => new InputFrame(false, false, true, p, false),
                };
                mashing = true;
                mashed++;
            }
            else if (mashing)
            {
                // The finger comes up off the screen, where a release hits nothing.
                f = new InputFrame(false, true, false, new Vector2(-100, -100), false);
                mashing = false;
            }
            w.Host.Enqueue(f);
            w.Host.Step();
        }
        Assert.True(mashed > 60 * 10, $"only {mashed} frames were mashed");
        Assert.True(bot.Completed.Count > 0, $"no level was completed between the slides: mashed {mashed}, board anim {w.Board.isAnim} dir {w.Board.iDirect} pause {w.Board.isPause} level {w.Board.iLevel}, menu active {w.Menu.GameObject.ActiveInHierarchy} anim {w.Menu.isAnim} dir {w.Menu.iDirect}, icons {LevelIcons(w).GameObject.ActiveInHierarchy}, bot level {bot.CurrentLevel} fail {bot.Failure} urls {w.App.OpenedUrls.Count} ready {AutoplayScene.Read(w.Scene).BoardReady} play {AutoplayScene.Read(w.Scene).PlayButton} quit {w.App.QuitRequested}");
        StillPlayable(w);
    }

    [Fact]
    public void Presses_and_releases_through_the_level_select_slides_break_nothing()
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        var rng = new Random(11);
        var icons = LevelIcons(w);

        int MashWhile(Func<bool> sliding)
        {
            int i = 0;
            for (; i < 600 && sliding(); i++)
            {
                var p = new Vector2(rng.Next(-40, 581), rng.Next(-40, 1001));
                w.Host.Enqueue(new InputFrame(rng.Next(2) == 0, rng.Next(2) == 0, rng.Next(2) == 0, p, false));
                w.Host.Step();
            }
            w.Host.Release(-100, -100);
            w.Host.Step();
            return i;
        }

        // Out of the menu, into the level select and back, mashing through every slide.
        TapMenu(w, CMenu.BUTTON_LEVELS);
        Assert.InRange(MashWhile(() => w.Menu.isAnim || icons.isShowAnim), 30, 599);
        Assert.True(icons.GameObject.ActiveInHierarchy, "the level select did not open");
        w.Host.SetBack(true);
        w.Host.Step();
        w.Host.SetBack(false);
        Assert.InRange(MashWhile(() => icons.isShowAnim || w.Menu.isAnim), 30, 599);
        StillPlayable(w);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(25)]
    public void Three_minutes_of_random_input_everywhere_break_nothing(int seed)
    {
        // Presses, drags, releases, taps and the back key at random on every screen: the menus, the level
        // select, the board with its HUD, the rating prompt. Frame times vary too, with the odd long one.
        using var w = new GameWorld();
        var rng = new Random(seed);
        var p = new Vector2(270, 480);
        bool held = false;
        for (int i = 0; i < 60 * 180; i++)
        {
            if (rng.Next(3) == 0) p = new Vector2(rng.Next(-20, 561), rng.Next(-20, 981));
            else p += new Vector2(rng.Next(-15, 16), rng.Next(-15, 16));
            bool pressed = !held && rng.Next(6) == 0;
            bool released = (held || pressed) && rng.Next(pressed ? 4 : 10) == 0;
            held = (held || pressed) && !released;
            w.Host.SetBack(rng.Next(200) == 0);
            w.Host.Enqueue(new InputFrame(pressed, released, held, p, false));
            w.Host.Step(rng.Next(500) == 0 ? 2f : rng.Next(20) == 0 ? 0.05f : 1f / 60f);
        }
        Assert.Empty(w.Errors);
        // It went everywhere: into play and back, into the level select and back, and asked to quit.
        Assert.Contains(w.Log.Lines, l => l.Text == "back to main");
        Assert.Contains(w.Log.Lines, l => l.Text == "menu level");
        Assert.Contains(w.Log.Lines, l => l.Text == "quit");
        StillPlayable(w);
    }

    [Fact]
    public void A_piece_dragged_far_off_the_screen_and_let_go_there_goes_back_to_the_tray()
    {
        using var w = new GameWorld();
        Reach(w, "playing");
        var board = w.Board;
        var piece = AutoplayScene.Read(w.Scene).Pieces[0];
        var item = board.pTiles[piece.TileId].RequireComponent<CItem>();
        var rest = item.Transform.LocalPosition;

        w.Host.Press(piece.Screen.X, piece.Screen.Y);
        w.Host.Step();
        Assert.Equal(piece.TileId, board.iSelectedTile);
        foreach (var p in new[] { new Vector2(-3000, 5000), new Vector2(1e6f, -1e6f), new Vector2(-1e7f, -1e7f) })
        {
            w.Host.Move(p.X, p.Y);
            w.Host.Step();
        }
        w.Host.Release(-1e7f, -1e7f);
        w.Host.Step();
        Assert.Equal(-1, board.iSelectedTile);
        Assert.Equal(CItem.SMALL_VIEW, item.iState);
        Assert.Equal(rest, item.Transform.LocalPosition);

        // A press off the screen that slides onto the piece picks it up, as one on empty space would.
        w.Host.Press(-500, -500);
        w.Host.Step();
        w.Host.Move(piece.Screen.X, piece.Screen.Y);
        w.Host.Step();
        Assert.Equal(piece.TileId, board.iSelectedTile);
        StillPlayable(w);
    }

    [Fact]
    public void Taps_off_the_screen_in_the_menu_do_nothing()
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        foreach (var p in new[] { new Vector2(-1, -1), new Vector2(541, 961), new Vector2(270, 5000), new Vector2(-1e9f, 480) })
            Tap(w, p);
        w.Host.Run(5);
        Assert.NotNull(AutoplayScene.Read(w.Scene).PlayButton);
        Assert.Empty(w.App.OpenedUrls);
        StillPlayable(w);
    }

    public static TheoryData<int, int> HudPairs()
    {
        var d = new TheoryData<int, int>();
        for (int a = 0; a < 3; a++)
            for (int b = 0; b < 3; b++) d.Add(a, b);
        return d;
    }

    [Theory]
    [MemberData(nameof(HudPairs))]
    public void Two_hud_buttons_tapped_in_back_to_back_frames_each_act_once(int first, int second)
    {
        using var w = new GameWorld();
        Reach(w, "playing");
        var board = w.Board;
        var hud = Hud(w);
        // A piece on the pattern, so that a restart has something to send back.
        var bot = new AutoplayBot();
        BotUntil(w, bot, () => board.pTiles.Exists(t => t.RequireComponent<CItem>().iState == CItem.BIG_VIEW));

        TapHud(w, first);
        TapHud(w, second);
        // Each hint reveals a marker and costs a star; the way back to the menu hides the markers again
        // (a hint taken while the board slides out still shows one) but gives no star back.
        int hints = 0, shown = 0;
        foreach (var b in new[] { first, second })
        {
            if (b == 0) { hints++; shown++; }
            if (b == 2) shown = 0;
        }
        Assert.Equal(3 - hints, hud.GetStars());
        Assert.Equal(shown, board.pHints.Count(h => h.RequireComponent<CHints>().GetUseFlag()));
        bool restarted = first != 0 || second != 0;
        Assert.Equal(restarted, board.pTiles.TrueForAll(t => t.RequireComponent<CItem>().iState == CItem.SMALL_VIEW));
        bool backed = first == 2 || second == 2;
        Assert.Equal(backed, board.isAnim && board.iDirect == CBoard.ANIM_SHOW_MAIN_MENU);
        StillPlayable(w);
    }
}

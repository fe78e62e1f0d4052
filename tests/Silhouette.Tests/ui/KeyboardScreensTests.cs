/*
 * Drives the whole game from the keyboard and checks where the focus lands, what Enter and Space
 * do, and when the focus ring shows; a second class checks the mouse's hand cursor. Each test
 * builds a GameWorld, walks to a screen, and plays a string of key names through Press, one key a
 * frame. RunUntilKeys must follow a key that changes screens, because the next screen takes keys
 * only once it is on top of the CKeyboard found by tag. Focus is read from the screen's own field,
 * and its place on screen from the ring's Shown box.
 */
using System.Numerics;
using Silhouette.App;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Scenes;
using Silhouette.Shell;
using Silhouette.Tests.Soak;
using Silhouette.Ui;
using K = Silhouette.Platform.Keys;

namespace Silhouette.Tests.Ui;

/// <summary>Every screen of the whole game from the keyboard: what key sequences do to the focus and what Enter does.</summary>
public class KeyboardScreensTests
{
    private static CKeyboard Keyboard(GameWorld w) => w.Scene.Find<CKeyboard>(Tags.Keyboard)!;
    /// <summary>
    /// Single throws unless exactly one screen of that type is registered, so a missing or doubled
    /// screen fails the test here.
    /// </summary>
    private static T Screen<T>(GameWorld w) => Keyboard(w).screens.OfType<T>().Single();

    /// <summary>"Tab Down Shift+Tab": one key a frame.</summary>
    private static void Press(GameWorld w, string keys)
    {
        // Empty parts are dropped, so an empty string presses nothing; the level select rows use
        // that to check the starting focus.
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // For "Shift+Tab" the slice skips the six characters of "Shift+" and parses "Tab". An
            // unknown key name throws, so a typing mistake in a test row cannot pass unseen.
            var k = name.StartsWith("Shift+", StringComparison.Ordinal) ? Enum.Parse<K>(name[6..]) | K.Shift : Enum.Parse<K>(name);
            w.Host.PressKeys(k);
            w.Host.Step();
        }
    }

    private static void RunUntilKeys<T>(GameWorld w) =>
        Assert.True(w.Host.RunUntil(() => Keyboard(w).Top() is T, 60 * 10), typeof(T).Name + " never took the keys");

    /// <summary>
    /// The menu goes round six items. Seven Tabs are one to show the focus on play and six to come
    /// back to it, while Shift+Tab moves from its first press: three of them go past the two row
    /// buttons to BUTTON_MG.
    /// </summary>
    [Theory]
    [InlineData("Tab", CMenu.BUTTON_PLAY)]                    // the first Tab shows the focus on play itself
    [InlineData("Tab Tab", CMenu.BUTTON_LEVELS)]
    [InlineData("Tab Tab Tab Tab Tab Tab Tab", CMenu.BUTTON_PLAY)] // round and round, past the row's daily and maker buttons after the four
    [InlineData("Shift+Tab Shift+Tab Shift+Tab", CMenu.BUTTON_MG)] // back past the row's two buttons
    [InlineData("Down", CMenu.BUTTON_MSX)]                    // straight below play
    [InlineData("Down Left", CMenu.BUTTON_LEVELS)]
    [InlineData("Down Right Right", CMenu.BUTTON_MG)]         // the row's end stops it
    [InlineData("Down Left Up", CMenu.BUTTON_PLAY)]
    [InlineData("Up", CMenu.BUTTON_PLAY)]                     // nothing above play
    public void Main_menu_keys_move_the_focus(string keys, int focus)
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        Press(w, keys);
        Assert.Equal(focus, w.Menu.iKeyFocus);
        // Compares the ring with the item's real position, so a focus number that changes without
        // the ring following also fails.
        Assert.Equal(w.Menu.pMenuItem[focus].Transform.Position, Keyboard(w).ring!.Shown!.Value.Centre);
    }

    [Fact]
    public void Main_menu_enter_plays_opens_the_level_select_and_the_developer_page_and_m_switches_the_sound()
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        bool sound = w.Game.GetSoundActive();
        Press(w, "M");
        Assert.NotEqual(sound, w.Game.GetSoundActive());
        Press(w, "Shift+Tab Shift+Tab Shift+Tab Space");       // past the row's two buttons to more games
        Assert.Equal(new[] { ShellSetup.DeveloperPageUrl }, w.App.OpenedUrls);

        // Four steps on from more games: the row's two buttons, then play, then level select.
        Press(w, "Tab Tab Tab Tab Enter");
        RunUntilKeys<CLevelIcons>(w);
        // The focus starts on level 1, and the exit button comes just before it in Tab order.
        Press(w, "Shift+Tab Enter");                           // the exit button
        RunUntilKeys<CMenu>(w);
        Press(w, "Home Up Enter");                             // Home does nothing on the menu; Up from the level select item is play
        RunUntilKeys<CBoard>(w);
        Assert.True(w.Board.GameObject.ActiveInHierarchy);
    }

    private static GameWorld LevelSelect(int current = 1)
    {
        string? dir = null;
        if (current != 1)
        {
            dir = GameWorld.NewDir();
            // The progress file has to exist before the GameWorld is built on that folder; for
            // level 1 no folder is passed and no file written.
            File.WriteAllBytes(Path.Combine(dir, "kq7l.dat"), GameWorld.ExpectedProgress(current, current - 1));
        }
        var w = new GameWorld(dataDir: dir);
        w.ToMainMenu();
        // The first Tab shows the focus on play, the second moves to level select, and Enter opens
        // it.
        Press(w, "Tab Tab Enter");
        RunUntilKeys<CLevelIcons>(w);
        return w;
    }

    /// <summary>
    /// Levels stand three to a row, so Down adds 3 (1, 4, 7) and level 100 is alone on row 34. "End
    /// Up Right Right Down" goes 100, 97, 98, 99 and then, with no level 102, to the exit button.
    /// In Tab order the exit button lies between 100 and 1.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("Right", 2)]
    [InlineData("Right Right Right", 3)]       // the row's end
    [InlineData("Left", 1)]
    [InlineData("Down Down", 7)]
    [InlineData("Up", 1)]                      // the top row
    [InlineData("End", 100)]
    [InlineData("End Right", 100)]             // level 100 stands alone on the last row
    [InlineData("End Down", CLevelIcons.EXIT_FOCUS)]
    [InlineData("End Down Up", 100)]
    [InlineData("End Up Right Right Down", CLevelIcons.EXIT_FOCUS)]   // nothing below 99: the exit button
    [InlineData("End Home", 1)]
    [InlineData("Tab", 2)]
    [InlineData("Shift+Tab", CLevelIcons.EXIT_FOCUS)]
    [InlineData("End Tab Tab", 1)]
    [InlineData("End PageDown", 100)]
    [InlineData("PageUp", 1)]
    public void Level_select_keys_move_the_focus_over_the_grid_and_stop_at_its_ends(string keys, int level)
    {
        using var w = LevelSelect();
        Press(w, keys);
        Assert.Equal(level, Screen<CLevelIcons>(w).iKeyLevel);
    }

    [Fact]
    public void Level_select_starts_on_the_current_level_pages_by_a_screen_and_keeps_the_focus_in_view()
    {
        using var w = LevelSelect(current: 57);
        var icons = Screen<CLevelIcons>(w);
        Assert.Equal(57, icons.iKeyLevel);
        int rows = icons.VisibleRows();
        // With 3 to 10 rows a page is 9 to 30 levels, so the page moves below, up from 60 and down
        // from 1, never run into the grid's ends.
        Assert.InRange(rows, 3, 10);

        void InView()
        {
            // The focused tile shows whole: no lower than the top row at rest, wholly above the bottom bar.
            var box = Keyboard(w).ring!.Shown!.Value;
            Assert.InRange(box.Centre.Y, icons.BottomBarTop() + box.Size.Y * 0.5f - 0.01f, icons.fStartY + icons.fIconY + 0.01f);
        }

        Press(w, "Down");
        // Level 57 is the last of its row (19 × 3), and one row down is 60.
        Assert.Equal(60, icons.iKeyLevel);
        InView();
        Press(w, "PageUp");
        // A page moves by whole rows, three levels each, so the focus keeps its column.
        Assert.Equal(60 - 3 * rows, icons.iKeyLevel);
        InView();
        Press(w, "End");
        InView();
        Press(w, "Home");
        InView();
        // At level 1 the list must be scrolled all the way back to its rest position, not merely
        // far enough to show the tile.
        Assert.Equal(icons.fStartY, icons.pIconsParent.Transform.LocalPosition.Y, 3);
        Press(w, "PageDown");
        Assert.Equal(1 + 3 * rows, icons.iKeyLevel);
        InView();

        // Enter plays the focused level.
        Press(w, "Enter");
        RunUntilKeys<CBoard>(w);
        Assert.Equal(1 + 3 * rows, w.Board.iLevel);
    }

    private static GameWorld MoreGames()
    {
        // The launch option opens the more games screen directly, so no menu keys have been
        // pressed when a test begins.
        var w = new GameWorld(options: new LaunchOptions { MoreGames = true });
        RunUntilKeys<CMoreGames>(w);
        return w;
    }

    /// <summary>
    /// The focus starts on the top entry, with the eight list entries and then the back button
    /// after it. End goes to the back button, so "End Up" is the last entry; Up stops at the top
    /// entry, but Shift+Tab goes round from it to the back button.
    /// </summary>
    [Theory]
    [InlineData("Enter", MoreGamesSetup.TopLink)]
    [InlineData("Down Enter", "/packs/animals")]
    [InlineData("Down Down Space", "/packs/letters")]
    [InlineData("End Up Enter", "/packs/winter")]
    [InlineData("Up Up Enter", MoreGamesSetup.TopLink)]
    [InlineData("Shift+Tab Shift+Tab Enter", "/packs/winter")]
    public void More_games_keys_open_the_focused_entrys_link(string keys, string link)
    {
        using var w = MoreGames();
        Press(w, keys);
        Assert.Single(w.App.OpenedUrls);
        Assert.EndsWith(link, w.App.OpenedUrls[0]);
    }

    [Fact]
    public void More_games_scrolls_to_the_focus_and_its_back_button_returns_to_the_menu()
    {
        using var w = MoreGames();
        var more = Screen<CMoreGames>(w);
        // The upper edge of the back area: the button's centre plus half the area's height.
        var back = more.pBackButton.Transform.LocalPosition.Y + CMoreGames.BACK_HALF_HEIGHT;
        for (int entry = 1; entry <= 8; entry++)
        {
            Press(w, "Down");
            var box = Keyboard(w).ring!.Shown!.Value;
            // The list scrolls no further than a finger can take it: the last entry's middle clears the back button.
            Assert.True(box.Centre.Y >= back - 0.01f, $"entry {entry} is under the back button");
            // The upper limit is where the first entry lies while the list is at rest.
            Assert.True(box.Centre.Y <= more.fItemsY + CMoreGames.FIRST_ENTRY_Y + 0.01f, $"entry {entry} is under the header");
        }
        // The focus is on the eighth entry after the loop, so one more Down reaches the back
        // button; Enter there must close the screen without opening a link.
        Press(w, "Down Enter");
        Assert.Empty(w.App.OpenedUrls);
        RunUntilKeys<CMenu>(w);
        Assert.False(more.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The later button has the focus at first and Right moves to rate. With only two buttons, a
    /// second Tab comes round to later again.
    /// </summary>
    [Theory]
    [InlineData("Enter", false)]
    [InlineData("Right Enter", true)]
    [InlineData("Tab Tab Space", false)]
    [InlineData("Tab Left Enter", false)]
    public void The_rating_dialogs_keys_press_later_or_rate(string keys, bool rated)
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        var rate = w.Game.pRate!;
        rate.SetActive(true);
        rate.RequireComponent<CRate>().Show();
        w.Host.Step();
        Press(w, keys);
        Assert.False(rate.ActiveSelf);
        Assert.Equal(rated ? 1 : 0, w.App.OpenedUrls.Count);
        // Pressing later sets the count to RATE_LATER_LEVELS; rating is recognised by its one
        // opened link instead.
        if (!rated) Assert.Equal(CGame.RATE_LATER_LEVELS, w.Game.iRateCount);
        // The menu underneath saw none of it.
        Assert.Equal(CMenu.BUTTON_PLAY, w.Menu.iKeyFocus);
    }

    [Fact]
    public void The_ring_shows_from_a_key_press_until_the_next_pointer_press()
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        var ring = Keyboard(w).ring!;
        Assert.False(ring.GameObject.ActiveSelf);
        Press(w, "Tab Tab");
        Assert.True(ring.GameObject.ActiveSelf);
        var box = ring.Shown!.Value;
        var size = w.Menu.pMenuItem[CMenu.BUTTON_LEVELS].RequireComponent<SpriteRenderer>().BoundsSize;
        // The ring's box is the item's drawn size in X and Y; the sprite's depth is left out.
        Assert.Equal(new Vector2(size.X, size.Y), box.Size);
        // A tap on the empty corner of the screen moves nothing but hides the ring.
        w.Host.Tap(2f, 2f);
        w.Host.Step();
        Assert.False(ring.GameObject.ActiveSelf);
        // The pointer press hides the ring only: the focus stays on level select, where the keys
        // can pick it up again.
        Assert.Equal(CMenu.BUTTON_LEVELS, w.Menu.iKeyFocus);
    }
}

/// <summary>The hand the mouse shows over what can be pressed or dragged.</summary>
public class HandCursorTests
{
    private static bool HandAt(GameWorld w, System.Numerics.Vector3 world)
    {
        var s = w.Screen(world);
        w.Host.Move(s.X, s.Y);
        // The cursor is worked out during a frame, so the moved pointer needs one step before
        // HandCursor is read. No button is pressed.
        w.Host.Step();
        return w.Scene.Input.HandCursor;
    }

    [Fact]
    public void The_hand_shows_over_buttons_and_pieces_and_not_between_them()
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        Assert.True(HandAt(w, w.Menu.pMenuItem[CMenu.BUTTON_PLAY].Transform.Position));
        Assert.True(HandAt(w, w.Menu.pMenuItem[CMenu.BUTTON_MG].Transform.Position));
        // Three units above play's centre there is nothing to press.
        Assert.False(HandAt(w, w.Menu.pMenuItem[CMenu.BUTTON_PLAY].Transform.Position + new System.Numerics.Vector3(0f, 3f, 0f)));

        w.TapMenuItem(CMenu.BUTTON_PLAY);
        w.Until(() => w.Playing, "play");
        var piece = w.Board.pTiles[0];
        // A piece's position is relative to pTilesParent, so the parent's own position is added to
        // get the world point HandAt expects.
        Assert.True(HandAt(w, w.Board.pTilesParent.Transform.Position + piece.Transform.LocalPosition));
        Assert.True(HandAt(w, w.Hud.pButtons[CHud.CMD_RESTART].Transform.Position));
        Assert.False(HandAt(w, new System.Numerics.Vector3(0f, w.Board.fBoardY + 6f, 0f)));
    }
}

using System.Numerics;
using Silhouette.App;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Scenes;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Tests.E2e;

/// <summary>The Parts' edge cases that a player can reach, on the real scene: input during slides, taps on edges, aspect classes.</summary>
public class EdgeCaseTests
{
    /// <summary>
    /// Every slide ignores the pointer: the menu's slide in and out, the board's slide in from the menu,
    /// the level select's slides; nothing is queued for the end of a slide either.
    /// </summary>
    [Fact]
    public void Input_during_every_slide_is_ignored_and_not_queued()
    {
        using var w = new GameWorld(options: new LaunchOptions { SkipSplash = true });
        w.Host.Step();
        Assert.True(w.Menu.isAnim);

        // Taps on every item while the menu slides in, wherever the items are at that moment.
        int taps = 0;
        for (int i = 0; i < 60 && w.Menu.isAnim; i++)
        {
            var item = w.Parts.Menu.Items[i % 4].Transform.Position;
            var s = w.Host.ToScreen(item);
            if (s.Y >= 0 && s.Y <= w.Scene.Screen.Height)
            {
                w.TapScreen(s.X, s.Y);
                taps++;
            }
            else w.Host.Step();
        }
        Assert.True(taps >= 4, $"only {taps} taps reached the sliding menu's items");
        w.Until(() => w.MenuReady, "the menu at rest");
        w.Host.Run(5);
        Assert.True(w.MenuReady);
        Assert.True(w.Game.GetSoundActive());
        Assert.Empty(w.App.OpenedUrls);
        Assert.Equal(1, w.SettingsFile[CGame.SETTINGS_SOUND_SWITCH]);

        // Play; while the menu slides out, a tap on the level select item changes nothing: play starts.
        var levelsItem = w.Parts.Menu.Items[CMenu.BUTTON_LEVELS].Transform.Position;
        w.TapMenuItem(CMenu.BUTTON_PLAY);
        Assert.True(w.Menu.isAnim);
        w.Tap(levelsItem);
        w.Until(() => w.Board.isAnim, "the board's slide in");
        Assert.False(w.Parts.Levels.Root.ActiveSelf);

        // A press on a piece while the board slides in picks nothing, and holding it on past the end
        // of the slide picks nothing either; only a fresh press does.
        Assert.Equal(CBoard.ANIM_BOARD_TO_LEFT, w.Board.iDirect);
        // The finger waits where the piece will rest; the piece rises under it.
        var rest = w.Item(0).smallTilePos;
        var piece = new Vector3(rest.X, rest.Y, 0f);
        w.Press(piece);
        Assert.True(w.Board.isAnim);
        w.Until(() => w.Playing, "level 1 in play");
        Assert.Equal(piece.X, w.Board.pTiles[0].Transform.Position.X, 3);
        Assert.Equal(piece.Y, w.Board.pTiles[0].Transform.Position.Y, 3);
        w.Move(piece);
        w.Move(piece + new Vector3(0.1f, 0f, 0f));
        Assert.Equal(-1, w.Board.iSelectedTile);
        w.Release(piece);
        Assert.Equal(-1, w.Board.iSelectedTile);
        w.Press(piece);
        Assert.Equal(0, w.Board.iSelectedTile);
        w.Release(piece);
        Assert.Equal(CItem.SMALL_VIEW, w.Item(0).iState);

        // The finished level's slide out: the tray takes no press, but the HUD stays live: a hint
        // taken then costs a star, and the lower count is what gets recorded.
        w.CompleteLevel(waitForNext: false);
        w.Tap(w.Board.pTiles[0].Transform.Position);
        Assert.Equal(-1, w.Board.iSelectedTile);
        w.TapHud(CHud.CMD_HINT);
        Assert.Equal(2, w.Hud.GetStars());
        w.Until(() => w.Playing, "level 2 in play");
        Assert.Equal(2, w.Game.GetStars(1));

        // A back request while the finished level slides out: nothing recorded, no level advanced.
        w.CompleteLevel(waitForNext: false);
        w.Host.Run(10);
        w.Back();
        w.Until(() => w.MenuReady, "the menu after backing out of a finished level");
        Assert.Equal(-1, w.Game.GetStars(2));
        Assert.Equal(2, w.Game.GetActualLevelID());
        Assert.Equal(2, w.Board.iLevel);
        Assert.All(w.Board.pTiles, t => Assert.Equal(CItem.SMALL_VIEW, t.RequireComponent<CItem>().iState));

        // The level select: a tap on a level while the screen slides in selects nothing.
        w.TapMenuItem(CMenu.BUTTON_LEVELS);
        w.Until(() => w.Parts.Levels.Root.ActiveSelf && w.Icons.isShowAnim, "the level select's slide in");
        w.Host.Run(5);
        w.Tap(w.Icons.pIcons[4].Transform.Position);
        w.Host.Step();
        Assert.True(w.Icons.isShowAnim);
        w.Until(() => w.LevelsReady, "the level select at rest");
        w.Host.Run(3);
        Assert.True(w.LevelsReady);
        Assert.Equal(2, w.Game.GetActualLevelID());

        // Its exit button: the screen slides away, and a tap then on a level does not select it.
        w.Tap(w.Parts.Levels.ExitButton.Transform.Position);
        w.Host.Step();
        Assert.True(w.Icons.isShowAnim);
        w.Tap(w.Icons.pIcons[4].Transform.Position);
        w.Host.Step();
        w.Until(() => w.MenuReady, "the menu after the level select's exit");
        Assert.False(w.Parts.Levels.Root.ActiveSelf);
        Assert.Equal(2, w.Game.GetActualLevelID());
        Assert.False(w.Board.isAnim);
        Assert.True(w.Board.isPause);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Taps on the screen's corners and edges do nothing on the menu or in play; a tap just inside the
    /// corner of an item's or a HUD button's picture counts.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    public void Taps_on_the_screens_edges_do_nothing_and_an_items_edge_counts(int width, int height)
    {
        using var w = new GameWorld(width, height, options: new LaunchOptions { SkipSplash = true, Width = width, Height = height });
        w.ToMenu();
        var edges = new[]
        {
            new Vector2(0, 0), new Vector2(width, 0), new Vector2(0, height), new Vector2(width, height),
            new Vector2(width / 2f, 0), new Vector2(width / 2f, height), new Vector2(0, height / 2f), new Vector2(width, height / 2f),
        };
        foreach (var e in edges) w.TapScreen(e.X, e.Y);
        w.Host.Run(3);
        Assert.True(w.MenuReady);
        Assert.True(w.Game.GetSoundActive());
        Assert.Empty(w.App.OpenedUrls);
        Assert.False(w.App.QuitRequested);

        // Just inside the play item's lower-right corner.
        var play = w.Parts.Menu.Items[CMenu.BUTTON_PLAY];
        var (_, b, r, _) = PlayThroughTests.Rect(play);
        w.Tap(new Vector3(r - 0.02f, b + 0.02f, 0f));
        Assert.True(w.Menu.isAnim);
        w.Until(() => w.Playing, "level 1 in play");

        // In play: edge taps pick nothing and press no HUD button.
        foreach (var e in edges) w.TapScreen(e.X, e.Y);
        w.Host.Run(3);
        Assert.True(w.Playing);
        Assert.Equal(-1, w.Board.iSelectedTile);
        Assert.Equal(3, w.Hud.GetStars());

        // The HUD's back button at its picture's edge is still the back button.
        var backButton = w.Hud.pButtons[CHud.CMD_BACK];
        var (bl, bb, _, _) = PlayThroughTests.Rect(backButton);
        var bc = backButton.Transform.Position;
        w.Tap(new Vector3(bc.X, bc.Y, 0f) + 0.9f * (new Vector3(bl, bb, 0f) - new Vector3(bc.X, bc.Y, 0f)));
        w.Until(() => w.MenuReady, "the menu after the HUD's back button");
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// At every aspect class and on each threshold exactly, the game builds, comes through the splash
    /// to the menu with every item on the screen, plays level 1 to its end by dragging, and returns
    /// through the HUD's back button.
    /// </summary>
    [Theory]
    [MemberData(nameof(AspectRows))]
    public void Every_aspect_reaches_the_menu_and_plays_the_first_level(int width, int height)
    {
        using var w = new GameWorld(width, height, options: new LaunchOptions { Width = width, Height = height });
        w.ToMenu();
        foreach (var item in w.Parts.Menu.Items)
        {
            var (l, b, r, t) = PlayThroughTests.Rect(item);
            w.Screen(new Vector3(l, b, 0f));
            w.Screen(new Vector3(r, t, 0f));
            w.AssertVisible(item);
        }
        // (The check sees what is drawn over a picture: the items over the menu's card.)
        var card = w.Parts.Menu.Panel.Children.Single(o => o.Name == "MenuCard");
        var playItem = w.Parts.Menu.Items[CMenu.BUTTON_PLAY];
        Assert.Contains(playItem.Name, w.DrawnOver(card, playItem.Transform.Position));

        w.TapMenuItem(CMenu.BUTTON_PLAY);
        w.Until(() => w.Playing, "level 1 in play");
        foreach (var button in w.Hud.pButtons) w.AssertVisible(button);
        foreach (var piece in w.Board.pTiles) w.AssertVisible(piece);
        w.CompleteLevel();
        Assert.Equal(2, w.Board.iLevel);
        Assert.Equal(3, w.Game.GetStars(1));

        w.TapHud(CHud.CMD_BACK);
        w.Until(() => w.MenuReady, "the menu");
        w.TapMenuItem(CMenu.BUTTON_LEVELS);
        w.Until(() => w.LevelsReady, "the level select");
        Assert.Equal(3, w.StarsShown(1));
        for (int level = 1; level <= 6; level++) w.AssertVisible(w.Icons.pIcons[level - 1]);
        w.AssertVisible(w.Parts.Levels.ExitButton);

        // Swipes up carry the grid to its end and no further; the last level is then on the screen.
        for (int n = 0; n < 20 && w.GridY < w.Icons.fEndScrollY; n++)
        {
            var from = new Vector3(0f, -6f, 0f);
            w.Press(from);
            for (int i = 1; i <= 4; i++) w.Move(from + new Vector3(0f, 3f * i, 0f));
            w.Release(from + new Vector3(0f, 15f, 0f));
            w.Until(() => !w.Icons.isAnim, "the fling's end", 300);
            Assert.True(w.GridY <= w.Icons.fEndScrollY + 1e-4f);
        }
        Assert.Equal(w.Icons.fEndScrollY, w.GridY, 3);

        // Level 100, played to its end, is followed by level 1.
        w.Tap(w.Icons.pIcons[99].Transform.Position);
        w.Host.Step();
        Assert.Equal(100, w.Game.GetActualLevelID());
        w.Until(() => w.Playing, "level 100 from the level select");
        Assert.Equal(100, w.Board.iLevel);
        w.CompleteLevel();
        Assert.Equal(1, w.Board.iLevel);
        Assert.Equal(1, w.Game.GetActualLevelID());
        Assert.Equal(3, w.Game.GetStars(100));
        Assert.Equal(1, w.ProgressFile[0]);
        Assert.Equal(3, w.ProgressFile[103]);

        // The level select's exit button, tapped on its picture, leads back to the menu.
        w.Back();
        w.Until(() => w.MenuReady, "the menu after level 1");
        w.TapMenuItem(CMenu.BUTTON_LEVELS);
        w.Until(() => w.LevelsReady, "the level select");
        w.Tap(w.Parts.Levels.ExitButton.Transform.Position);
        w.Host.Step();
        w.Until(() => w.MenuReady, "the menu through the exit button");
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The more-games screen at every aspect class: the first entry at rest and the last one at the
    /// list's upper limit each open their own link where they are drawn, and its back button returns.
    /// </summary>
    [Theory]
    [MemberData(nameof(AspectRows))]
    public void Every_aspects_more_games_screen_reaches_every_entry_and_goes_back(int width, int height)
    {
        using var w = new GameWorld(width, height, options: new LaunchOptions { Width = width, Height = height, MoreGames = true });
        var more = w.Parts.MoreGames;
        w.Until(() => more.Root.ActiveInHierarchy, "the more-games screen");
        w.Host.Step();
        w.AssertVisible(w.MoreGames.pIconObject[0]);
        w.AssertVisible(more.BackButton);
        w.AssertVisible(more.TopEntry);
        w.Tap(w.MoreGames.pIconObject[0].Transform.Position);
        w.Host.Step();
        Assert.Equal(new[] { MoreGamesSetup.Links[0] }, w.App.OpenedUrls);

        var c = new System.Numerics.Vector2(width / 2f, height * 0.4f);
        PlayThroughTests.DragScreen(w, c, c with { Y = c.Y + height }, 60);
        Assert.Equal(w.MoreGames.MaxItemsY(), more.Items.Transform.LocalPosition.Y, 3);
        w.AssertVisible(w.MoreGames.pIconObject[^1]);
        w.Tap(w.MoreGames.pIconObject[^1].Transform.Position);
        w.Host.Step();
        Assert.Equal(MoreGamesSetup.Links[^1], w.App.OpenedUrls[^1]);
        Assert.Equal(2, w.App.OpenedUrls.Count);

        w.Tap(more.BackButton.Transform.Position);
        Assert.False(more.Root.ActiveSelf);
        w.Until(() => w.MenuReady, "the main menu through the back button");
        Assert.Empty(w.Errors);
    }

    /// <summary>The five classes (9:19.5, 1:2, 9:16, 2:3, 3:4), then each bound between two ScreenShape values exactly.</summary>
    public static TheoryData<int, int> AspectRows()
    {
        var rows = new TheoryData<int, int>();
        foreach (var row in GameWorld.Aspects) rows.Add((int)row[0], (int)row[1]);
        rows.Add(470, 1000);
        rows.Add(510, 1000);
        rows.Add(580, 1000);
        rows.Add(680, 1000);
        return rows;
    }
}

using Silhouette.App;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Tests.Level;
using Silhouette.Ui;

namespace Silhouette.Tests.E2e;

/// <summary>A map of the player's own, played with --map: it plays like a level and leaves the saved game alone.</summary>
public class MapPlayTests
{
    [Fact]
    public void A_map_plays_comes_back_after_it_is_finished_and_leaves_the_save_files_untouched()
    {
        using var m = new HandMadeMap();
        m.Write(HandMadeMap.Text());
        using var dir = new TempDir();
        // A player well into the game, with the sound switched off.
        var progress = GameWorld.ExpectedProgress(current: 12, completed: 11);
        var settings = new byte[] { 0, 1, 7, 7, 7, 7, 7, 7, 7, 7, 9 };
        File.WriteAllBytes(dir.LevelFile, progress);
        File.WriteAllBytes(dir.SettingsFile, settings);
        var stamp = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(dir.LevelFile, stamp);
        File.SetLastWriteTimeUtc(dir.SettingsFile, stamp);

        using var w = new GameWorld(dataDir: dir.Path, options: new LaunchOptions { Map = m.Path });
        w.Until(() => w.Playing, "the map in play");
        Assert.False(w.Game.GetSoundActive());
        Assert.Equal(1, Assert.Single(w.Board.pTiles).RequireComponent<CItem>().iSpriteID);
        Assert.All(w.Hud.pLevelNumbers, d => Assert.False(d.ActiveSelf));

        // A hint costs a star here too; finishing brings the same map back afresh, with three stars to win.
        w.TapHud(CHud.CMD_HINT);
        w.CompleteLevel(waitForNext: false);
        w.Until(() => w.Playing && w.Board.iFinished == 1, "the map again after finishing it", 400);
        Assert.Equal(2, w.Game.GetStars(w.Board.iLevel));
        Assert.Equal(3, w.Hud.GetStars());
        Assert.Equal(CItem.SMALL_VIEW, w.Item(0).iState);
        w.CompleteLevel(waitForNext: false);
        w.Until(() => w.Playing && w.Board.iFinished == 2, "the map a third time", 400);
        Assert.Equal(3, w.Game.GetStars(w.Board.iLevel));

        // Home: the main menu, whose level select is greyed out and does nothing; play brings the map back.
        w.TapHud(CHud.CMD_BACK);
        w.Until(() => w.MenuReady, "the main menu");
        var levelsItem = w.Parts.Menu.Items[CMenu.BUTTON_LEVELS].RequireComponent<SpriteRenderer>();
        Assert.True(levelsItem.Color.a < 0.5f);
        w.TapMenuItem(CMenu.BUTTON_LEVELS);
        w.Menu.iKeyFocus = CMenu.BUTTON_LEVELS;
        w.Host.PressKeys(Keys.Enter);
        w.Host.Run(120);
        Assert.True(w.MenuReady);
        Assert.False(w.Parts.Levels.Root.ActiveInHierarchy);
        w.TapMenuItem(CMenu.BUTTON_MSX);
        Assert.True(w.Game.GetSoundActive());
        w.TapMenuItem(CMenu.BUTTON_PLAY);
        w.Until(() => w.Playing, "the map from the menu's play");
        w.CompleteLevel(waitForNext: false);
        w.Until(() => w.Playing && w.Board.iFinished == 3, "the map after play", 400);

        // Three completions would have brought the rating dialog one step from showing in the game itself.
        Assert.Equal(CGame.RATE_FIRST_LEVELS, w.Game.iRateCount);

        // Not a byte, not a time stamp, not a file more.
        Assert.Equal(progress, File.ReadAllBytes(dir.LevelFile));
        Assert.Equal(settings, File.ReadAllBytes(dir.SettingsFile));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(dir.LevelFile));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(dir.SettingsFile));
        Assert.Equal(["kq7l.dat", "kq7s.dat"], dir.Entries());
    }

    [Fact]
    public void A_map_played_on_a_fresh_data_folder_writes_nothing_there()
    {
        using var m = new HandMadeMap();
        m.Write(HandMadeMap.Text());
        using var dir = new TempDir();
        using var w = new GameWorld(dataDir: dir.Path, options: new LaunchOptions { Map = m.Path });
        w.Until(() => w.Playing, "the map in play");
        Assert.True(w.Game.GetSoundActive());
        w.CompleteLevel(waitForNext: false);
        w.Until(() => w.Playing && w.Board.iFinished == 1, "the map again", 400);
        Assert.Empty(dir.Entries());
    }

    [Fact]
    public void A_map_that_breaks_after_the_launch_checked_it_leaves_the_board_saying_so()
    {
        using var m = new HandMadeMap();
        m.Write("<map/>");
        using var w = new GameWorld(options: new LaunchOptions { Map = m.Path });
        w.Host.Run(30);
        Assert.Empty(w.Board.pTiles);
        Assert.True(w.Parts.Board.Message.ActiveSelf);
        Assert.Contains(w.Errors, l => l.Text.StartsWith(m.Path + ": ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(w.DataDir));
    }

    [Fact]
    public void The_bot_solves_the_shipped_template_by_its_hints()
    {
        var template = Path.Combine(HandMadeMap.Bundle, "maps", "template.tmx");
        using var w = new GameWorld(options: new LaunchOptions { Map = template });
        var bot = new AutoplayBot();
        w.Play(bot, 2);
        Assert.Equal([1, 2], bot.Completed.Select(r => r.Level));
        Assert.Equal(3, w.Game.GetStars(1));
    }
}

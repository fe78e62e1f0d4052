using System.Numerics;
using Silhouette.App;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Scenes;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Tests.E2e;

/// <summary>
/// Long scenarios over the whole game, as a player goes through it: every step goes through pointer or
/// back-key input on the real scene, and the saved files are checked byte for byte at the end.
/// </summary>
public class PlayThroughTests
{
    /// <summary>
    /// Launch, splash, the menu by itself, the music switch, play and finish level 1 (with a hint), the
    /// next level sliding in, back to the menu, the level select with the new stars, drag and fling its
    /// grid, tap a level, play it, back; then a restart on the same data folder resumes there.
    /// </summary>
    [Fact]
    public void First_session_from_the_splash_through_play_and_the_level_select_then_a_restart_resumes()
    {
        using var w = new GameWorld();
        var shell = w.Parts.Shell;

        // Launch: the splash under an opaque fader, nothing of the game yet; the music starts.
        w.Host.Step();
        Assert.True(shell.Splash.ActiveSelf);
        Assert.True(shell.Fader.ActiveSelf);
        Assert.False(shell.GameSystem.ActiveSelf);
        var music = shell.Game.RequireComponent<AudioSource>();
        Assert.True(music.IsPlaying);

        // A second and a half in, the fader has cleared over the splash; a tap asks for the menu, which
        // comes after a short fade (dark, then clear) and its own slide in, not at four seconds.
        w.Host.Run(89);
        Assert.True(shell.Fader.RequireComponent<SpriteRenderer>().Color.a < 0.05f);
        w.TapScreen(270, 480);
        Assert.False(shell.GameSystem.ActiveSelf);

        int frames = 0;
        Assert.True(w.Host.RunUntil(() => { frames++; return w.MenuReady; }, 600));
        Assert.InRange(frames, 40, 75);
        Assert.False(shell.Splash.ActiveSelf);
        Assert.True(shell.GameSystem.ActiveSelf);
        Assert.False(w.Parts.Levels.Root.ActiveSelf);
        Assert.Equal(1, w.Board.iLevel);
        Assert.True(w.Board.isPause);

        // The music switch: off (sprite, music, settings byte), then on again.
        var msx = w.Parts.Menu.Items[CMenu.BUTTON_MSX].RequireComponent<SpriteRenderer>();
        var msxOn = msx.Sprite;
        w.TapMenuItem(CMenu.BUTTON_MSX);
        Assert.False(w.Game.GetSoundActive());
        Assert.False(music.IsPlaying);
        Assert.Equal(0, w.SettingsFile[CGame.SETTINGS_SOUND_SWITCH]);
        Assert.NotSame(msxOn, msx.Sprite);
        w.TapMenuItem(CMenu.BUTTON_MSX);
        Assert.True(w.Game.GetSoundActive());
        Assert.True(music.IsPlaying);
        Assert.Equal(1, w.SettingsFile[CGame.SETTINGS_SOUND_SWITCH]);
        Assert.Same(msxOn, msx.Sprite);
        Assert.Empty(w.App.OpenedUrls);

        // Play: the menu slides out, the board comes in with level 1.
        w.TapMenuItem(CMenu.BUTTON_PLAY);
        w.Until(() => w.Playing, "level 1 in play");
        Assert.False(w.Parts.Menu.Root.ActiveSelf);
        Assert.Equal(1, w.Board.iLevel);
        Assert.Equal(3, w.Hud.GetStars());

        // One hint costs a star; its marker shows where a piece goes.
        w.TapHud(CHud.CMD_HINT);
        Assert.Equal(2, w.Hud.GetStars());
        Assert.Single(w.Board.pHints, h => h.ActiveSelf);

        // Complete level 1 by dragging its pieces; level 2 slides in and is saved as the current one.
        w.CompleteLevel();
        Assert.Equal(2, w.Board.iLevel);
        Assert.Equal(3, w.Hud.GetStars());
        Assert.All(w.Board.pHints, h => Assert.False(h.ActiveSelf));
        Assert.Equal(2, w.Game.GetStars(1));
        Assert.Equal(2, w.ProgressFile[0]);
        Assert.Equal(2, w.ProgressFile[4]);

        // The back key: the board slides out, the menu comes back.
        w.Back();
        w.Until(() => w.MenuReady, "the main menu after the back key");
        Assert.False(w.Board.isAnim);
        Assert.True(w.Board.isPause);

        // The level select: built at start-up, it shows the stars earned since, and level 2 as current.
        w.TapMenuItem(CMenu.BUTTON_LEVELS);
        w.Until(() => w.LevelsReady, "the level select");
        Assert.Equal(2, w.StarsShown(1));
        Assert.Equal(0, w.StarsShown(2));
        Assert.Equal(0, w.StarsShown(3));
        float top = w.GridY;
        Assert.Equal(w.Icons.fStartY, top, 3);

        // A slow drag up by half a row moves the grid with the finger and does not fling.
        var at = w.Icons.pIcons[4].Transform.Position;
        w.Press(at);
        for (int i = 1; i <= 10; i++) w.Move(at + new Vector3(0f, 0.15f * i, 0f));
        Assert.Equal(top + 1.5f, w.GridY, 1);
        w.Release(at + new Vector3(0f, 1.5f, 0f));
        Assert.False(w.Icons.isAnim);
        // Its release counts as a tap at the release point: still on level 5, which it moved with.
        Assert.True(w.Icons.isShowAnim);
        Assert.Equal(5, w.Game.GetActualLevelID());
        w.Until(() => w.Playing, "level 5, picked by the slow drag's release");
        Assert.Equal(5, w.Board.iLevel);
        w.Back();
        w.Until(() => w.MenuReady, "the menu");
        w.TapMenuItem(CMenu.BUTTON_LEVELS);
        w.Until(() => w.LevelsReady, "the level select again");
        Assert.Equal(w.Icons.fStartY, w.GridY, 3);

        // A fast swipe up (3 units a frame) flings the grid on after the finger is gone, slowing to a stop.
        var from = new Vector3(0f, -6f, 0f);
        w.Press(from);
        for (int i = 1; i <= 4; i++) w.Move(from + new Vector3(0f, 3f * i, 0f));
        float lifted = w.GridY;
        Assert.Equal(top + 12f, lifted, 1);
        w.Release(from + new Vector3(0f, 15f, 0f));
        Assert.True(w.Icons.isAnim);
        w.Until(() => !w.Icons.isAnim, "the fling's end", 300);
        Assert.True(w.GridY > lifted + 3f, $"the fling carried the grid from {lifted} only to {w.GridY}");
        Assert.True(w.GridY <= w.Icons.fEndScrollY);
        Assert.True(w.LevelsReady);
        Assert.Equal(5, w.Game.GetActualLevelID());

        // Swipes down bring it back to its top, never past it.
        for (int n = 0; n < 6 && w.GridY > w.Icons.fStartY; n++)
        {
            var p = new Vector3(0f, 6f, 0f);
            w.Press(p);
            for (int i = 1; i <= 4; i++) w.Move(p - new Vector3(0f, 3f * i, 0f));
            w.Release(p - new Vector3(0f, 15f, 0f));
            w.Until(() => !w.Icons.isAnim, "the fling down's end", 300);
            Assert.True(w.GridY >= w.Icons.fStartY - 1e-4f);
        }
        Assert.Equal(w.Icons.fStartY, w.GridY, 3);

        // Tap level 4: the screen slides away and the board brings level 4 in.
        w.Tap(w.Icons.pIcons[3].Transform.Position);
        w.Host.Step(); // the grid sees a tap's release in the frame after its press
        Assert.Equal(4, w.Game.GetActualLevelID());
        w.Until(() => w.Playing, "level 4 in play");
        Assert.False(w.Parts.Levels.Root.ActiveSelf);
        Assert.Equal(4, w.Board.iLevel);
        Assert.Equal(4, w.ProgressFile[0]);

        // Play it: one piece placed, then back to the menu: the level is restarted, nothing recorded.
        var hints = w.HintFor();
        Assert.True(w.DragToHint(0, hints[0]));
        w.Back();
        w.Until(() => w.MenuReady, "the menu after level 4");
        Assert.Equal(CItem.SMALL_VIEW, w.Item(0).iState);
        Assert.Equal(-1, w.Game.GetStars(4));
        Assert.Empty(w.Errors);

        // The files as they stand: level 4 current, level 1 with 2 stars, sound on, not rated.
        var progress = new byte[110];
        Array.Fill(progress, (byte)255);
        progress[0] = 4;
        progress[1] = progress[2] = progress[3] = 0;
        progress[4] = 2;
        progress[7] = 255;
        Assert.Equal(progress, w.ProgressFile);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, w.SettingsFile);

        // A restart on the same folder: a new scene resumes at level 4 with level 1's stars.
        using var again = new GameWorld(dataDir: w.DataDir);
        again.ToMenu();
        Assert.Equal(4, again.Game.GetActualLevelID());
        Assert.Equal(4, again.Board.iLevel);
        Assert.Equal(2, again.Game.GetStars(1));
        again.TapMenuItem(CMenu.BUTTON_LEVELS);
        again.Until(() => again.LevelsReady, "the level select after the restart");
        Assert.Equal(2, again.StarsShown(1));
        again.Back();
        again.Until(() => again.MenuReady, "the menu after the level select");
        again.TapMenuItem(CMenu.BUTTON_PLAY);
        again.Until(() => again.Playing, "level 4 in play after the restart");
        again.CompleteLevel();
        Assert.Equal(5, again.Board.iLevel);
        progress[0] = 5;
        progress[7] = 3;
        Assert.Equal(progress, again.ProgressFile);
        Assert.Empty(again.Errors);
    }

    /// <summary>
    /// Five levels in a row: the first completion leaves the rating countdown alone, the next two and
    /// the fifth advance it, so the rating dialog opens as the sixth level comes in; "later" closes it.
    /// </summary>
    [Fact]
    public void The_rating_dialog_opens_after_the_fifth_completed_level_and_later_closes_it()
    {
        using var w = new GameWorld(options: new LaunchOptions { SkipSplash = true });
        var rate = w.Parts.Shell.Rate;
        w.ToMenu();
        w.TapMenuItem(CMenu.BUTTON_PLAY);
        w.Until(() => w.Playing, "level 1 in play");
        for (int level = 1; level <= 4; level++)
        {
            w.CompleteLevel();
            Assert.False(rate.ActiveSelf, $"the rating dialog opened after level {level}");
        }

        w.CompleteLevel(waitForNext: false);
        w.Until(() => rate.ActiveSelf, "the rating dialog", 120);
        Assert.Equal(6, w.Board.iLevel);
        Assert.True(w.Board.isAnim);

        // Its buttons lie on their tap regions.
        foreach (var (name, x) in new[] { ("Rate Later", -3f), ("Rate Now", 3f) })
        {
            var button = rate.Children.Single(o => o.Name == name);
            var (l, b, r, t) = Rect(button);
            Assert.True(l <= x - 1f && x + 1f <= r && b <= -3.2f && -1.8f <= t, $"{name} is drawn at {l}..{r} x {b}..{t}");
        }

        // "Later", while the next level slides in (the board takes no input then).
        w.Tap(new Vector3(-3f, -2.5f, 0f));
        Assert.False(rate.ActiveSelf);
        Assert.Empty(w.App.OpenedUrls);
        Assert.Equal(-1, w.Board.iSelectedTile);
        w.Until(() => w.Playing, "level 6 in play");
        Assert.Equal(0, w.SettingsFile[CGame.SETTINGS_RATE]);

        var progress = new byte[110];
        Array.Fill(progress, (byte)255);
        progress[0] = 6;
        progress[1] = progress[2] = progress[3] = 0;
        for (int level = 1; level <= 5; level++) progress[level + 3] = 3;
        Assert.Equal(progress, w.ProgressFile);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The switches a player sets are kept: music off and the game rated survive a restart, so the
    /// music stays silent and the rating dialog never comes back; the developer item opens its page.
    /// </summary>
    [Fact]
    public void Music_off_and_a_rating_given_survive_a_restart()
    {
        using var w = new GameWorld(options: new LaunchOptions { SkipSplash = true });
        w.ToMenu();
        w.TapMenuItem(CMenu.BUTTON_MG);
        Assert.Equal(new[] { w.Menu.DeveloperPageUrl }, w.App.OpenedUrls);
        Assert.True(w.MenuReady);
        w.TapMenuItem(CMenu.BUTTON_MSX);
        Assert.Equal(0, w.SettingsFile[CGame.SETTINGS_SOUND_SWITCH]);

        // Five levels, silently: no piece, board or menu sound starts with the switch off.
        int started = w.Host.Audio.Started.Count;
        w.TapMenuItem(CMenu.BUTTON_PLAY);
        w.Until(() => w.Playing, "level 1 in play");
        for (int level = 1; level <= 5; level++) w.CompleteLevel(waitForNext: level < 5);
        w.Until(() => w.Parts.Shell.Rate.ActiveSelf, "the rating dialog", 120);
        Assert.Equal(started, w.Host.Audio.Started.Count);

        // "Rate": the store page opens and the answer is stored.
        w.Tap(new Vector3(3f, -2.5f, 0f));
        Assert.False(w.Parts.Shell.Rate.ActiveSelf);
        Assert.Equal(ShellSetup.RateAndroidUrl, w.App.OpenedUrls[^1]);
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0 }, w.SettingsFile);
        w.Until(() => w.Playing, "level 6 in play");

        using var again = new GameWorld(dataDir: w.DataDir, options: new LaunchOptions { SkipSplash = true });
        again.ToMenu();
        var music = again.Parts.Shell.Game.RequireComponent<AudioSource>();
        Assert.False(music.IsPlaying);
        Assert.False(again.Game.GetSoundActive());
        var msx = again.Parts.Menu.Items[CMenu.BUTTON_MSX].RequireComponent<SpriteRenderer>();
        Assert.Equal(w.Parts.Menu.Menu.pSoundSprite[1]!.Name, msx.Sprite!.Name);
        again.TapMenuItem(CMenu.BUTTON_PLAY);
        again.Until(() => again.Playing, "level 6 in play after the restart");
        Assert.Equal(6, again.Board.iLevel);
        for (int level = 6; level <= 11; level++)
        {
            again.CompleteLevel();
            Assert.False(again.Parts.Shell.Rate.ActiveSelf, $"the rating dialog came back after level {level}");
        }
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0 }, again.SettingsFile);
        Assert.Empty(again.Errors);
    }

    /// <summary>"--level N" goes straight into play at level N, without the splash; back leads to the menu.</summary>
    [Fact]
    public void The_level_option_starts_in_play_at_that_level()
    {
        using var w = new GameWorld(options: new LaunchOptions { Level = 7 });
        w.Until(() => w.Playing, "level 7 in play", 200);
        Assert.False(w.Parts.Shell.Splash.ActiveSelf);
        Assert.Equal(7, w.Board.iLevel);
        Assert.Equal(7, w.ProgressFile[0]);
        w.CompleteLevel();
        Assert.Equal(8, w.Board.iLevel);
        Assert.Equal(3, w.ProgressFile[10]);
        w.Back();
        w.Until(() => w.MenuReady, "the main menu");
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The more-games screen opened from the command line over a hidden main menu: its list scrolls
    /// between its limits, a tap opens an entry's link and the top entry's link, the back key returns.
    /// </summary>
    [Fact]
    public void The_more_games_screen_scrolls_within_its_limits_opens_links_and_goes_back()
    {
        using var w = new GameWorld(options: new LaunchOptions { MoreGames = true });
        var more = w.Parts.MoreGames;
        w.Until(() => more.Root.ActiveInHierarchy && !w.Parts.Shell.Fader.ActiveSelf, "the more-games screen");
        w.Host.Step();
        Assert.False(w.Parts.Menu.Root.ActiveSelf);
        Assert.Equal(MoreGamesSetup.Names.Length, w.MoreGames.pIconObject.Count);
        float rest = w.MoreGames.fItemsY;
        Assert.Equal(rest, more.Items.Transform.LocalPosition.Y, 4);

        // A drag up far beyond the list stops at its upper limit; one down stops at its rest.
        var c = new Vector2(w.Scene.Screen.Width / 2f, w.Scene.Screen.Height * 0.4f);
        DragScreen(w, c, c with { Y = c.Y + 400f }, 40);
        Assert.Equal(w.MoreGames.MaxItemsY(), more.Items.Transform.LocalPosition.Y, 3);
        DragScreen(w, c, c with { Y = c.Y - 400f }, 40);
        Assert.Equal(rest, more.Items.Transform.LocalPosition.Y, 3);
        Assert.Empty(w.App.OpenedUrls);

        // A tap on the second entry opens its link, and only that.
        var entry = w.MoreGames.pIconObject[1].Transform.Position;
        w.Tap(entry);
        w.Host.Step();
        Assert.Equal(new[] { MoreGamesSetup.Links[1] }, w.App.OpenedUrls);

        // The last entry, scrolled into view, opens its own.
        DragScreen(w, c, c with { Y = c.Y + 400f }, 40);
        w.Tap(w.MoreGames.pIconObject[^1].Transform.Position);
        w.Host.Step();
        Assert.Equal(MoreGamesSetup.Links[^1], w.App.OpenedUrls[^1]);

        // The top entry opens the top link, even with the list scrolled under it.
        w.Tap(more.TopEntry.Transform.Position);
        w.Host.Step();
        Assert.Equal(MoreGamesSetup.TopLink, w.App.OpenedUrls[^1]);
        Assert.Equal(3, w.App.OpenedUrls.Count);

        // The back key returns to the main menu and leaves the game running.
        w.Back();
        Assert.False(more.Root.ActiveSelf);
        Assert.True(w.Parts.Menu.Root.ActiveSelf);
        Assert.False(w.App.QuitRequested);
        w.Until(() => w.MenuReady, "the main menu");
        w.TapMenuItem(CMenu.BUTTON_PLAY);
        w.Until(() => w.Playing, "play after the more-games screen");

        // From the main menu the back key ends the game.
        w.Back();
        w.Until(() => w.MenuReady, "the main menu");
        w.Back();
        Assert.True(w.App.QuitRequested);
        Assert.Empty(w.Errors);
    }

    /// <summary>A press, a held move in even steps over the given frames, and a release, in screen pixels.</summary>
    internal static void DragScreen(GameWorld w, Vector2 from, Vector2 to, int frames)
    {
        w.Host.Press(from.X, from.Y);
        w.Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            w.Host.Move(p.X, p.Y);
            w.Host.Step();
        }
        w.Host.Release(to.X, to.Y);
        w.Host.Step();
    }

    internal static (float L, float B, float R, float T) Rect(GameObject o)
    {
        var r = o.RequireComponent<SpriteRenderer>();
        var p = o.Transform.Position;
        var s = r.BoundsSize * o.Transform.LossyScale;
        return (p.X - s.X / 2, p.Y - s.Y / 2, p.X + s.X / 2, p.Y + s.Y / 2);
    }
}

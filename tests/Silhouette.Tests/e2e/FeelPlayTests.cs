/*
 * Checks the splash skip, the drag tutorial, the link notice and the level select's progress
 * display by playing the assembled game on the headless back end. A test builds its own GameWorld,
 * waits for a known state such as the menu or a level in play, sends input, then steps frames and
 * reads the components. Time is counted in frames, 60 to the second, so the waits follow from the
 * game's timings. Disposing a world deletes its data folder unless the folder was handed in, which
 * matters when a second world continues from the first.
 */
using Silhouette.App;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Ui;

namespace Silhouette.Tests.E2e;

/// <summary>The first minute and the screens' answers, in the whole game as a player meets it.</summary>
public sealed class FeelPlayTests
{
    /// <summary>
    /// Single throws unless exactly one object in the scene carries the component, so a missing or
    /// doubled tutorial fails here. The search does not filter on active objects.
    /// </summary>
    private static CTutorial Tutorial(GameWorld w) => w.Scene.Objects.Select(o => o.GetComponent<CTutorial>()).Single(c => c != null)!;

    private static CNotice Notice(GameWorld w) => w.Scene.Objects.Select(o => o.GetComponent<CNotice>()).Single(c => c != null)!;

    /// <summary>Frames at 60 Hz into the splash: clearing over the picture, the hold, darkening, clearing over the menu.</summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(10, true)]
    [InlineData(70, false)]
    [InlineData(70, true)]
    [InlineData(150, false)]
    [InlineData(150, true)]
    [InlineData(190, false)]
    [InlineData(190, true)]
    public void A_click_or_a_key_at_any_step_of_the_splash_goes_to_the_menu_in_a_short_fade(int frame, bool key)
    {
        using var w = new GameWorld();
        var shell = w.Parts.Shell;
        var fader = shell.Fader.RequireComponent<SpriteRenderer>();
        // The frames given land about 0.17, 1.17, 2.5 and 3.17 s into the splash, one in each of
        // its steps.
        w.Host.Run(frame);
        Assert.True(shell.Fader.ActiveSelf);
        if (key) w.Host.PressKey();
        else w.Host.Tap(270, 480);

        // A fade, never a cut: the fader moves a little each frame, and is gone within 0.35 s.
        float alpha = fader.Color.a;
        int frames = 0;
        while (shell.Fader.ActiveSelf)
        {
            w.Host.Step();
            frames++;
            // 0.35 s is 21 frames, and one more is allowed. The limit also ends the loop if the
            // fader never goes away.
            Assert.True(frames <= 22, $"the fader still up {frames} frames after the skip");
            // The step that switches the fader off is left out of the comparison, since only a
            // visible fader can be seen to jump.
            if (shell.Fader.ActiveSelf)
            {
                Assert.True(MathF.Abs(fader.Color.a - alpha) <= 0.1f, $"frame {frames}: the fader jumped from {alpha} to {fader.Color.a}");
                alpha = fader.Color.a;
            }
        }
        Assert.True(shell.GameSystem.ActiveSelf);
        Assert.False(shell.Splash.ActiveSelf);
        // The menu is coming in; the skip did not press anything on it.
        Assert.True(w.Host.RunUntil(() => w.MenuReady, 60));
        Assert.True(w.Parts.Menu.Root.ActiveInHierarchy);
        Assert.False(w.Board.isAnim);
    }

    [Fact]
    public void The_hand_shows_a_new_player_the_drag_until_the_first_pick_up_and_never_again()
    {
        using var w = new GameWorld(options: new LaunchOptions { Level = 1 });
        var tutorial = Tutorial(w);
        w.Until(() => w.Playing, "level 1 in play");
        // Stops 10 frames short of WAIT to prove the hand is not early; the 30 frames after that
        // end 20 frames past it.
        w.Host.Run((int)(CTutorial.WAIT * 60) - 10);
        Assert.False(tutorial.IsShowing);
        w.Host.Run(30);
        Assert.True(tutorial.IsShowing);
        // It repeats: still there several showings later.
        w.Host.Run((int)(CTutorial.PERIOD * 60 * 3));
        Assert.True(tutorial.IsShowing);

        var p = w.Board.pTiles[0].Transform.Position;
        // Pressing and releasing at one point picks the piece up without carrying it to its hint.
        // The hand must go on the press itself and stay away for the 10 s that follow.
        w.Press(p);
        Assert.False(tutorial.IsShowing);
        w.Release(p);
        w.Host.Run(600);
        Assert.False(tutorial.IsShowing);
    }

    [Fact]
    public void The_hand_never_shows_once_level_1_has_been_finished()
    {
        string data;
        using (var first = new GameWorld(options: new LaunchOptions { Level = 1 }))
        {
            first.Until(() => first.Playing, "level 1 in play");
            // Waits for the next level to be in play before returning, so level 1 is over when the
            // folder is copied.
            first.CompleteLevel();
            data = first.DataDir;
            // Copy the data folder: the world deletes its own on dispose.
            var keep = data + "-kept";
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(data)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)));
            data = keep;
        }
        try
        {
            // This world does not own the folder it is given, so the finally block deletes it,
            // after the world has been disposed at the end of the try.
            using var w = new GameWorld(dataDir: data, options: new LaunchOptions { Level = 1 });
            var tutorial = Tutorial(w);
            w.Until(() => w.Playing, "level 1 in play again");
            for (int i = 0; i < 10; i++)
            {
                // Looks once a second for 10 s, so a hand that came up only for a while has ten
                // chances to be caught.
                w.Host.Run(60);
                Assert.False(tutorial.IsShowing);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_hand_does_not_show_on_another_level()
    {
        using var w = new GameWorld(options: new LaunchOptions { Level = 2 });
        var tutorial = Tutorial(w);
        w.Until(() => w.Playing, "level 2 in play");
        w.Host.Run(400);
        Assert.False(tutorial.IsShowing);
    }

    [Fact]
    public void A_link_that_cannot_be_opened_says_so_for_two_seconds()
    {
        using var w = new GameWorld(options: new LaunchOptions { SkipSplash = true });
        w.App.NoBrowser = true;
        w.ToMenu();
        var notice = Notice(w);
        Assert.False(notice.pPanel.ActiveSelf);
        w.TapMenuItem(CMenu.BUTTON_MG);
        Assert.Empty(w.App.OpenedUrls);
        Assert.True(notice.pPanel.ActiveInHierarchy);
        Assert.Equal(CNotice.LINK_FAILED_TEXT, notice.Text);
        // 110 frames are about 1.83 s, still inside the two seconds; 15 more make 125, about 2.08
        // s, just past them.
        w.Host.Run(110);
        Assert.True(notice.pPanel.ActiveInHierarchy);
        w.Host.Run(15);
        Assert.False(notice.pPanel.ActiveSelf);

        // A link that opens says nothing.
        w.App.NoBrowser = false;
        w.TapMenuItem(CMenu.BUTTON_MG);
        // One entry after two taps: the failed attempt left none behind.
        Assert.Single(w.App.OpenedUrls);
        Assert.False(notice.pPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(450, 975)]
    [InlineData(480, 960)]
    [InlineData(540, 960)]
    [InlineData(640, 960)]
    [InlineData(768, 1024)]
    public void The_link_notice_never_covers_a_button(int width, int height)
    {
        // Options passed in replace the ones GameWorld would make from its own width and height,
        // so the size has to be given twice.
        using var w = new GameWorld(width, height, options: new LaunchOptions { SkipSplash = true, MoreGames = true, Width = width, Height = height });
        w.App.NoBrowser = true;
        var more = w.Parts.MoreGames;
        w.Until(() => more.Root.ActiveInHierarchy && more.MoreGames.pBanerCollider != null, "the more-games screen");
        w.Host.Run(2);
        w.Tap(more.TopEntry.Transform.Position);
        w.Host.Step();   // the list acts on the frame after a tap
        var notice = Notice(w);
        Assert.True(notice.pPanel.ActiveInHierarchy);

        var panel = notice.pPanel;
        var ps = panel.RequireComponent<SpriteRenderer>().BoundsSize * panel.Transform.LossyScale;
        var pp = panel.Transform.Position;
        var cam = w.Scene.MainCamera!;
        // OrthographicSize is half the view's height, so this keeps the panel's top edge between
        // the bottom and top of the screen.
        Assert.InRange(pp.Y + ps.Y * 0.5f, cam.Transform.Position.Y - cam.OrthographicSize, cam.Transform.Position.Y + cam.OrthographicSize);
        foreach (var face in w.Scene.Objects.Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<ButtonFace>()).Where(f => f != null))
        {
            var (c, s) = face!.PictureBox;
            // Boxes overlap when their centres are closer than half their summed sizes on both
            // axes. With heights 1 and 0.5, centres 0.75 apart only touch, which passes.
            bool overlaps = MathF.Abs(c.Y - pp.Y) < (s.Y + ps.Y) * 0.5f && MathF.Abs(c.X - pp.X) < (s.X + ps.X) * 0.5f;
            Assert.False(overlaps, $"the notice at y {pp.Y} covers {face.GameObject.Name} at {c}");
        }
        // The back button still answers while the notice shows.
        w.Tap(more.BackButton.Transform.Position);
        Assert.False(more.Root.ActiveSelf);
    }

    [Fact]
    public void A_refused_link_says_so_too()
    {
        using var w = new GameWorld(options: new LaunchOptions { SkipSplash = true });
        w.ToMenu();
        // NoBrowser is left alone here, so the notice has to come from the address being refused.
        w.App.OpenUrl("file:///etc/passwd");
        w.Host.Step();
        Assert.True(Notice(w).pPanel.ActiveInHierarchy);
    }

    [Fact]
    public void The_level_select_marks_the_current_level_and_counts_levels_and_stars()
    {
        using var w = new GameWorld(options: new LaunchOptions { SkipSplash = true });
        w.ToMenu();
        w.Game.SetStars(1, 3);
        w.Game.SetStars(2, 0);
        w.Game.SetStars(5, 2);
        w.Game.SetActualLevelID(6);
        // Levels 1, 2 and 5 have a result, with 3 + 0 + 2 stars. Level 2 counts as a level even
        // with no stars, while 3 and 4, never set, do not.
        Assert.Equal((3, 5), CLevelProgress.Totals(w.Game, 100));

        w.TapMenuItem(CMenu.BUTTON_LEVELS);
        w.Until(() => w.LevelsReady, "the level select");
        var progress = w.Parts.Levels.Root.RequireComponent<CLevelProgress>();
        Assert.Equal("3 / 100 levels   5 / 300 stars", progress.pTotals.RequireComponent<TextLabel>().Text);
        Assert.True(progress.pMarker.ActiveInHierarchy);
        // Icons are indexed from 0, so index 5 is level 6, the current one.
        var tile = w.Icons.pIcons[5].Transform.Position;
        var marker = progress.pMarker.Transform.Position;
        Assert.Equal(tile.X, marker.X, 3);
        Assert.InRange(marker.Y - tile.Y, 0f, 0.3f);
        // The tile keeps its own rule for the current level's background, and nothing covers it.
        var icon = w.Icons.pIcons[5].RequireComponent<CIcon>();
        Assert.Same(icon.pBackgroundsSprite[0], w.Icons.pIcons[5].RequireComponent<SpriteRenderer>().Sprite);
        // Fails if any picture other than the tile's own children is drawn over its centre, which
        // holds the marker to the same rule.
        w.AssertVisible(w.Icons.pIcons[5]);
    }
}

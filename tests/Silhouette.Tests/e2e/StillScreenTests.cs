using Silhouette.App;
using Silhouette.Platform;

namespace Silhouette.Tests.E2e;

/// <summary>
/// A screen the player only looks at comes to rest: after a while, frame after frame draws the very
/// picture of the one before, so the window presents nothing and the game costs almost nothing.
/// (The level-1 hand, which shows how to drag, is the one screen meant to keep moving.)
/// </summary>
public sealed class StillScreenTests
{
    public static TheoryData<string, LaunchOptions> Screens => new()
    {
        { "main menu", new LaunchOptions { SkipSplash = true } },
        { "level select", new LaunchOptions { LevelSelect = true } },
        { "level 12", new LaunchOptions { Level = 12 } },
        { "more games", new LaunchOptions { MoreGames = true } },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_nobody_touches_comes_to_rest(string screen, LaunchOptions options)
    {
        using var w = new GameWorld(options: options);
        var still = new StillFrame();
        int restingSince = -1;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            w.Host.Step();
            bool changed = still.Changed(w.Scene.BuildDrawList(), w.Scene.BuildLabelList(), w.Scene.MainCamera, 0);
            if (changed) restingSince = -1;
            else if (restingSince < 0) restingSince = frame;
        }
        Assert.True(restingSince >= 0 && restingSince < 60 * 8, $"the {screen} still changes after 12 s (at rest since frame {restingSince})");
    }

    [Fact]
    public void The_level_select_marker_breathes_again_each_time_the_screen_opens()
    {
        using var w = new GameWorld(options: new LaunchOptions { LevelSelect = true });
        var marker = w.Parts.Levels.Root.RequireComponent<Silhouette.Ui.CLevelProgress>().pMarker;
        w.Host.Run(60 * 8);
        var rest = marker.Transform.LocalScale;
        w.Host.Run(30);
        Assert.Equal(rest, marker.Transform.LocalScale);

        w.Back();
        w.Until(() => w.MenuReady, "the main menu");
        w.TapMenuItem(Silhouette.Ui.CMenu.BUTTON_LEVELS);
        w.Until(() => w.LevelsReady, "the level select again");
        w.Host.Run(20);
        Assert.NotEqual(rest, marker.Transform.LocalScale);
    }
}

/*
 * Checks when the rating dialog appears, what its buttons do and how the answer is stored. A
 * countdown drives it: a call to Rate logs the count and takes one off, and the dialog shows when
 * the count reaches zero. Declining or "later" sets a new count, while accepting writes a flag to
 * the settings file, opens a store link and ends the counting for later launches too. The tests
 * start a ShellWorld on a temporary folder, enter a game, call Rate, tap the dialog by world
 * position and read the log, the file and the recorded links.
 */
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Shell;

namespace Silhouette.Tests.Shell;

public class RatingTests
{
    private static ShellWorld InGame(string dataDir)
    {
        var world = ShellWorld.Create(dataDir).ToMainMenu();
        world.Game.Play();
        return world;
    }

    /// <summary>
    /// Makes all n calls before stepping a single frame, so they count as n completions without any
    /// frame between them.
    /// </summary>
    private static void RateTimes(ShellWorld world, int n)
    {
        for (int i = 0; i < n; i++) world.Game.Rate();
        world.Host.Step();
    }

    /// <summary>
    /// Keeps only the rating lines, in the order logged. They pile up from launch, so tests that
    /// check exact lines after a later step clear the log first.
    /// </summary>
    private static string[] RateLines(ShellWorld world) =>
        world.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("Rate") || t.StartsWith("iRateCount")).ToArray();

    [Fact]
    public void Dialog_shows_on_the_third_call_after_launch_and_keeps_coming_back_until_answered()
    {
        using var dir = new TempDir();
        var world = InGame(dir.Path);

        RateTimes(world, 2);
        Assert.False(world.RateDialog.ActiveSelf);
        RateTimes(world, 1);
        Assert.True(world.RateDialog.ActiveSelf);
        // The count is logged before one is taken off: the third call logs 1, brings the count to
        // 0 and so shows the dialog.
        Assert.Equal(["Rate", "iRateCount = 3", "Rate", "iRateCount = 2", "Rate", "iRateCount = 1"], RateLines(world));

        // More completions while it is open count on below zero; "later" restarts at 30 whatever the value.
        RateTimes(world, 2);
        Assert.Contains("iRateCount = -1", RateLines(world));
        world.TapDialogAt(-3f, -2.5f);
        Assert.False(world.RateDialog.ActiveSelf);

        // From 30, these 29 calls log 30 down to 2 and leave the count at 1, so the dialog stays
        // hidden until the next call.
        RateTimes(world, 29);
        Assert.False(world.RateDialog.ActiveSelf);
        Assert.Contains("iRateCount = 30", RateLines(world));
        RateTimes(world, 1);
        Assert.True(world.RateDialog.ActiveSelf);
    }

    [Fact]
    public void Declining_and_resetting_set_the_countdown()
    {
        using var dir = new TempDir();
        var world = InGame(dir.Path);

        world.Game.RateIOS(0);
        RateTimes(world, 9);
        Assert.False(world.RateDialog.ActiveSelf);
        // Index 0 holds the "Rate" line, so index 1 is the first count logged after declining.
        // Declining sets 10 through RateIOS but 30 through RateAndroid, as checked below.
        Assert.Equal("iRateCount = 10", RateLines(world)[1]);

        world.Game.ResetRating();
        world.Game.RateAndroid(0);
        world.Log.Clear();
        RateTimes(world, 1);
        Assert.Equal(["Rate", "iRateCount = 30"], RateLines(world));

        world.Game.ResetRating();
        // Neither 7 nor -1 is taken as an answer: the count stays at the 3 set by ResetRating, and
        // no link opens.
        world.Game.RateAndroid(7);
        world.Game.RateIOS(-1);
        world.Log.Clear();
        RateTimes(world, 1);
        Assert.Equal(["Rate", "iRateCount = 3"], RateLines(world));
        Assert.Empty(world.App.OpenedUrls);
    }

    /// <summary>Records, at the moment a link opens, what the settings file holds.</summary>
    private sealed class RecordingApp(string settingsPath) : IApp
    {
        public List<(string url, byte[] settings)> Opened { get; } = new();
        public string PlatformName => "Linux";
        public bool QuitRequested => false;
        /// <summary>
        /// Reads the file inside the call, so a rating written only after the link opened would be
        /// missing from the captured bytes.
        /// </summary>
        public void OpenUrl(string url) => Opened.Add((url, File.ReadAllBytes(settingsPath)));
        public void Quit() { }
    }

    [Theory]
    [InlineData(false, "https://silhouette-game.example/rate/android")]
    [InlineData(true, "https://silhouette-game.example/rate/amazon")]
    public void Rate_button_stores_the_rating_before_opening_the_store_and_it_holds_after_a_restart(bool isAmazon, string url)
    {
        using var dir = new TempDir();
        var app = new RecordingApp(dir.SettingsFile);
        var world = ShellWorld.Create(new FileStore(dir.Path), app, configure: g => g.isAmazon = isAmazon).ToMainMenu();
        world.Game.Play();
        RateTimes(world, 3);

        world.TapDialogAt(3f, -2.5f);
        Assert.False(world.RateDialog.ActiveSelf);
        var (opened, settings) = Assert.Single(app.Opened);
        Assert.Equal(url, opened);
        Assert.Equal(1, settings[CGame.SETTINGS_RATE]);

        // Asked again in this run: only the first line, no dialog.
        world.Log.Clear();
        RateTimes(world, 5);
        Assert.Equal(["Rate", "Rate", "Rate", "Rate", "Rate"], RateLines(world));
        Assert.False(world.RateDialog.ActiveSelf);

        // A new launch on the same data directory remembers it.
        var again = InGame(dir.Path);
        // Ten calls go well past the first countdown of 3, so a forgotten rating would bring the
        // dialog up here.
        RateTimes(again, 10);
        Assert.All(RateLines(again), l => Assert.Equal("Rate", l));
        Assert.False(again.RateDialog.ActiveSelf);
    }

    [Fact]
    public void iOS_acceptance_opens_the_iOS_store()
    {
        using var dir = new TempDir();
        var world = InGame(dir.Path);
        // Answers directly, without the dialog being open: 1 accepts, where 0 declines.
        world.Game.RateIOS(1);
        Assert.Equal(["https://silhouette-game.example/rate/ios"], world.App.OpenedUrls);
        Assert.Equal(1, File.ReadAllBytes(dir.SettingsFile)[CGame.SETTINGS_RATE]);
    }

    // World point of the tap's release, and what it hits: bounds count as inside.
    [Theory]
    [InlineData(-3f, -2.5f, "later")]
    [InlineData(-4.2f, -3.7f, "later")]
    [InlineData(-1.8f, -1.3f, "later")]
    [InlineData(1.8f, -3.7f, "rate")]
    [InlineData(4.2f, -1.3f, "rate")]
    [InlineData(0f, -2.5f, "nothing")]     // between the buttons
    [InlineData(-1.79f, -2.5f, "nothing")]
    [InlineData(1.79f, -2.5f, "nothing")]
    [InlineData(-4.21f, -2.5f, "nothing")]
    [InlineData(4.21f, -2.5f, "nothing")]
    [InlineData(-3f, -1.29f, "nothing")]
    [InlineData(3f, -3.71f, "nothing")]
    public void Taps_hit_the_buttons_by_their_regions(float x, float y, string hit)
    {
        using var dir = new TempDir();
        var world = InGame(dir.Path);
        RateTimes(world, 3);

        // The regions are 2.4 wide and high around (-3, -2.5) and (3, -2.5), so x from -4.2 to
        // -1.8 and y from -3.7 to -1.3 is "later". The rows test edges and points 0.01 outside
        // them.
        world.TapDialogAt(x, y);
        Assert.Equal(hit == "nothing", world.RateDialog.ActiveSelf);
        // Play has already saved the settings, so the file can be read even when the tap hit
        // nothing.
        Assert.Equal(hit == "rate" ? 1 : 0, File.ReadAllBytes(dir.SettingsFile)[CGame.SETTINGS_RATE]);
        Assert.Equal(hit == "rate" ? 1 : 0, world.App.OpenedUrls.Count);

        world.Log.Clear();
        RateTimes(world, 1);
        // The next call tells the outcomes apart: "later" restarted the count at 30, a rating
        // stops the counting, and a miss leaves the 0 reached by the three calls.
        string[] expected = hit switch
        {
            "later" => ["Rate", "iRateCount = 30"],
            "rate" => ["Rate"],
            _ => ["Rate", "iRateCount = 0"],
        };
        Assert.Equal(expected, RateLines(world));
    }

    [Fact]
    public void A_press_without_a_release_does_nothing()
    {
        using var dir = new TempDir();
        var world = InGame(dir.Path);
        RateTimes(world, 3);
        // Puts the dialog's camera on a point inside the rate button. Holding the press for five
        // frames must leave the dialog open; only the release acts.
        world.RateCam.Transform.LocalPosition = new System.Numerics.Vector3(3f, -2.5f, 0f);
        world.Host.Press(270, 480);
        world.Host.Run(5);
        Assert.True(world.RateDialog.ActiveSelf);
        world.Host.Release(270, 480);
        world.Host.Step();
        Assert.False(world.RateDialog.ActiveSelf);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=silhouette")]
    public void A_store_link_that_is_not_web_is_refused_and_logged(string url)
    {
        using var dir = new TempDir();
        var world = ShellWorld.Create(dir.Path, configure: g => g.RateAndroidUrl = url).ToMainMenu();
        world.Game.Play();
        RateTimes(world, 3);
        world.TapDialogAt(3f, -2.5f);

        // The refused address is recorded and logged above or below Info level, yet the dialog
        // still closes as after a normal acceptance.
        Assert.Empty(world.App.OpenedUrls);
        Assert.Equal([url], world.App.RefusedUrls);
        Assert.Contains(world.Log.Lines, l => l.Level != LogLevel.Info && l.Text.Contains(url));
        Assert.False(world.RateDialog.ActiveSelf);
    }

    [Theory]
    [InlineData("Android", 1)]
    [InlineData("Linux", 0)]
    public void Back_key_held_while_tapping_the_dialog_ends_the_game_on_android_only(string platform, int quits)
    {
        using var dir = new TempDir();
        var world = InGame(dir.Path);
        // Set after launch, so the platform name has to be read when the dialog handles input, not
        // remembered from the start.
        world.App.PlatformName = platform;
        RateTimes(world, 3);

        // In a game the controller's own back-key action returns to the menu and does not quit.
        world.Host.SetBack(true);
        world.TapDialogAt(-3f, -2.5f);
        // The "later" tap closes the dialog on both platforms, so the quit count is what differs
        // between them.
        Assert.Equal(quits, world.App.QuitCount);
        Assert.False(world.RateDialog.ActiveSelf);
        Assert.Equal(1, world.Count("menu in game"));
    }
}

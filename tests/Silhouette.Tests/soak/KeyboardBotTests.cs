/*
 * Plays whole games on the headless host with a KeyboardBot at the controls, then checks the
 * driver's result, the saved progress and the error log. Each test wraps the bot in an
 * IAutoplayBot that inspects every InputFrame before handing it on, so a forbidden input fails on
 * the frame that made it. The driver is attached to the host's scene before GameWorld.Around
 * builds the game there, and the test then steps the host until the driver asks to quit.
 */
using Silhouette.App;
using Silhouette.Platform;
using Silhouette.Platform.Headless;

namespace Silhouette.Tests.Soak;

/// <summary>The keyboard bot that --autoplay N --keys puts at the controls: key presses only, through the menus into play.</summary>
public class KeyboardBotTests
{
    /// <summary>Passes the bot's frames on and fails the test if one of them touches the pointer.</summary>
    private sealed class KeysOnly : IAutoplayBot
    {
        public readonly KeyboardBot Bot = new();
        public InputFrame Next(AutoplayView view)
        {
            var f = Bot.Next(view);
            Assert.False(f.Pressed || f.Released || f.Held, "the keyboard bot used the pointer");
            return f;
        }
        public IReadOnlyList<AutoplayResult> Completed => Bot.Completed;
        public string? Failure => Bot.Failure;
    }

    [Theory]
    [InlineData(450, 975)]
    [InlineData(480, 960)]
    [InlineData(540, 960)]
    [InlineData(640, 960)]
    [InlineData(768, 1024)]
    public void It_plays_through_the_level_select_with_keys_only_and_earns_three_stars_a_level(int width, int height)
    {
        var output = new StringWriter();
        var dir = GameWorld.NewDir();
        var log = new Log();
        var host = HeadlessHost.Create(width, height, dir, log: log);
        var bot = new KeysOnly();
        var driver = AutoplayDriver.Attach(host.Scene, 3, output, bot);
        using var world = GameWorld.Around(host, dir);
        // At most 60 * 200 = 12,000 steps, so a bot that gets stuck ends in the failed assertion
        // below and not in an endless loop.
        for (int i = 0; i < 60 * 200 && !host.App.QuitRequested; i++) host.Step();

        Assert.True(host.App.QuitRequested, "the driver never ended the game");
        Assert.Equal(0, driver.Result());
        // Now on level 4 with three done: bytes 4 to 6 hold 3 stars and every later byte stays
        // 255.
        Assert.Equal(GameWorld.ExpectedProgress(4, 3), world.ProgressFile);
        Assert.Contains("autoplay: 3 of 3 levels in ", output.ToString());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void By_the_controller_it_presses_only_pad_buttons_and_earns_the_same_stars()
    {
        var output = new StringWriter();
        var dir = GameWorld.NewDir();
        var host = HeadlessHost.Create(540, 960, dir);
        var bot = new KeyboardBot { ByPad = true };
        var buttons = PadButtons.None;
        var driver = AutoplayDriver.Attach(host.Scene, 2, output, new Watched(bot, f =>
        {
            Assert.False(f.Pressed || f.Released || f.Held || f.Keys != Keys.None, "the bot used the pointer or a key");
            // Gathered over the whole run, because one frame shows only the buttons of that
            // moment.
            buttons |= f.Pad;
        }));
        using var world = GameWorld.Around(host, dir);
        for (int i = 0; i < 60 * 200 && !host.App.QuitRequested; i++) host.Step();

        Assert.Equal(0, driver.Result());
        Assert.Equal(GameWorld.ExpectedProgress(3, 2), world.ProgressFile);
        // The mask drops other buttons, so A and X must both have been seen; below, one direction
        // is enough.
        Assert.Equal(PadButtons.A | PadButtons.X, buttons & (PadButtons.A | PadButtons.X));
        Assert.NotEqual(PadButtons.None, buttons & PadMapping.Directions);
        Assert.Empty(world.Errors);
    }

    private sealed class Watched(IAutoplayBot bot, Action<InputFrame> look) : IAutoplayBot
    {
        public InputFrame Next(AutoplayView view)
        {
            var f = bot.Next(view);
            look(f);
            return f;
        }
        public IReadOnlyList<AutoplayResult> Completed => bot.Completed;
        public string? Failure => bot.Failure;
    }
}

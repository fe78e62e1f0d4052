using System.Globalization;
using Silhouette.Platform;

namespace Silhouette.App;

/// <summary>
/// Lets the bot play in place of the player, on either back end: as the first component of the scene
/// it runs before every other one in each frame, reads the game as the last frame left it, and puts
/// the bot's pointer and keys into the frame's input (the back key stays the keyboard's, so a window demo can
/// still be left). It prints one line per completed level and ends the game when the levels are
/// played or the bot gives up.
/// </summary>
public sealed class AutoplayDriver : Component
{
    public const string TAG = "Autoplay";

    private readonly AutoplayView view = new();
    private int reported;
    /// <summary>
    /// One report line is formatted here, so a finished level's line makes no string: room for the
    /// longest number either figure can print.
    /// </summary>
    private readonly char[] line = new char[512];

    public AutoplayDriver(int levels, TextWriter? output, IAutoplayBot? bot = null)
    {
        if (levels < 1) throw new ArgumentOutOfRangeException(nameof(levels), "the bot plays at least one level");
        Levels = levels;
        Output = output;
        Bot = bot ?? new AutoplayBot();
    }

    public IAutoplayBot Bot { get; }
    public int Levels { get; }
    public TextWriter? Output { get; }

    /// <summary>Null while playing; 0 when every level was completed, 1 when the bot gave up or the game ended first.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>
    /// The exit code once the game has ended: the driver's own, or 1 (with a line saying so) when the
    /// game ended before the bot had finished, for example on the back key.
    /// </summary>
    public int Result()
    {
        if (ExitCode is int code) return code;
        Output?.WriteLine($"autoplay: the game ended after {Bot.Completed.Count} of {Levels} levels");
        Output?.Flush();
        return 1;
    }

    /// <summary>
    /// Adds the driver to a scene that is still empty, so that it updates before the game's components.
    /// </summary>
    public static AutoplayDriver Attach(Scene scene, int levels, TextWriter? output, IAutoplayBot? bot = null)
    {
        if (scene.ObjectCount != 0) throw new InvalidOperationException("the autoplay driver must be the scene's first object");
        var o = scene.CreateObject("Autoplay");
        o.Tag = TAG;
        return o.AddComponent(new AutoplayDriver(levels, output, bot));
    }

    /// <summary>The driver of a scene, if it has one.</summary>
    public static AutoplayDriver? Of(Scene scene) => scene.Find<AutoplayDriver>(TAG);

    public override void Update()
    {
        var input = Scene.Input;
        bool back = input.BackHeld;
        if (ExitCode != null)
        {
            input.SetFrame(false, false, false, new System.Numerics.Vector2(input.PointerPosition.X, input.PointerPosition.Y), back);
            input.SetKeys(Keys.None);
            input.SetPad(PadButtons.None, PadButtons.None);
            return;
        }

        AutoplayScene.Read(Scene, view);
        var frame = Bot.Next(view);
        Report();
        if (Bot.Failure != null) Finish(1, "autoplay: " + Bot.Failure);
        else if (Bot.Completed.Count >= Levels) Finish(0, null);
        input.SetFrame(frame.Pressed, frame.Released, frame.Held, frame.Position, back);
        // The bot's keys and buttons replace the keyboard's and the controller's, as its pointer replaces the mouse.
        input.SetKeys(frame.Keys);
        input.SetPad(frame.Pad, frame.Pad);
        input.SetTyped(frame.Typed);
    }

    private void Report()
    {
        var done = Bot.Completed;
        for (; reported < done.Count && reported < Levels; reported++)
        {
            var r = done[reported];
            if (Output == null) continue;
            if (line.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"level {r.Level} complete in {r.Seconds:0.0} s", out int n))
                Output.WriteLine(line.AsSpan(0, n));
            else Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {r.Level} complete in {r.Seconds:0.0} s"));
        }
    }

    private void Finish(int code, string? message)
    {
        ExitCode = code;
        if (message != null) Output?.WriteLine(message);
        Output?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {Math.Min(Bot.Completed.Count, Levels)} of {Levels} levels in {Scene.Time.TimeSinceStart:0.0} s of game time, {Scene.Time.FrameCount} frames"));
        Output?.Flush();
        Scene.App.Quit();
    }
}

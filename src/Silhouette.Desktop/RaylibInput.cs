using Raylib_cs;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// The window's input as the game reads it: the mouse as the pointer, mapped through the letterbox
/// into logical pixels; Escape as the back key; the game's keys; and the mouse cursor the game asks
/// for. raylib answers "went down" and "came up" for the span between two reads of the window's
/// events, and the loop may read them more than once in a frame (while the screen stands still), so
/// <see cref="Collect"/> gathers after every read and <see cref="Feed"/> hands the frame all of it
/// (<see cref="InputGather"/>). Each device is read in a method of its own, so another (a gamepad)
/// adds its part beside them.
/// </summary>
internal sealed class RaylibInput : FramePace.IGather
{
    /// <summary>Keys raylib queues between two reads of the events; more in that span are very unlikely.</summary>
    private const int QueueRoom = 32;

    private readonly int width, height;
    private readonly InputGather gather = new();
    private bool handShown;

    /// <param name="width">The logical screen's width in pixels.</param>
    /// <param name="height">The logical screen's height in pixels.</param>
    public RaylibInput(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// Gathers what the last read of the window's events brought; call after each one (raylib reads
    /// them when a frame is presented, the loop itself while the screen stands still).
    /// </summary>
    public void Collect()
    {
        Span<KeyboardKey> queued = stackalloc KeyboardKey[QueueRoom];
        int n = 0;
        // The queue holds every key that went down, even one that came up again before this read,
        // which the key states alone would never show.
        for (int k; n < QueueRoom && (k = Raylib.GetKeyPressed()) != 0;) queued[n++] = (KeyboardKey)k;
        bool focused = Raylib.IsWindowFocused();
        bool other = Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero || Raylib.GetMouseWheelMove() != 0f
            || Raylib.IsWindowResized() || Raylib.IsKeyReleased(KeyboardKey.Escape) || Raylib.IsMouseButtonDown(MouseButton.Left) || focused != wasFocused
            || gamepad.Active;
        wasFocused = focused;
        gather.Add(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), queued[..n], Repeats(), other);
        for (int ch, m = 0; m < Input.MaxTypedPerFrame && (ch = Raylib.GetCharPressed()) != 0; m++) gather.AddTyped(ch);
    }

    private bool wasFocused;
    private readonly RaylibGamepad gamepad = new();

    /// <summary>Anything came since the last frame that the game may answer.</summary>
    public bool HasNews => gather.HasNews;

    /// <summary>F11 went down since the last frame: the window goes to full screen or back.</summary>
    public bool FullscreenAsked => gather.FullscreenAsked;

    /// <summary>
    /// This frame's input into the scene's: the pointer through <paramref name="box"/>, then the keys,
    /// then the controller (its repeats timed by <paramref name="frameTime"/>); the gathered input starts anew.
    /// </summary>
    public void Feed(Input input, Letterbox box, float frameTime)
    {
        FeedPointerAndKeys(input, box);
        gamepad.Feed(input, frameTime);
    }

    private void FeedPointerAndKeys(Input input, Letterbox box)
    {
        var p = box.WindowToLogical(Raylib.GetMousePosition(), width, height);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        gather.Feed(input, p, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsKeyDown(KeyboardKey.Escape), shift, alt, ctrl);
    }

    /// <summary>The game's keys the system repeated (held down) since the last read of the events.</summary>
    private static Keys Repeats()
    {
        var keys = Keys.None;
        foreach (var (key, k) in InputGather.GameKeys)
            if (Raylib.IsKeyPressedRepeat(key)) keys |= k;
        return keys;
    }

    /// <summary>A hand over what can be pressed or dragged, the arrow elsewhere; raylib is told only on a change.</summary>
    public void ShowCursor(bool hand)
    {
        if (hand == handShown) return;
        handShown = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }
}

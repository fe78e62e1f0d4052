using Raylib_cs;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// The window's input as the game reads it: the mouse as the pointer, mapped through the letterbox
/// into logical pixels; Escape as the back key; the game's keys; and the mouse cursor the game asks
/// for. Each device is read in a method of its own, so another (a gamepad) adds its part beside them.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Key, Keys As)[] GameKeys =
    {
        (KeyboardKey.Up, Keys.Up), (KeyboardKey.Down, Keys.Down), (KeyboardKey.Left, Keys.Left), (KeyboardKey.Right, Keys.Right),
        (KeyboardKey.Tab, Keys.Tab), (KeyboardKey.Enter, Keys.Enter), (KeyboardKey.KpEnter, Keys.Enter), (KeyboardKey.Space, Keys.Space),
        (KeyboardKey.PageUp, Keys.PageUp), (KeyboardKey.PageDown, Keys.PageDown), (KeyboardKey.Home, Keys.Home), (KeyboardKey.End, Keys.End),
        (KeyboardKey.H, Keys.H), (KeyboardKey.R, Keys.R), (KeyboardKey.M, Keys.M),
    };

    /// <summary>Every key but the back key: any of them skips what waits for "a key".</summary>
    private static readonly KeyboardKey[] SkipKeys =
        Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null && k != KeyboardKey.Escape).ToArray();

    private readonly int width, height;
    private bool handShown;

    /// <param name="width">The logical screen's width in pixels.</param>
    /// <param name="height">The logical screen's height in pixels.</param>
    public RaylibInput(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    /// <summary>F11 went down this frame: the window goes to full screen or back.</summary>
    public static bool FullscreenAsked => Raylib.IsKeyPressed(KeyboardKey.F11);

    /// <summary>This frame's input into the scene's: the pointer through <paramref name="box"/>, then the keys, then the controller.</summary>
    public void Feed(Input input, Letterbox box)
    {
        ReadPointer(input, box);
        input.SetKeyPressed(AnyKeyWentDown());
        input.SetKeys(ReadKeys());
        gamepad.Feed(input);
    }

    private readonly RaylibGamepad gamepad = new();

    private void ReadPointer(Input input, Letterbox box)
    {
        var p = box.WindowToLogical(Raylib.GetMousePosition(), width, height);
        input.SetFrame(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            p,
            Raylib.IsKeyDown(KeyboardKey.Escape));
    }

    /// <summary>Any key other than the back key went down this frame.</summary>
    private static bool AnyKeyWentDown()
    {
        foreach (var key in SkipKeys)
            if (Raylib.IsKeyPressed(key)) return true;
        return false;
    }

    /// <summary>The game's keys as raylib reports them this frame: first presses and the system's repeats of held keys.</summary>
    private static Keys ReadKeys()
    {
        var keys = Keys.None;
        foreach (var (key, k) in GameKeys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) keys |= k;
        // Alt+Enter and the like belong to the desktop, not to the game.
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) keys &= ~Keys.Enter;
        if (keys != Keys.None && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))) keys |= Keys.Shift;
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

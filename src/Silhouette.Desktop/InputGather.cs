using System.Numerics;
using Raylib_cs;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// What the window's events brought between two frames, gathered over every read of them: a click
/// whose press and release came in different reads of one frame is a press and a release in that
/// frame (as a tap is), and a key that went down and up again is a key that went down, from raylib's
/// queue of pressed keys. Nothing here calls raylib, so it is tested as it stands.
/// </summary>
internal sealed class InputGather
{
    /// <summary>The keys the game answers, as raylib names them.</summary>
    public static readonly (KeyboardKey Key, Keys As)[] GameKeys =
    {
        (KeyboardKey.Up, Keys.Up), (KeyboardKey.Down, Keys.Down), (KeyboardKey.Left, Keys.Left), (KeyboardKey.Right, Keys.Right),
        (KeyboardKey.Tab, Keys.Tab), (KeyboardKey.Enter, Keys.Enter), (KeyboardKey.KpEnter, Keys.Enter), (KeyboardKey.Space, Keys.Space),
        (KeyboardKey.PageUp, Keys.PageUp), (KeyboardKey.PageDown, Keys.PageDown), (KeyboardKey.Home, Keys.Home), (KeyboardKey.End, Keys.End),
        (KeyboardKey.H, Keys.H), (KeyboardKey.R, Keys.R), (KeyboardKey.M, Keys.M),
        (KeyboardKey.Z, Keys.Z), (KeyboardKey.Y, Keys.Y), (KeyboardKey.Backspace, Keys.Backspace), (KeyboardKey.Delete, Keys.Delete),
    };

    /// <summary>The characters typed since the last frame (raylib's character queue), for text fields.</summary>
    private readonly System.Text.StringBuilder typed = new();

    /// <summary>A character typed, as the keyboard layout made it; controls and what is past a frame's cap are dropped.</summary>
    public void AddTyped(int codepoint)
    {
        if (codepoint < 0x20 || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF || typed.Length >= Input.MaxTypedPerFrame) return;
        typed.Append(char.ConvertFromUtf32(codepoint));
        HasNews = true;
    }

    private bool pressed, released, anyKey, back;
    private Keys keys;

    /// <summary>Anything came since the last frame: a press, a release, a key, a move of the mouse, a change of the window.</summary>
    public bool HasNews { get; private set; }

    /// <summary>F11 went down since the last frame.</summary>
    public bool FullscreenAsked { get; private set; }

    /// <summary>
    /// One read of the events: whether the button went down and came up in it, the keys queued as
    /// going down (in order), the game's keys the system repeated, and whether anything else came
    /// that the game may answer (the mouse moved, the window changed).
    /// </summary>
    public void Add(bool buttonDown, bool buttonUp, ReadOnlySpan<KeyboardKey> queued, Keys repeated, bool other = false)
    {
        HasNews |= buttonDown || buttonUp || queued.Length > 0 || repeated != Keys.None || other;
        pressed |= buttonDown;
        released |= buttonUp;
        keys |= repeated;
        foreach (var key in queued)
        {
            if (key == KeyboardKey.Escape) back = true;
            else anyKey = true;
            if (key == KeyboardKey.F11) FullscreenAsked = true;
            foreach (var (k, a) in GameKeys)
                if (k == key) keys |= a;
        }
    }

    /// <summary>
    /// Hands the frame what was gathered, with the pointer where it is now (logical pixels) and what is
    /// held down now, then starts anew. The back key counts as down for a frame when it went down and
    /// up again between two frames.
    /// </summary>
    public void Feed(Input input, Vector2 pointer, bool buttonHeld, bool backHeld, bool shiftHeld, bool altHeld, bool ctrlHeld = false)
    {
        input.SetFrame(pressed, released, buttonHeld, pointer, backHeld || back);
        input.SetKeyPressed(anyKey);
        var k = keys;
        // Alt+Enter and the like belong to the desktop, not to the game.
        if (altHeld) k &= ~Keys.Enter;
        if (k != Keys.None && shiftHeld) k |= Keys.Shift;
        if (k != Keys.None && ctrlHeld) k |= Keys.Ctrl;
        input.SetKeys(k);
        // A Control chord types nothing (Ctrl+Z is undo, not a "z").
        input.SetTyped(typed.Length == 0 || ctrlHeld ? null : typed.ToString());
        typed.Clear();
        pressed = released = anyKey = back = false;
        keys = Keys.None;
        FullscreenAsked = false;
        HasNews = false;
    }
}

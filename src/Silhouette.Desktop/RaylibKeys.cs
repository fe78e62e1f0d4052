using Raylib_cs;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>The game's keys as raylib reports them this frame: first presses and the system's repeats of held keys.</summary>
internal static class RaylibKeys
{
    private static readonly (KeyboardKey Key, Keys As)[] Map =
    {
        (KeyboardKey.Up, Keys.Up), (KeyboardKey.Down, Keys.Down), (KeyboardKey.Left, Keys.Left), (KeyboardKey.Right, Keys.Right),
        (KeyboardKey.Tab, Keys.Tab), (KeyboardKey.Enter, Keys.Enter), (KeyboardKey.KpEnter, Keys.Enter), (KeyboardKey.Space, Keys.Space),
        (KeyboardKey.PageUp, Keys.PageUp), (KeyboardKey.PageDown, Keys.PageDown), (KeyboardKey.Home, Keys.Home), (KeyboardKey.End, Keys.End),
        (KeyboardKey.H, Keys.H), (KeyboardKey.R, Keys.R), (KeyboardKey.M, Keys.M),
        (KeyboardKey.Z, Keys.Z), (KeyboardKey.Y, Keys.Y), (KeyboardKey.Backspace, Keys.Backspace), (KeyboardKey.Delete, Keys.Delete),
    };

    public static Keys Pressed()
    {
        var keys = Keys.None;
        foreach (var (key, k) in Map)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) keys |= k;
        // Alt+Enter and the like belong to the desktop, not to the game.
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) keys &= ~Keys.Enter;
        if (keys != Keys.None && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))) keys |= Keys.Shift;
        if (keys != Keys.None && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))) keys |= Keys.Ctrl;
        return keys;
    }

    /// <summary>The characters typed this frame, from raylib's queue (a Control chord types none).</summary>
    public static string? Typed()
    {
        System.Text.StringBuilder? sb = null;
        for (int n = 0; n < Input.MaxTypedPerFrame; n++)
        {
            int cp = Raylib.GetCharPressed();
            if (cp == 0) break;
            if (cp < 0x20 || cp > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF) continue;
            (sb ??= new System.Text.StringBuilder()).Append(char.ConvertFromUtf32(cp));
        }
        // What is past the cap is dropped, so the queue starts empty next frame.
        while (Raylib.GetCharPressed() != 0) { }
        return sb?.ToString();
    }
}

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
    };

    public static Keys Pressed()
    {
        var keys = Keys.None;
        foreach (var (key, k) in Map)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) keys |= k;
        // Alt+Enter and the like belong to the desktop, not to the game.
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) keys &= ~Keys.Enter;
        if (keys != Keys.None && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))) keys |= Keys.Shift;
        return keys;
    }
}

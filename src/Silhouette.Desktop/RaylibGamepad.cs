using Raylib_cs;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// The first game controller the window library sees, read once a frame into the buttons it holds
/// (its D-pad and left stick as directions, with their repeats from <see cref="PadRepeat"/>). A
/// controller plugged in or out while the game runs is simply found or missed at the next frame.
/// </summary>
internal sealed class RaylibGamepad
{
    private const int MaxPads = 4;

    private static readonly (GamepadButton Button, PadButtons As)[] Buttons =
    {
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X), (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Select),
    };

    private readonly PadRepeat repeat = new();

    /// <summary>A button is held or the stick is off its centre: the window must not rest.</summary>
    public bool Active
    {
        get
        {
            int pad = FirstPad();
            if (pad < 0) return false;
            foreach (var (button, _) in Buttons)
                if (Raylib.IsGamepadButtonDown(pad, button)) return true;
            return MathF.Abs(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)) > PadRepeat.StickRelease
                || MathF.Abs(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)) > PadRepeat.StickRelease;
        }
    }

    /// <summary>This frame's controller into the scene's input, after the keyboard's keys; <paramref name="frameTime"/> times the repeats.</summary>
    public void Feed(Input input, float frameTime)
    {
        int pad = FirstPad();
        var held = PadButtons.None;
        float x = 0f, y = 0f;
        if (pad >= 0)
        {
            foreach (var (button, b) in Buttons)
                if (Raylib.IsGamepadButtonDown(pad, button)) held |= b;
            x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        }
        var pressed = repeat.Step(held, x, y, frameTime);
        input.SetPad(pressed, repeat.Held);
    }

    private static int FirstPad()
    {
        for (int i = 0; i < MaxPads; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }
}

using System.Numerics;
using Raylib_cs;
using Silhouette.Desktop;
using Silhouette.Platform;

namespace Silhouette.Tests.Desktop;

/// <summary>Characters typed in the window, as the frame hands them to the game's text fields.</summary>
public sealed class TypedTextTests
{
    private static Input Feed(InputGather gather, bool ctrl = false)
    {
        var input = new Input();
        gather.Feed(input, Vector2.Zero, buttonHeld: false, backHeld: false, shiftHeld: false, altHeld: false, ctrlHeld: ctrl);
        return input;
    }

    [Fact]
    public void Characters_typed_between_two_frames_come_in_order_and_only_once()
    {
        var gather = new InputGather();
        foreach (int cp in "Zü")
            gather.AddTyped(cp);
        gather.AddTyped(0x1F3E0);          // a house, outside the first plane
        gather.AddTyped(0x08);             // a control character is no text
        gather.AddTyped(0xD800);           // nor is half of a pair
        Assert.True(gather.HasNews);
        Assert.Equal("Zü\U0001F3E0", Feed(gather).TypedText);
        Assert.Equal("", Feed(gather).TypedText);
    }

    [Fact]
    public void A_control_chord_types_nothing_and_a_frame_takes_at_most_its_cap()
    {
        var gather = new InputGather();
        gather.Add(false, false, [KeyboardKey.Z], Keys.None);
        gather.AddTyped('z');
        var chord = Feed(gather, ctrl: true);
        Assert.Equal("", chord.TypedText);
        Assert.True(chord.KeyPressed(Keys.Z) && chord.CtrlHeld);

        for (int i = 0; i < Input.MaxTypedPerFrame + 10; i++) gather.AddTyped('x');
        Assert.Equal(new string('x', Input.MaxTypedPerFrame), Feed(gather).TypedText);
    }
}

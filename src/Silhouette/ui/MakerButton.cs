using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>
/// A button of the maker's screens: a face picture, an optional icon and a word written over it, a hit
/// box the size of the face, and what it does. It shows where the pointer is (hover), that it is held
/// (pressed), that it is the current choice (selected, another face) and that it cannot be used now
/// (faded, and it takes no press).
/// </summary>
public sealed class MakerButton
{
    public MakerButton(GameObject o, SpriteRenderer face, TextLabel? label, Vector2 size, Action press)
    {
        Object = o;
        Face = face;
        Label = label;
        Size = size;
        Press = press;
        Normal = face.Sprite;
    }

    public GameObject Object { get; }
    public SpriteRenderer Face { get; }
    public TextLabel? Label { get; }
    public SpriteRenderer? Icon { get; set; }
    public Vector2 Size { get; set; }
    public Action Press { get; set; }
    public Sprite? Normal { get; set; }
    /// <summary>The face of a selected button (a chosen tool or difficulty).</summary>
    public Sprite? Chosen { get; set; }
    public Color Ink { get; set; } = Color.White;
    public Color ChosenInk { get; set; } = Color.White;

    public bool Enabled { get; set; } = true;
    public bool Selected { get; set; }
    public bool Shown => Object.ActiveInHierarchy;

    public Vector2 Centre => new(Object.Transform.Position.X, Object.Transform.Position.Y);

    public bool Contains(Vector3 world) =>
        Shown && MathF.Abs(world.X - Centre.X) <= Size.X * 0.5f && MathF.Abs(world.Y - Centre.Y) <= Size.Y * 0.5f;

    public FocusBox Box => new(new Vector3(Centre, 0f), Size);

    public string Text
    {
        get => Label?.Text ?? "";
        set { if (Label != null) Label.Text = value; }
    }

    /// <summary>
    /// Shows what the button is now: the chosen face when selected, faded when it cannot be used. (Hover
    /// and press are the game's own button look, a <c>ButtonFace</c> on the object.)
    /// </summary>
    public void Paint()
    {
        Face.Sprite = Selected && Chosen != null ? Chosen : Normal;
        float a = Enabled ? 1f : 0.45f;
        Face.Color = new Color(1f, 1f, 1f, a);
        if (Icon != null) Icon.Color = new Color(1f, 1f, 1f, a);
        if (Label != null)
        {
            var ink = Selected ? ChosenInk : Ink;
            Label.Color = ink with { a = a };
        }
    }
}

/// <summary>
/// The pointer over a set of buttons: a button fires when it is released over the button it was pressed
/// on, as desktop buttons do; each button shows each frame whether it can be used.
/// </summary>
public sealed class ButtonPointer
{
    private MakerButton? armed;

    /// <summary>The button under the pointer that can be pressed, or null.</summary>
    public static MakerButton? Under(IEnumerable<MakerButton> buttons, Vector3 world)
    {
        foreach (var b in buttons)
            if (b.Enabled && b.Contains(world)) return b;
        return null;
    }

    /// <summary>One frame: paints the buttons and returns the one that fired, if any.</summary>
    public MakerButton? Step(IReadOnlyList<MakerButton> buttons, Input input, Vector3 world)
    {
        var under = Under(buttons, world);
        if (input.PointerPressed) armed = under;
        MakerButton? fired = null;
        bool released = input.PointerReleased || !input.PointerHeld;
        if (armed != null && released)
        {
            if (armed == under && armed.Enabled) fired = armed;
            armed = null;
        }
        foreach (var b in buttons) b.Paint();
        return fired;
    }

    /// <summary>A press was taken by something else (a dialog opened): forget it.</summary>
    public void Reset() => armed = null;

    public bool Armed => armed != null;
}

using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>
/// Hands the keys to the screen on top and shows its focus. Built after every screen, so it runs last
/// in a frame and sees what the pointer did in it. The ring shows from the first key press on and
/// hides again at the next pointer press: a player using the mouse is not shown a keyboard focus.
/// It also tells the back end when the pointer is over something pressable, for the hand cursor.
/// </summary>
public sealed class CKeyboard : Component
{
    /// <summary>The screens in the order they stand over one another: the first that takes keys gets them.</summary>
    public IKeyScreen[] screens = Array.Empty<IKeyScreen>();
    public CFocusRing? ring;

    /// <summary>The keyboard was used last (and not the pointer): the ring is shown.</summary>
    public bool isVisible;

    public override void Update()
    {
        var input = Scene.Input;
        if (input.PointerPressed) isVisible = false;
        if (input.GameKeyPressed) isVisible = true;

        var top = Top();
        if (top != null && input.GameKeyPressed) top.OnKeys(input);
        // A key may have switched screens: the ring goes to whatever is on top now.
        top = Top();
        if (isVisible && top?.Focus is { } box) ring?.Show(box);
        else ring?.Hide();
        input.HandCursor = top?.Pressable(input.PointerPosition) ?? false;
    }

    /// <summary>The screen that takes keys now, or null (a slide, the splash).</summary>
    public IKeyScreen? Top()
    {
        foreach (var s in screens)
            if (s.TakesKeys) return s;
        return null;
    }
}

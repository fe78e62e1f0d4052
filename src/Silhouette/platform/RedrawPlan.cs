namespace Silhouette.Platform;

/// <summary>
/// Decides how much of a changed frame a back end draws anew. A screen that stands still but for a few
/// sprites moving on top of it (a hand showing a drag, a piece carried over the board) keeps its
/// unchanging bottom in a picture of its own (the "under" picture), and a frame then shows that
/// picture and draws only the sprites above it and the labels, which come out the same to the pixel
/// as drawing every sprite. The under picture is kept while every frame leaves its sprites as they
/// were; it is made once the same bottom has stood still under a changing top for a while (a moment's
/// change is cheaper drawn whole than kept), and only when it holds at least half the frame's sprites.
/// </summary>
public sealed class RedrawPlan
{
    public enum Step
    {
        /// <summary>Nothing changed: show the last picture again.</summary>
        Present,
        /// <summary>Draw every sprite and label.</summary>
        Whole,
        /// <summary>Draw the first <see cref="UnderCount"/> sprites into the under picture, then as <see cref="OnUnder"/>.</summary>
        MakeUnder,
        /// <summary>Show the under picture, then draw the sprites from <see cref="UnderCount"/> on and the labels.</summary>
        OnUnder,
    }

    /// <summary>Seconds the same bottom must stand still under a moving top before it is kept.</summary>
    public const float SettleSeconds = 0.15f;

    private int lastFirst = -1;
    private float settled;
    private bool held;

    /// <summary>The sprites the under picture holds (valid while <see cref="HoldsUnder"/>).</summary>
    public int UnderCount { get; private set; }

    /// <summary>An under picture is held and still matches the bottom of the frame.</summary>
    public bool HoldsUnder => held;

    /// <summary>
    /// The step for this frame: <paramref name="changed"/> and <paramref name="firstChange"/> from
    /// <see cref="StillFrame"/>, <paramref name="itemCount"/> the frame's sprites, <paramref name="dt"/> the
    /// frame's time.
    /// </summary>
    public Step Next(bool changed, int firstChange, int itemCount, float dt)
    {
        if (!changed) return Step.Present;
        if (held && firstChange >= UnderCount && UnderCount <= itemCount) return Step.OnUnder;
        held = false;
        if (firstChange == lastFirst && firstChange > 0) settled += dt;
        else
        {
            lastFirst = firstChange;
            settled = 0f;
        }
        if (settled >= SettleSeconds && firstChange <= itemCount && 2 * firstChange >= itemCount)
        {
            held = true;
            UnderCount = firstChange;
            lastFirst = -1;
            settled = 0f;
            return Step.MakeUnder;
        }
        return Step.Whole;
    }
}

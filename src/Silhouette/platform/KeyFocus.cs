using System.Numerics;

namespace Silhouette.Platform;

/// <summary>A box on the screen the keyboard's focus can stand on: its centre and size in world units.</summary>
public readonly record struct FocusBox(Vector3 Centre, Vector2 Size);

/// <summary>
/// A screen that answers the keyboard: it moves its own focus and acts on the keys that went down,
/// and says where its focus stands so the ring can be drawn round it.
/// </summary>
public interface IKeyScreen
{
    /// <summary>The screen is up and still, so keys may act on it.</summary>
    bool TakesKeys { get; }

    /// <summary>Acts on this frame's keys.</summary>
    void OnKeys(Input input);

    /// <summary>Where the focus stands now, or null when there is nothing to show it on.</summary>
    FocusBox? Focus { get; }

    /// <summary>A press at this screen point (logical pixels) would act on something: the mouse shows a hand over it.</summary>
    bool Pressable(System.Numerics.Vector3 screenPoint);
}

/// <summary>Moving a focus among boxes: Tab order and the nearest box in an arrow's direction.</summary>
public static class FocusMoves
{
    /// <summary>Tab steps forward, Shift+Tab back, both wrapping; −1 when the key was not Tab.</summary>
    public static int Tab(Input input, int index, int count)
    {
        if (count <= 0 || !input.KeyPressed(Keys.Tab)) return -1;
        if (index < 0 || index >= count) return input.ShiftHeld ? count - 1 : 0;
        return ((input.ShiftHeld ? index - 1 : index + 1) % count + count) % count;
    }

    /// <summary>The arrow pressed this frame as a direction (x right, y up), or zero.</summary>
    public static Vector2 Arrow(Input input)
    {
        if (input.KeyPressed(Keys.Up)) return Vector2.UnitY;
        if (input.KeyPressed(Keys.Down)) return -Vector2.UnitY;
        if (input.KeyPressed(Keys.Left)) return -Vector2.UnitX;
        if (input.KeyPressed(Keys.Right)) return Vector2.UnitX;
        return Vector2.Zero;
    }

    /// <summary>Enter or Space: the focused thing is pressed.</summary>
    public static bool Activate(Input input) => input.KeyPressed(Keys.Enter | Keys.Space);

    /// <summary>
    /// The box nearest to the current one in the given direction, boxes straight ahead before those off
    /// to the side; the current index when nothing lies that way (the focus stops at the edges).
    /// </summary>
    public static int Nearest(IReadOnlyList<Vector2> centres, int index, Vector2 direction)
    {
        if (index < 0 || index >= centres.Count || direction == Vector2.Zero) return index;
        var from = centres[index];
        int best = index;
        float bestScore = float.MaxValue;
        for (int i = 0; i < centres.Count; i++)
        {
            if (i == index) continue;
            var d = centres[i] - from;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 0.01f) continue;
            float side = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Sideways distance weighs more, so Down from a button goes to the one below, not to a diagonal neighbour.
            float score = ahead + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }
}

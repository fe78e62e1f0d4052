/*
 * Covers the two decisions behind skipping drawing work. StillFrame compares what is to be drawn
 * with what it was given last time, and tells whether, from which sprite up and in which area it
 * changed. RedrawPlan takes such results frame by frame and answers with a step: present, draw
 * whole, make a kept bottom layer, or draw on top of it. Both remember earlier calls, so the order
 * and number of calls in each test matter.
 */
using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class StillFrameTests
{
    /// <summary>A small screen: a camera, two sprites and a label, as a back end would see them.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly TestScene T = new();
        public readonly Camera Camera;
        public readonly SpriteRenderer A, B;
        public readonly TextLabel Label;
        public readonly StillFrame Still = new();
        /// <summary>
        /// Passed to Changed as a plain number; raising it reports a change on the back end's side
        /// while the scene stays the same.
        /// </summary>
        public int HostVersion;

        public Screen()
        {
            Camera = T.Scene.CreateObject("camera").AddComponent(new Camera());
            T.Scene.MainCamera = Camera;
            // The sprite hangs under a holder so that one case can move the parent and leave the
            // sprite's own position alone.
            A = T.Scene.CreateObject("a", T.Scene.CreateObject("holder")).AddComponent(new SpriteRenderer { Sprite = new Sprite("a", "a.png", 10, 10) });
            B = T.Scene.CreateObject("b").AddComponent(new SpriteRenderer { Sprite = new Sprite("b", "b.png", 10, 10), SortingOrder = 1 });
            Label = T.Scene.CreateObject("label").AddComponent(new TextLabel { Text = "12", Position = new Vector3(0.5f, 0.5f, 0) });
        }

        /// <summary>
        /// Builds both lists afresh and also makes them the new basis for comparison, so asking
        /// twice without a change gives false the second time.
        /// </summary>
        public bool Changed() => Still.Changed(T.Scene.BuildDrawList(), T.Scene.BuildLabelList(), T.Scene.MainCamera, HostVersion);

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Each action changes one thing on a fresh screen. The theory receives only the keys, and the
    /// test looks the action up by name, so a new entry here is a new test case.
    /// </summary>
    private static readonly Dictionary<string, Action<Screen>> ChangeActions = new()
    {
        { "a sprite moves", s => s.A.Transform.LocalPosition = new Vector3(0.01f, 0, 0) },
        { "a sprite moves in depth only", s => s.A.Transform.LocalPosition = new Vector3(0, 0, 1) },
        { "a parent moves", s => s.A.GameObject.Parent!.Transform.LocalPosition = new Vector3(0, -0.2f, 0) },
        { "a sprite grows", s => s.A.Transform.LocalScale = new Vector3(1.5f, 1, 1) },
        { "a sprite turns", s => s.A.Transform.LocalEulerAngles = new Vector3(0, 0, 3) },
        { "a sprite fades", s => s.A.Color = Color.White.WithAlpha(0.5f) },
        { "a sprite is tinted", s => s.B.Color = new Color(1, 0.9f, 1, 1) },
        { "a sprite shows another picture", s => s.A.Sprite = new Sprite("c", "c.png", 10, 10) },
        { "two sprites swap places in the order", s => s.A.SortingOrder = 2 },
        { "a sprite is hidden", s => s.B.GameObject.SetActive(false) },
        { "a sprite is added", s => s.T.Scene.CreateObject("d").AddComponent(new SpriteRenderer { Sprite = s.A.Sprite }) },
        { "a label's text changes", s => s.Label.Text = "13" },
        { "a label's size changes", s => s.Label.FontSize = 21 },
        { "a label moves", s => s.Label.Position = new Vector3(0.5f, 0.6f, 0) },
        { "a label's colour changes", s => s.Label.Color = Color.Black },
        { "a label's anchor changes", s => s.Label.AnchorX = 0.5f },
        { "a label is hidden", s => s.Label.GameObject.SetActive(false) },
        { "the camera moves", s => s.Camera.Transform.LocalPosition = new Vector3(0, 0.1f, -10) },
        { "the camera zooms", s => s.Camera.OrthographicSize = 4.5f },
        { "the background changes", s => s.Camera.Background = Color.White },
        { "the camera goes", s => s.T.Scene.MainCamera = null },
        { "the back end's picture changes", s => s.HostVersion++ },
    };

    public static TheoryData<string> Changes => new(ChangeActions.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_what_is_drawn_forces_a_redraw_once(string change)
    {
        using var s = new Screen();
        // The first call has nothing to compare with and must ask for a draw; the second shows
        // that the screen is still before the change is made.
        Assert.True(s.Changed());
        Assert.False(s.Changed());
        ChangeActions[change](s);
        Assert.True(s.Changed(), change);
        Assert.False(s.Changed());
    }

    [Fact]
    public void A_frame_that_draws_the_same_stays_still_and_forgetting_redraws()
    {
        using var s = new Screen();
        Assert.True(s.Changed());
        // Updates that leave every drawn value as it was (a value set to itself, a frame stepped).
        s.A.Transform.LocalPosition = s.A.Transform.LocalPosition;
        // A different string object with equal text, so the comparison has to go by value and not
        // by reference.
        s.Label.Text = new string("12".ToCharArray());
        s.T.Host.Step();
        Assert.False(s.Changed());
        s.Still.Forget();
        Assert.True(s.Changed());
        Assert.False(s.Changed());
    }
}

public class PartialRedrawTests
{
    /// <summary>
    /// Two sprites in a known order, "low" at index 0 and "high" at index 1, which the FirstChange
    /// numbers below refer to. The caller owns the scene and has to dispose of it.
    /// </summary>
    private static (TestScene T, SpriteRenderer Low, SpriteRenderer High, TextLabel Label, StillFrame Still) Screen()
    {
        var t = new TestScene();
        t.Scene.MainCamera = t.Scene.CreateObject("camera").AddComponent(new Camera());
        var low = t.Scene.CreateObject("low").AddComponent(new SpriteRenderer { Sprite = new Sprite("a", "a.png", 10, 10) });
        var high = t.Scene.CreateObject("high").AddComponent(new SpriteRenderer { Sprite = new Sprite("b", "b.png", 20, 10), SortingOrder = 1 });
        var label = t.Scene.CreateObject("label").AddComponent(new TextLabel { Text = "1", Position = new Vector3(0.5f, 0.5f, 0) });
        return (t, low, high, label, new StillFrame());
    }

    private static bool Changed(TestScene t, StillFrame still) =>
        still.Changed(t.Scene.BuildDrawList(), t.Scene.BuildLabelList(), t.Scene.MainCamera, 0);

    [Fact]
    public void The_frame_tells_from_which_sprite_up_it_changed_and_where()
    {
        var (t, low, high, label, still) = Screen();
        using var _ = t;
        Assert.True(Changed(t, still));
        Assert.Equal(0, still.FirstChange);

        // The top sprite moves: the one under it is kept, the box holds where it was and where it is.
        high.Transform.LocalPosition = new Vector3(1f, 0.5f, 0f);
        Assert.True(Changed(t, still));
        Assert.Equal(1, still.FirstChange);
        Assert.False(still.LabelsChanged);
        float w = 20 / Sprite.PixelsPerUnit, h = 10 / Sprite.PixelsPerUnit;
        // With 100 pixels to a unit, w is 0.2 and h is 0.1. The old place reaches down to (-0.1,
        // -0.05) and the new one up to (1.1, 0.55); the box spans both.
        Assert.Equal(new StillFrame.Area(-w / 2, -h / 2, 1f + w / 2, 0.5f + h / 2), still.ChangedArea);

        // Turned, it may reach as far as its half diagonal in any direction.
        high.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Assert.True(Changed(t, still));
        // Half the diagonal of 0.2 × 0.1 is about 0.112, so the box starts near x = 0.888. That is
        // further out than the unturned sprite's 0.9, so the turned extent decides the edge.
        float r = 0.5f * MathF.Sqrt(w * w + h * h);
        Assert.Equal(1f - r, still.ChangedArea.MinX, 5);
        Assert.Equal(0.5f + r, still.ChangedArea.MaxY, 5);

        // Only a label: every sprite is the same, nothing of theirs changed.
        label.Text = "2";
        Assert.True(Changed(t, still));
        // An index equal to the number of sprites means that none of them changed.
        Assert.Equal(2, still.FirstChange);
        Assert.True(still.LabelsChanged);
        Assert.True(still.ChangedArea.IsEmpty);

        // A sprite that goes leaves its place to be drawn again.
        high.GameObject.SetActive(false);
        Assert.True(Changed(t, still));
        // Only "low" is left, so 1 is now the sprite count, yet the area is not empty: it covers
        // the spot the hidden sprite used to fill.
        Assert.Equal(1, still.FirstChange);
        Assert.Equal(1f - r, still.ChangedArea.MinX, 5);

        // The bottom changes: all of it is new.
        low.Color = Color.White.WithAlpha(0.5f);
        Assert.True(Changed(t, still));
        Assert.Equal(0, still.FirstChange);

        // No sprite or label was touched, but the zoom shifts everything on screen, so all of it
        // counts as changed.
        t.Scene.MainCamera!.OrthographicSize = 3f;
        Assert.True(Changed(t, still));
        Assert.Equal(0, still.FirstChange);
        Assert.True(still.LabelsChanged);
    }

    private const float Frame = 1f / 60f;

    /// <summary>
    /// Repeats the same input and returns only the last step; the steps before it go unchecked.
    /// </summary>
    private static RedrawPlan.Step Frames(RedrawPlan plan, int count, bool changed, int first, int items)
    {
        var step = RedrawPlan.Step.Present;
        for (int i = 0; i < count; i++) step = plan.Next(changed, first, items, Frame);
        return step;
    }

    [Fact]
    public void A_top_that_keeps_moving_over_a_still_bottom_gets_the_bottom_kept_until_the_bottom_changes()
    {
        var plan = new RedrawPlan();
        // Rounded up to whole frames, so that this many frames last at least SettleSeconds.
        int settle = (int)MathF.Ceiling(RedrawPlan.SettleSeconds / Frame);
        Assert.Equal(RedrawPlan.Step.Present, plan.Next(false, 0, 10, Frame));
        Assert.Equal(RedrawPlan.Step.Whole, plan.Next(true, 0, 10, Frame));
        // Sprites 7 and up move frame after frame: drawn whole until they have done so for a while.
        Assert.Equal(RedrawPlan.Step.Whole, Frames(plan, settle - 1, true, 7, 10));
        Assert.Equal(RedrawPlan.Step.MakeUnder, Frames(plan, 2, true, 7, 10));
        // Sprites 0 to 6 are in the kept layer; a change at index 7 or above leaves it valid.
        Assert.Equal(7, plan.UnderCount);
        Assert.True(plan.HoldsUnder);
        Assert.Equal(RedrawPlan.Step.OnUnder, plan.Next(true, 7, 10, Frame));
        // Still frames, higher changes, a sprite added on top: the kept bottom still holds.
        Assert.Equal(RedrawPlan.Step.Present, Frames(plan, 50, false, 10, 10));
        Assert.Equal(RedrawPlan.Step.OnUnder, plan.Next(true, 9, 10, Frame));
        Assert.Equal(RedrawPlan.Step.OnUnder, plan.Next(true, 10, 11, Frame));
        // The list has shrunk to the seven kept sprites: nothing is left to draw above them, and
        // the layer still holds.
        Assert.Equal(RedrawPlan.Step.OnUnder, plan.Next(true, 7, 7, Frame));
        // A change inside the kept part: whole again, and nothing kept.
        Assert.Equal(RedrawPlan.Step.Whole, plan.Next(true, 6, 10, Frame));
        Assert.False(plan.HoldsUnder);
        // The change is back at 7, but the wait starts over, so one such frame is not enough to
        // make the layer again.
        Assert.Equal(RedrawPlan.Step.Whole, plan.Next(true, 7, 10, Frame));
    }

    [Theory]
    [InlineData(0, 10)]   // the whole frame changes
    [InlineData(4, 10)]   // the still part is less than half the frame
    public void A_bottom_not_worth_keeping_is_drawn_whole_every_time(int first, int items)
    {
        var plan = new RedrawPlan();
        // 600 frames are ten seconds at this frame length, so the result is not just the wait
        // before settling.
        Assert.Equal(RedrawPlan.Step.Whole, Frames(plan, 600, true, first, items));
        Assert.False(plan.HoldsUnder);
    }

    [Fact]
    public void A_change_that_moves_about_never_settles()
    {
        var plan = new RedrawPlan();
        // The first changed index runs 6, 7, 8, 6 and so on. The still part is over half of the
        // ten sprites each time, so it is the moving boundary that keeps the layer from being
        // made.
        for (int i = 0; i < 600; i++) Assert.Equal(RedrawPlan.Step.Whole, plan.Next(true, 6 + i % 3, 10, Frame));
    }
}

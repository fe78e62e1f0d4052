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
        public int HostVersion;

        public Screen()
        {
            Camera = T.Scene.CreateObject("camera").AddComponent(new Camera());
            T.Scene.MainCamera = Camera;
            A = T.Scene.CreateObject("a", T.Scene.CreateObject("holder")).AddComponent(new SpriteRenderer { Sprite = new Sprite("a", "a.png", 10, 10) });
            B = T.Scene.CreateObject("b").AddComponent(new SpriteRenderer { Sprite = new Sprite("b", "b.png", 10, 10), SortingOrder = 1 });
            Label = T.Scene.CreateObject("label").AddComponent(new TextLabel { Text = "12", Position = new Vector3(0.5f, 0.5f, 0) });
        }

        public bool Changed() => Still.Changed(T.Scene.BuildDrawList(), T.Scene.BuildLabelList(), T.Scene.MainCamera, HostVersion);

        public void Dispose() => T.Dispose();
    }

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
        s.Label.Text = new string("12".ToCharArray());
        s.T.Host.Step();
        Assert.False(s.Changed());
        s.Still.Forget();
        Assert.True(s.Changed());
        Assert.False(s.Changed());
    }
}

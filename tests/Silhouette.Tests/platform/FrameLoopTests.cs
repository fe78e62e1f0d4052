/*
 * Checks, with a recording watcher and with a quit request, what one host step calls and when its
 * result tells the caller to stop.
 */
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

/// <summary>The one frame both back ends run: the host's ends around the step, the watcher after it.</summary>
public sealed class FrameLoopTests
{
    /// <summary>
    /// Logs each call in order and asks to stop once the scene's frame count reaches stopAfter.
    /// </summary>
    private sealed class Watcher(int stopAfter) : IFrameWatch
    {
        public List<string> Calls { get; } = new();
        public void BeginWork() => Calls.Add("begin");
        public void EndWork() => Calls.Add("end");
        public bool AfterFrame(Scene scene, IReadOnlyList<DrawItem> items, IReadOnlyList<TextLabel> labels)
        {
            Calls.Add("after " + scene.Time.FrameCount);
            return scene.Time.FrameCount >= stopAfter;
        }
    }

    [Fact]
    public void A_frame_steps_between_the_watchers_calls_and_ends_the_run_when_it_asks()
    {
        using var t = new TestScene();
        var watch = new Watcher(stopAfter: 2);
        t.Host.Watch = watch;
        Assert.False(t.Host.Step(0.25f));
        Assert.Equal(0.25f, t.Scene.Time.DeltaTime);
        Assert.True(t.Host.Step());
        // The count in "after 1" shows that the scene's step is already counted when AfterFrame
        // runs; the second frame reaches stopAfter, hence the true above.
        Assert.Equal(["begin", "end", "after 1", "begin", "end", "after 2"], watch.Calls);
    }

    [Fact]
    public void A_frame_ends_the_run_once_the_game_has_asked_to_quit()
    {
        using var t = new TestScene();
        Assert.False(t.Host.Step());
        // Quit is a request that the step reports; the frame before it returned false with the
        // same scene.
        t.Scene.App.Quit();
        Assert.True(t.Host.Step());
    }
}

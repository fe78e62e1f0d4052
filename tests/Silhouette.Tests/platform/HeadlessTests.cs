/*
 * Checks the headless back end that other tests lean on: sound that plays in frame time, scripted
 * input and frame times, and a record of links and quit requests. Nothing moves until the host is
 * stepped, so each test sets something up, steps a chosen number of frames and then looks at the
 * outcome. Where values must be seen as a component sees them, a Probe collects them during its
 * update.
 */
using System.Numerics;
using Silhouette.Platform;
using Silhouette.Platform.Headless;

namespace Silhouette.Tests.Platform;

public class HeadlessTests
{
    [Fact]
    public void A_clip_plays_for_its_length_in_frame_time()
    {
        using var t = new TestScene();
        t.AddResource("sounds/tick.wav", TestScene.Wav(0.25f));
        var clip = t.Scene.Resources.LoadClip("sounds/tick");
        Assert.NotNull(clip);
        Assert.Equal(0.25f, clip.Length, 4);
        var source = t.Scene.CreateObject("s").AddComponent(new AudioSource { Clip = clip });

        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        t.Host.Run(2, dt: 0.1f);
        Assert.True(source.IsPlaying);          // 0.2 s of 0.25 s
        // The third step brings the total to 0.3 s, past the clip's 0.25 s, so it ends without a
        // call to Pause.
        t.Host.Step(0.1f);
        Assert.False(source.IsPlaying);

        source.Play();
        t.Host.Step(0.1f);
        source.Pause();
        Assert.False(source.IsPlaying);
        t.Host.Run(10, dt: 0.1f);
        source.Play();                           // plays again from the start
        // This tells a restart from a resume: from the start, 0.2 s is still inside the clip,
        // while adding the 0.1 s played before the pause would give 0.3 s and end it.
        t.Host.Step(0.2f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_paused()
    {
        using var t = new TestScene();
        t.AddResource("sounds/music.wav", TestScene.Wav(0.5f));
        var source = t.Scene.CreateObject("m").AddComponent(new AudioSource { Clip = t.Scene.Resources.LoadClip("sounds/music"), Loop = true });
        source.Play();
        // At the default 1/60 s a frame this is 10 s, twenty times the clip's length.
        t.Host.Run(600);
        Assert.True(source.IsPlaying);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Looping round does not count as a new start: one Play gives one entry, named by its
        // resource path without the extension.
        Assert.Equal("sounds/music", t.Host.Audio.Started.Single().Clip.Name);
    }

    [Fact]
    public void Scripted_pointer_frames_reach_the_input_snapshot()
    {
        using var t = new TestScene();
        var seen = new List<(bool Pressed, bool Released, bool Held, Vector3 Pos, bool Back)>();
        t.Scene.CreateObject("reader").AddComponent(new Probe
        {
            Label = "r",
            Journal = new(),
            OnUpdate = p => { var i = p.Scene.Input; seen.Add((i.PointerPressed, i.PointerReleased, i.PointerHeld, i.PointerPosition, i.BackHeld)); },
        });
        t.Host.Press(10, 20);
        t.Host.Step();
        // These three calls queue one input frame each, and Run(3) takes them one per step, so the
        // release is not merged with the moves around it.
        t.Host.Move(30, 40);
        t.Host.Release(50, 60);
        t.Host.Move(70, 80);                      // after the release: a hover, not a drag
        t.Host.Run(3);
        // SetBack holds until it is changed, unlike the Back of a queued frame. It is cleared
        // before the next frame is queued, so the true seen there comes from that frame alone.
        t.Host.SetBack(true);
        t.Host.Step();
        t.Host.SetBack(false);
        t.Host.Enqueue(new InputFrame(false, false, false, new Vector2(1, 2), Back: true));
        // The second step has no queued frame left: the pointer stays at its last position, and
        // Back falls to false.
        t.Host.Run(2);
        Assert.Equal(
        [
            (true, false, true, new Vector3(10, 20, 0), false),
            (false, false, true, new Vector3(30, 40, 0), false),
            (false, true, false, new Vector3(50, 60, 0), false),
            (false, false, false, new Vector3(70, 80, 0), false),
            (false, false, false, new Vector3(70, 80, 0), true),
            (false, false, false, new Vector3(1, 2, 0), true),   // back held for that scripted frame only
            (false, false, false, new Vector3(1, 2, 0), false),
        ], seen);
    }

    [Fact]
    public void Frame_times_are_fixed_or_scripted()
    {
        using var t = new TestScene();
        var seen = new List<float>();
        t.Scene.CreateObject("clock").AddComponent(new Probe { Label = "c", Journal = new(), OnUpdate = p => seen.Add(p.Scene.Time.DeltaTime) });
        t.Host.ScriptFrameTimes(0.5f, 0.25f);
        t.Host.Run(3);
        t.Host.Step(0.125f);
        // The two scripted times are used up first, the third frame falls back to 1/60 s, and a
        // time passed to Step counts for that step.
        Assert.Equal([0.5f, 0.25f, 1f / 60f, 0.125f], seen);
        Assert.Equal(0.5 + 0.25 + 1.0 / 60 + 0.125, t.Scene.Time.TimeSinceStart, 5);
    }

    [Fact]
    public void Links_and_quit_are_recorded()
    {
        using var t = new TestScene();
        t.Scene.App.OpenUrl("https://example.org/game");
        t.Scene.App.OpenUrl("file:///etc/passwd");
        t.Scene.App.OpenUrl("javascript:alert(1)");
        t.Scene.App.Quit();
        Assert.Equal(["https://example.org/game"], t.Host.App.OpenedUrls);
        // The file and javascript links are kept apart from the opened one, and each leaves one
        // warning in the log, which makes the two counted below.
        Assert.Equal(2, t.Host.App.RefusedUrls.Count);
        Assert.True(t.Scene.App.QuitRequested);
        Assert.Equal(2, t.Scene.Log.Lines.Count(l => l.Level == LogLevel.Warning));
    }
}

namespace Silhouette.Platform;

/// <summary>What a back end does around the game's part of a frame: the input before it, the picture after it.</summary>
public interface IFrameHost
{
    /// <summary>Hands this frame's input to <paramref name="input"/> and gives the frame's time in seconds.</summary>
    float BeginFrame(Input input);

    /// <summary>Shows the frame (or not, headless); true when the loop should end after it.</summary>
    bool EndFrame(IReadOnlyList<DrawItem> items, IReadOnlyList<TextLabel> labels);
}

/// <summary>Looks on while the loop runs: the game's work in each frame, and the frame once it is shown.</summary>
public interface IFrameWatch
{
    void BeginWork();

    void EndWork();

    /// <summary>After the frame was shown; true when the watcher wants the loop to end now.</summary>
    bool AfterFrame(Scene scene, IReadOnlyList<DrawItem> items, IReadOnlyList<TextLabel> labels);
}

/// <summary>
/// The one frame every back end runs: input in, the scene's step, its draw lists, the picture out. The
/// window and the headless host differ only in what they do at either end (<see cref="IFrameHost"/>).
/// </summary>
public static class FrameLoop
{
    /// <summary>Runs one frame; true when the loop should end (the host, the watcher or the game asked).</summary>
    public static bool Step(Scene scene, IFrameHost host, IFrameWatch? watch = null)
    {
        float dt = host.BeginFrame(scene.Input);
        watch?.BeginWork();
        scene.Step(dt);
        var items = scene.BuildDrawList();
        var labels = scene.BuildLabelList();
        watch?.EndWork();
        bool stop = host.EndFrame(items, labels);
        if (watch != null && watch.AfterFrame(scene, items, labels)) stop = true;
        return stop || scene.App.QuitRequested;
    }

    /// <summary>Runs frames until one of them ends the loop.</summary>
    public static void Run(Scene scene, IFrameHost host, IFrameWatch? watch = null)
    {
        while (!Step(scene, host, watch)) { }
    }
}

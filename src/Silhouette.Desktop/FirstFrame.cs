using Silhouette.App;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>The scene built and stepped once off the window's thread, with what its first frame draws.</summary>
internal sealed record FirstFrame(Scene Scene, IReadOnlyList<DrawItem> Items, IReadOnlyList<TextLabel> Labels)
{
    /// <summary>
    /// Builds the scene and steps its first frame, off the window's thread (none of it touches the
    /// window). The first frame reads no input and lasts no time (or a screenshot run's fixed frame):
    /// raylib reads the first events, and starts its clock, when that frame is presented.
    /// </summary>
    public static FirstFrame Build(LaunchOptions options, ResourceBundle resources, FileStore files, DesktopApp app,
        RaylibAudio audio, Log log, Measurement measure, TextureCache textures, float screenshotFrameTime)
    {
        var built = new Scene(new Platform.Screen(options.Width, options.Height), resources, files, app, audio, log);
        SceneBuilder.Build(built, options);
        measure.BeginWork();
        built.Step(options.Screenshot != null ? screenshotFrameTime : 0f);
        var items = built.BuildDrawList();
        var labels = built.BuildLabelList();
        measure.EndWork();
        // At the size the window opens at (the logical screen, pixel for pixel); where the window
        // turns out to need other levels, those are decoded in the first frame as before.
        if (built.MainCamera is { } cam) textures.DecodeEarly(items, options.Height / (2f * cam.OrthographicSize));
        return new FirstFrame(built, items, labels);
    }
}

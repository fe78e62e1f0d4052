using Silhouette.Platform;
using Silhouette.Scenes;

namespace Silhouette.App;

/// <summary>
/// The game as the command line asks for it: both back ends hand it an empty scene, it puts the bot
/// in first when one is asked for, then has <see cref="GameScene"/> fill the scene with the game.
/// </summary>
public static class SceneBuilder
{
    public static GameParts Build(Scene scene, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        // The bot goes first, so that in every frame it has set the pointer before the game reads it.
        if (options.Autoplay is int levels)
            AutoplayDriver.Attach(scene, levels, Console.Out, options.Maker ? new MakerBot(scene) : options.Keys || options.Pad ? new KeyboardBot { ByPad = options.Pad } : new AutoplayBot());
        var start = options.Start;
        // With --verbose a designer sees on the screen too that the map's hints do not show a way through.
        if (options.Verbose && options.Map != null && MapPlay.HintsDoNotSolve(options.Map, scene.Resources))
            start = start with { Notice = MapPlay.HintsNotice };
        return GameScene.Build(scene, start);
    }
}

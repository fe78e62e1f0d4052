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
            AutoplayDriver.Attach(scene, levels, Console.Out, options.Keys ? new KeyboardBot() : new AutoplayBot());
        return GameScene.Build(scene, options.Start);
    }
}

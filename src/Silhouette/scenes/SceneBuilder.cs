using Silhouette.App;
using Silhouette.Platform;

namespace Silhouette.Scenes;

/// <summary>
/// The composition root: both back ends hand it an empty scene and it fills it with every object,
/// template and link the game needs.
/// </summary>
public static class SceneBuilder
{
    public static GameParts Build(Scene scene, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        // The bot goes first, so that in every frame it has set the pointer before the game reads it.
        if (options.Autoplay is int levels)
            AutoplayDriver.Attach(scene, levels, Console.Out, options.Maker ? new MakerBot(scene) : options.Keys ? new KeyboardBot() : new AutoplayBot());
        return GameScene.Build(scene, options);
    }
}

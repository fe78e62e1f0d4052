using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Scenes;

/// <summary>
/// Carries out a start-up request from the command line once the game system is up: straight into
/// play at a chosen level (for trying levels), or the more-games screen over a hidden main menu.
/// It acts once and then does nothing.
/// </summary>
public sealed class LaunchDirector : Component
{
    /// <summary>Level to start in, 1-based, or 0 for none.</summary>
    public int iStartLevel;
    /// <summary>Open the more-games screen.</summary>
    public bool isMoreGames;
    public GameObject? pGameSystem;
    /// <summary>Opens the more-games screen; supplied by the scene.</summary>
    public Action? openMoreGames;

    private bool done;

    public override void Update()
    {
        if (done || pGameSystem == null || !pGameSystem.ActiveSelf) return;
        done = true;
        var game = Scene.Find<CGame>(Tags.Game);
        if (game == null) return;
        if (iStartLevel > 0)
        {
            int level = Math.Clamp(iStartLevel, 1, game.GetMaxLevel());
            game.SetActualLevelID(level);
            Scene.Find<CBoard>(Tags.Board)?.SetLevel(level);
            game.Play();
        }
        else if (isMoreGames)
        {
            openMoreGames?.Invoke();
        }
    }
}

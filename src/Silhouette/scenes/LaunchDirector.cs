using Silhouette.Platform;

namespace Silhouette.Scenes;

/// <summary>
/// Opens the screen the command line asks for (the more-games screen over a hidden main menu, or the
/// level select) once the game system is up. It acts once and then does nothing. (A start level is the controller's own:
/// <c>CGame.iStartLevel</c>.)
/// </summary>
public sealed class LaunchDirector : Component
{
    public GameObject? pGameSystem;
    /// <summary>Opens the asked-for screen; supplied by the scene.</summary>
    public Action? openMoreGames;

    private bool done;

    public override void Update()
    {
        if (done || pGameSystem == null || !pGameSystem.ActiveSelf) return;
        done = true;
        openMoreGames?.Invoke();
    }
}

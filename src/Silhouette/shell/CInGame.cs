using Silhouette.Platform;

namespace Silhouette.Shell;

// Placeholder shape of the in-game screen.
public sealed class CInGame : Component
{
    public GameObject? menu;
    public GameObject? pBoard;

    public void Play() { }
    public void BackToMain() { }
}

using Silhouette.Platform;

namespace Silhouette.Ui;

// Placeholder shape of the in-game HUD.
public sealed class CHud : Component
{
    public int iStars = 3;

    public void SetLevelID(int n) { }
    public void SetStars(int stars) { iStars = stars; }
    public int GetStars() => iStars;
    public void ShowStars(int stars) { }
}

using Silhouette.Platform;

namespace Silhouette.Board;

// Placeholder shape of the board component: the level build, drag and drop and board flow fill it in.
public partial class CBoard : Component
{
    public int iLevel = 1;
    public bool isPause = true;

    public void SetLevel(int levelID) { iLevel = levelID; }
    public void LoadLevel(int levelID) { }
    public void NewGame() { }
    public void BackToMain() { }
    public void Restart() { }
    public void UseHint() { }
}

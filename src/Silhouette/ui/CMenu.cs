using Silhouette.Platform;

namespace Silhouette.Ui;

// Placeholder shape of the main menu.
public sealed class CMenu : Component
{
    public const int BUTTON_PLAY = 0;
    public const int BUTTON_LEVELS = 1;
    public const int BUTTON_MSX = 2;
    public const int BUTTON_MG = 3;

    public void StartAnim() { }
    public void Show() { }
    public void SetMsxButton() { }
    public void InitLevelsIcon(int levels) { }
    public void HideLevelIcons() { }
}

using Silhouette.Platform;

namespace Silhouette.Ui;

// Placeholder shape of the level select screen.
public sealed class CLevelIcons : Component
{
    public void Init(int levels) { }
    public void Show(float y) { }
    public void Hide() { }
}

using System.Numerics;

namespace Silhouette.Platform;

/// <summary>
/// Remembers what the last drawn frame showed, so a back end can tell whether the next one would
/// draw the same picture: the same sprites in the same order, placed, scaled, turned and tinted the
/// same; the same labels with the same text, size, place, colour and anchor; the same camera; and
/// the same state of the back end itself (its picture size, the textures it holds), which it counts
/// in <c>hostVersion</c>. A still screen then shows its last picture again instead of drawing every
/// sprite anew. Copies are kept in arrays that only grow, so a frame allocates nothing.
/// </summary>
public sealed class StillFrame
{
    private readonly record struct LabelState(string Text, int FontSize, Vector3 Position, Color Color, float AnchorX);

    private readonly record struct CameraState(bool Present, Vector3 Position, float OrthographicSize, Color Background);

    private DrawItem[] items = [];
    private int itemCount;
    private LabelState[] labels = [];
    private int labelCount;
    private CameraState camera;
    private int hostVersion;
    private bool known;

    /// <summary>
    /// True when this frame would draw something else than the last one given here (or when there
    /// was none, or <see cref="Forget"/> was called since); the frame is remembered either way.
    /// </summary>
    public bool Changed(IReadOnlyList<DrawItem> frameItems, IReadOnlyList<TextLabel> frameLabels, Camera? frameCamera, int frameHostVersion)
    {
        var cam = frameCamera == null
            ? default
            : new CameraState(true, frameCamera.Transform.Position, frameCamera.OrthographicSize, frameCamera.Background);
        bool changed = !known || hostVersion != frameHostVersion || camera != cam
            || itemCount != frameItems.Count || labelCount != frameLabels.Count;
        if (!changed)
        {
            for (int i = 0; i < itemCount && !changed; i++) changed = !items[i].Equals(frameItems[i]);
            for (int i = 0; i < labelCount && !changed; i++) changed = labels[i] != StateOf(frameLabels[i]);
        }
        if (!changed) return false;

        known = true;
        hostVersion = frameHostVersion;
        camera = cam;
        itemCount = frameItems.Count;
        if (items.Length < itemCount) items = new DrawItem[Math.Max(itemCount, items.Length * 2)];
        for (int i = 0; i < itemCount; i++) items[i] = frameItems[i];
        Array.Clear(items, itemCount, items.Length - itemCount);   // holds no sprite past its frame
        labelCount = frameLabels.Count;
        if (labels.Length < labelCount) labels = new LabelState[Math.Max(labelCount, labels.Length * 2)];
        for (int i = 0; i < labelCount; i++) labels[i] = StateOf(frameLabels[i]);
        Array.Clear(labels, labelCount, labels.Length - labelCount);
        return true;
    }

    /// <summary>Makes the next frame count as changed, whatever it holds.</summary>
    public void Forget() => known = false;

    private static LabelState StateOf(TextLabel l) => new(l.Text, l.FontSize, l.Position, l.Color, l.AnchorX);
}

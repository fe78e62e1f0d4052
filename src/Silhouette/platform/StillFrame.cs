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
        bool changed;
        if (!known || hostVersion != frameHostVersion || camera != cam)
        {
            changed = true;
            FirstChange = 0;
            LabelsChanged = true;
            ChangedArea = Area.Everything;
        }
        else
        {
            int same = Math.Min(itemCount, frameItems.Count);
            int first = 0;
            while (first < same && items[first].Equals(frameItems[first])) first++;
            FirstChange = first;
            LabelsChanged = labelCount != frameLabels.Count;
            for (int i = 0; i < labelCount && !LabelsChanged; i++) LabelsChanged = labels[i] != StateOf(frameLabels[i]);
            ChangedArea = Area.None;
            int last = Math.Max(itemCount, frameItems.Count);
            for (int i = first; i < last; i++)
            {
                bool before = i < itemCount, now = i < frameItems.Count;
                if (before && now && items[i].Equals(frameItems[i])) continue;
                if (before) ChangedArea = ChangedArea.With(items[i]);
                if (now) ChangedArea = ChangedArea.With(frameItems[i]);
            }
            changed = first < same || itemCount != frameItems.Count || LabelsChanged;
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

    /// <summary>
    /// After <see cref="Changed"/>: how many sprites at the bottom of the frame are the same as the last
    /// frame's, in the same order (0 when the camera or the back end changed, or there was no last frame).
    /// Only the sprites from here up differ; labels are drawn over every sprite.
    /// </summary>
    public int FirstChange { get; private set; }

    /// <summary>After <see cref="Changed"/>: whether any label differs from the last frame's.</summary>
    public bool LabelsChanged { get; private set; }

    /// <summary>
    /// After <see cref="Changed"/>: in world units, a box around every sprite that differs from the
    /// last frame, where it was and where it is now. Outside it, this frame's sprites draw the same
    /// pixels as the last frame's did.
    /// </summary>
    public Area ChangedArea { get; private set; }

    /// <summary>An upright box in world units; <see cref="None"/> holds nothing.</summary>
    public readonly record struct Area(float MinX, float MinY, float MaxX, float MaxY)
    {
        public static readonly Area None = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        public static readonly Area Everything = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

        public bool IsEmpty => MinX > MaxX || MinY > MaxY;

        /// <summary>This box grown to hold the whole picture of <paramref name="item"/>, however it is turned.</summary>
        public Area With(in DrawItem item)
        {
            var (w, h) = item.SizeAt(1f);
            w = MathF.Abs(w);
            h = MathF.Abs(h);
            float hx = w * 0.5f, hy = h * 0.5f;
            if (item.RotationZ % 360f != 0f) hx = hy = 0.5f * MathF.Sqrt(w * w + h * h);
            var p = item.Position;
            return new Area(MathF.Min(MinX, p.X - hx), MathF.Min(MinY, p.Y - hy), MathF.Max(MaxX, p.X + hx), MathF.Max(MaxY, p.Y + hy));
        }
    }

    /// <summary>Makes the next frame count as changed, whatever it holds.</summary>
    public void Forget() => known = false;

    private static LabelState StateOf(TextLabel l) => new(l.Text, l.FontSize, l.Position, l.Color, l.AnchorX);
}

using System.Numerics;

namespace Silhouette.Platform;

/// <summary>One sprite to draw this frame, in world units.</summary>
public readonly record struct DrawItem(Sprite Sprite, Vector3 Position, Vector2 Scale, float RotationZ, Color Color);

/// <summary>
/// Owns every object and the services a component reaches: time, input, screen, audio, 2D physics,
/// resources, files, the application and the log. Many scenes can live side by side (tests run
/// headless scenes in parallel): nothing here is static.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<SpriteRenderer> renderers = new();
    private readonly List<BoxCollider2D> colliders = new();
    private readonly List<TextLabel> labels = new();
    private readonly List<GameObject> pendingDestroy = new();
    private readonly Dictionary<string, List<GameObject>> tags = new(StringComparer.Ordinal);
    private readonly List<DrawItem> drawList = new();
    private readonly List<TextLabel> labelList = new();
    private long nextOrder;
    private bool drawOrderDirty = true;
    private bool inUpdatePass;

    public Scene(Screen screen, ResourceBundle resources, FileStore files, IApp app, IAudioDevice? audio = null, Log? log = null)
    {
        Screen = screen;
        Resources = resources;
        Files = files;
        App = app;
        Audio = audio ?? new SilentAudio();
        Log = log ?? new Log();
        Physics2D = new Physics2D(this);
    }

    public Time Time { get; } = new();
    public Input Input { get; } = new();
    public Screen Screen { get; }
    public IAudioDevice Audio { get; }
    public Physics2D Physics2D { get; }
    public ResourceBundle Resources { get; }
    public FileStore Files { get; }
    public IApp App { get; }
    public Log Log { get; }

    /// <summary>The camera the scene is drawn with (the game's main camera).</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Objects in the scene, destroyed ones included until the end of their frame.</summary>
    public int ObjectCount => objects.Count;
    public IReadOnlyList<GameObject> Objects => objects;
    internal IReadOnlyList<BoxCollider2D> Colliders => colliders;

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(this, name) { Order = nextOrder++ };
        objects.Add(o);
        if (parent != null) o.SetParent(parent, keepWorldPosition: false);
        return o;
    }

    /// <summary>Builds a fresh object from a template, at the world origin with no rotation and no parent.</summary>
    public GameObject Instantiate(Template template)
    {
        var o = CreateObject(template.Name);
        template.Build(o);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalEulerAngles = Vector3.Zero;
        return o;
    }

    /// <summary>The first object carrying the tag, in creation order, whether active or not; null if none.</summary>
    public GameObject? FindWithTag(string tag) =>
        tags.TryGetValue(tag, out var list) && list.Count > 0 ? list[0] : null;

    /// <summary>Marks an object (and its children) for removal at the end of this frame.</summary>
    public void Destroy(GameObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroyed = true;
        pendingDestroy.Add(o);
        foreach (var c in o.Children) Destroy(c);
    }

    /// <summary>
    /// Runs one frame with the given frame time: start pass, update pass, destroy pass, audio.
    /// The input snapshot must already be set. See <see cref="Component"/> for the contract.
    /// </summary>
    public void Step(float dt)
    {
        Time.DeltaTime = dt;
        Time.TimeSinceStart += dt;
        Time.FrameCount++;

        // Start pass: grows while it runs, so components made by a Start start now too.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Started && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                c.Started = true;
                c.Start();
            }
        }

        // Update pass: only what existed and had started when the pass began.
        inUpdatePass = true;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.Started && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy) c.Update();
        }
        inUpdatePass = false;

        FlushDestroyed();
        Audio.Update(dt);
    }

    /// <summary>Removes the objects destroyed this frame.</summary>
    public void FlushDestroyed()
    {
        if (pendingDestroy.Count == 0) return;
        // By index: an OnDestroy may destroy further objects, which then leave in this same pass.
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            var o = pendingDestroy[i];
            var list = o.Components;
            for (int k = 0; k < list.Count; k++) list[k].OnDestroy();
            if (o.Tag != null) UnregisterTag(o, o.Tag);
            o.DetachForDestroy();
        }
        objects.RemoveAll(o => o.IsDestroyed);
        components.RemoveAll(c => c.GameObject.IsDestroyed);
        renderers.RemoveAll(r => r.GameObject.IsDestroyed);
        colliders.RemoveAll(c => c.GameObject.IsDestroyed);
        labels.RemoveAll(l => l.GameObject.IsDestroyed);
        pendingDestroy.Clear();
        drawOrderDirty = true;
    }

    /// <summary>
    /// The sprites to draw, back to front: sorting order ascending, then world z descending, then
    /// creation order. The order is sorted again only when something that affects it changed.
    /// </summary>
    public IReadOnlyList<DrawItem> BuildDrawList()
    {
        if (drawOrderDirty)
        {
            SortRenderers();
            drawOrderDirty = false;
        }
        drawList.Clear();
        foreach (var r in renderers)
        {
            var s = r.Sprite;
            if (s == null || r.Color.a <= 0f) continue;
            var o = r.GameObject;
            if (!o.ActiveInHierarchy) continue;
            var t = o.Transform;
            var sc = t.LossyScale;
            drawList.Add(new DrawItem(s, t.Position, new Vector2(sc.X, sc.Y), t.WorldRotationZ, r.Color));
        }
        return drawList;
    }

    /// <summary>The text labels to draw, by depth.</summary>
    public IReadOnlyList<TextLabel> BuildLabelList()
    {
        labelList.Clear();
        foreach (var l in labels)
            if (l.GameObject.ActiveInHierarchy && !string.IsNullOrEmpty(l.Text)) labelList.Add(l);
        if (labelList.Count > 1) labelList.Sort(static (a, b) => a.Position.Z != b.Position.Z ? a.Position.Z.CompareTo(b.Position.Z) : a.Order.CompareTo(b.Order));
        return labelList;
    }

    /// <summary>A renderer with what decides its place in the drawing order, read once per sort.</summary>
    private readonly record struct DrawKey(int SortingOrder, float Z, long Order, SpriteRenderer Renderer);

    private struct DrawKeyOrder : IComparer<DrawKey>
    {
        public readonly int Compare(DrawKey a, DrawKey b)
        {
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            if (a.Z != b.Z) return b.Z.CompareTo(a.Z);
            return a.Order.CompareTo(b.Order);
        }
    }

    private DrawKey[] drawKeys = [];

    /// <summary>
    /// Sorts the renderers into drawing order. Each one's world z is worked out once, not at every
    /// comparison: a busy screen sorts a few hundred renderers whenever something changes depth.
    /// </summary>
    private void SortRenderers()
    {
        int n = renderers.Count;
        if (drawKeys.Length < n) drawKeys = new DrawKey[Math.Max(n, drawKeys.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            drawKeys[i] = new DrawKey(r.SortingOrder, r.Transform.Position.Z, r.Order, r);
        }
        var keys = drawKeys.AsSpan(0, n);
        keys.Sort(new DrawKeyOrder());
        for (int i = 0; i < n; i++)
        {
            renderers[i] = keys[i].Renderer;
            keys[i] = default;   // holds no renderer past its removal
        }
    }

    internal void MarkDrawOrderDirty() => drawOrderDirty = true;

    /// <summary>Bumped whenever an object's active flag or parent changes; cached activity is stale then.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    internal void RegisterComponent(Component c)
    {
        c.Order = nextOrder++;
        components.Add(c);
        switch (c)
        {
            case SpriteRenderer r: renderers.Add(r); drawOrderDirty = true; break;
            case BoxCollider2D b: colliders.Add(b); break;
            case TextLabel l: labels.Add(l); break;
        }
        _ = inUpdatePass;
    }

    internal void RegisterTag(GameObject o, string tag)
    {
        if (!tags.TryGetValue(tag, out var list)) tags[tag] = list = new List<GameObject>();
        list.Add(o);
        list.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    internal void UnregisterTag(GameObject o, string tag)
    {
        if (tags.TryGetValue(tag, out var list)) list.Remove(o);
    }
}

using System.Numerics;

namespace Silhouette.Platform;

/// <summary>One sprite to draw this frame, in world units.</summary>
public readonly record struct DrawItem(Sprite Sprite, Vector3 Position, Vector2 Scale, float RotationZ, Color Color)
{
    /// <summary>
    /// The picture's width and height at <paramref name="pixelsPerUnit"/> pixels per world unit, scale
    /// applied (negative where it mirrors); at 1, its size in world units. Every back end and measure
    /// sizes a sprite with this one sum, so they agree to the last bit.
    /// </summary>
    public (float Width, float Height) SizeAt(float pixelsPerUnit) =>
        (Sprite.PixelWidth / Sprite.PixelsPerUnit * pixelsPerUnit * Scale.X, Sprite.PixelHeight / Sprite.PixelsPerUnit * pixelsPerUnit * Scale.Y);
}

/// <summary>
/// Owns every object and the services a component reaches: time, input, screen, audio, 2D physics,
/// resources, files, the application and the log. Many scenes can live side by side (tests run
/// headless scenes in parallel): nothing here is static.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> objects = new();
    /// <summary>The objects without a parent: the activity of everything else is found from these down.</summary>
    private readonly List<GameObject> roots = new();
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

    public Scene(Screen screen, ResourceBundle resources, FileStore files, IApp app, IAudioDevice? audio = null, Log? log = null)
    {
        Screen = screen;
        Resources = resources;
        Files = files;
        App = app;
        Audio = audio ?? new SilentAudio();
        Log = log ?? new Log();
        resources.Log ??= Log;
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
    /// <summary>Every component of the scene, in creation order.</summary>
    internal IReadOnlyList<Component> AllComponents => components;

    /// <summary>What the passes and the draw list take as active now (see <see cref="EnsureActiveComponents"/>).</summary>
    internal (IReadOnlyList<int> Components, IReadOnlyList<int> Updating, IReadOnlyList<SpriteRenderer> Renderers, IReadOnlyList<TextLabel> Labels) ActiveLists
    {
        get
        {
            EnsureActiveComponents();
            return (activeComponents, updatingComponents, activeRenderers, activeLabels);
        }
    }

    /// <summary>The colliders of active objects, in creation order.</summary>
    internal IReadOnlyList<BoxCollider2D> ActiveColliders
    {
        get
        {
            EnsureActiveComponents();
            return activeColliders;
        }
    }

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(this, name) { Order = nextOrder++ };
        objects.Add(o);
        roots.Add(o);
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

    /// <summary>The component of the first object carrying the tag (see <see cref="FindWithTag"/>); null if either is missing.</summary>
    public T? Find<T>(string tag) where T : class => FindWithTag(tag)?.GetComponent<T>();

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
        Time.NextChange = float.PositiveInfinity;

        // Start pass: grows while it runs, so components made by a Start start now too. Skipped
        // while every active component has started: nothing was made or switched on since the last one.
        if (startsPending)
        {
            startsPending = false;
            RunPass(start: true);
        }

        // Update pass: only what existed and had started when the pass began.
        RunPass(start: false);

        FlushDestroyed();
        Audio.Update(dt);
    }

    /// <summary>
    /// Indices into <see cref="components"/> of those that were alive and active when the list was
    /// made, in order. Most of a running game's objects sleep on screens not shown, and activity
    /// changes in few frames, so a pass walks this list instead of every component.
    /// </summary>
    private readonly List<int> activeComponents = new();
    /// <summary>
    /// The same, less those with nothing to do in an update (<see cref="Component.Updates"/>): most
    /// active components are pictures, labels and sound sources, and the update pass walks this.
    /// </summary>
    private readonly List<int> updatingComponents = new();
    /// <summary>
    /// A component may be waiting for its start: one was made, or something was switched on or moved
    /// to another parent, since the last start pass.
    /// </summary>
    private bool startsPending = true;
    /// <summary>The renderers, labels and colliders of active objects, made with <see cref="activeComponents"/>.</summary>
    private readonly List<SpriteRenderer> activeRenderers = new();
    private readonly List<TextLabel> activeLabels = new();
    private readonly List<BoxCollider2D> activeColliders = new();
    /// <summary>The hierarchy version and component count <see cref="activeComponents"/> was made at.</summary>
    private int activeComponentsVersion = -1;
    private int activeComponentsCount = -1;
    private int activeComponentsRemovals = -1;
    /// <summary>Counts the times the active lists were made, so a pass sees when they were made anew under it.</summary>
    private int activeListsMade;
    /// <summary>Counts the flushes that took objects out of the scene (and so moved the indices).</summary>
    private int removals;

    /// <summary>
    /// Makes the lists of what is active again when activity, the components or the scene's objects
    /// changed. Found from the objects without a parent down, into switched-on objects only: the
    /// screens not shown hold most of the scene, and a piece lifted or put down switches its shadow,
    /// so this runs in many frames of play and must not walk what sleeps.
    /// </summary>
    private void EnsureActiveComponents()
    {
        if (activeComponentsVersion == HierarchyVersion && activeComponentsCount == components.Count && activeComponentsRemovals == removals) return;
        activeComponents.Clear();
        updatingComponents.Clear();
        activeRenderers.Clear();
        activeLabels.Clear();
        activeColliders.Clear();
        foreach (var root in roots) CollectActive(root);
        // In creation order, as a walk over every component would give them: the marks are read in
        // order (a sort of the indices would allocate in a build compiled ahead of time).
        for (int i = 0; i < components.Count; i++)
        {
            byte mark = activeMarks[i];
            if (mark == 0) continue;
            activeMarks[i] = 0;
            activeComponents.Add(i);
            if (mark == MarkUpdates) updatingComponents.Add(i);
        }
        // Few colliders: put in creation order by hand.
        for (int i = 1; i < activeColliders.Count; i++)
        {
            var c = activeColliders[i];
            int j = i - 1;
            for (; j >= 0 && activeColliders[j].Order > c.Order; j--) activeColliders[j + 1] = activeColliders[j];
            activeColliders[j + 1] = c;
        }
        activeComponentsVersion = HierarchyVersion;
        activeComponentsCount = components.Count;
        activeComponentsRemovals = removals;
        activeListsMade++;
    }

    /// <summary>By component index, while the lists are made: active, and active with an update.</summary>
    private byte[] activeMarks = Array.Empty<byte>();
    private const byte MarkActive = 1, MarkUpdates = 2;

    /// <summary>What is active of an object and below it, when its own flag is on (its parent's is).</summary>
    private void CollectActive(GameObject o)
    {
        if (!o.ActiveSelf) return;
        var list = o.Components;
        for (int k = 0; k < list.Count; k++)
        {
            var c = list[k];
            switch (c)
            {
                case SpriteRenderer r: activeRenderers.Add(r); break;
                case TextLabel l: activeLabels.Add(l); break;
                case BoxCollider2D b: activeColliders.Add(b); break;
            }
            if (!o.IsDestroyed) activeMarks[c.SceneIndex] = c.Updates ? MarkUpdates : MarkActive;
        }
        var children = o.Children;
        for (int k = 0; k < children.Count; k++) CollectActive(children[k]);
    }

    /// <summary>
    /// Runs the start pass (which takes in components made while it runs) or the update pass (which
    /// stops at the components that existed when it began), in creation order. While no activity
    /// changes it visits only the components that were active (the update pass, only those of them
    /// with something to do in an update); the moment a component switches something on or off or
    /// moves an object, it goes on over every component after the last one it visited, as if it had
    /// walked them all.
    /// </summary>
    private void RunPass(bool start)
    {
        EnsureActiveComponents();
        var list = start ? activeComponents : updatingComponents;
        int end = components.Count;
        int next = 0;
        int k = 0;
        while (true)
        {
            int version = HierarchyVersion, made = activeListsMade;
            for (; k < list.Count && HierarchyVersion == version && activeListsMade == made; k++)
            {
                int i = list[k];
                if (!start && i >= end) break;
                Visit(components[i], start);
                next = i + 1;
            }
            if (HierarchyVersion == version && activeListsMade == made) break;
            // Something was switched on or off, or moved: the lists are made again, and the pass goes
            // on over what is active after the last component it visited, as a walk over all would.
            EnsureActiveComponents();
            k = FirstAtOrAfter(list, next);
        }
        // Components made since the lists were (by a Start, or in the update pass, which stops short of them).
        for (int i = Math.Max(next, activeComponentsCount); i < (start ? components.Count : end); i++) Visit(components[i], start);
    }

    /// <summary>The place of the first index at least <paramref name="index"/> in an ascending list.</summary>
    private static int FirstAtOrAfter(List<int> list, int index)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid] < index) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static void Visit(Component c, bool start)
    {
        if (start)
        {
            if (!c.Started && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                c.Started = true;
                c.Start();
            }
        }
        else if (c.Started && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            c.Update();
        }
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
        roots.RemoveAll(o => o.IsDestroyed);
        components.RemoveAll(c => c.GameObject.IsDestroyed);
        for (int i = 0; i < components.Count; i++) components[i].SceneIndex = i;
        renderers.RemoveAll(r => r.GameObject.IsDestroyed);
        colliders.RemoveAll(c => c.GameObject.IsDestroyed);
        labels.RemoveAll(l => l.GameObject.IsDestroyed);
        pendingDestroy.Clear();
        removals++;
    }

    /// <summary>
    /// The sprites to draw, back to front: sorting order ascending, then world z descending, then
    /// creation order. Only the renderers of active objects are kept in order (a screen not shown
    /// holds most of them); they are sorted again only when something that affects the order, or
    /// which objects are active, changed.
    /// </summary>
    public IReadOnlyList<DrawItem> BuildDrawList()
    {
        EnsureActiveComponents();
        if (drawnVersion != activeListsMade)
        {
            drawn.Clear();
            drawn.AddRange(activeRenderers);
            drawnVersion = activeListsMade;
            drawOrderDirty = true;
        }
        if (drawOrderDirty)
        {
            SortRenderers(drawn);
            drawOrderDirty = false;
        }
        drawList.Clear();
        foreach (var r in drawn)
        {
            var s = r.Sprite;
            var colour = r.Color * r.PictureTint;
            if (s == null || colour.a <= 0f) continue;
            r.GameObject.Transform.World(out var position, out var lossy, out float turn);
            var sc = lossy * r.PictureScale;
            var at = position + new Vector3(r.PictureOffset, 0f);
            drawList.Add(new DrawItem(s, at, new Vector2(sc.X, sc.Y), turn, colour));
        }
        return drawList;
    }

    /// <summary>The renderers of active objects, in drawing order, taken from the active lists' making number <see cref="drawnVersion"/>.</summary>
    private readonly List<SpriteRenderer> drawn = new();
    private int drawnVersion = -1;

    /// <summary>The text labels to draw, by depth.</summary>
    public IReadOnlyList<TextLabel> BuildLabelList()
    {
        EnsureActiveComponents();
        labelList.Clear();
        foreach (var l in activeLabels)
            if (!string.IsNullOrEmpty(l.Text)) labelList.Add(l);
        if (labelList.Count > 1) labelList.Sort(static (a, b) => a.Position.Z != b.Position.Z ? a.Position.Z.CompareTo(b.Position.Z) : a.Order.CompareTo(b.Order));
        return labelList;
    }

    /// <summary>A renderer with what decides its place in the drawing order, read once per sort.</summary>
    private readonly record struct DrawKey(int SortingOrder, float Z, long Order, SpriteRenderer Renderer);

    private static int Compare(DrawKey a, DrawKey b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        if (a.Z != b.Z) return b.Z.CompareTo(a.Z);
        return a.Order.CompareTo(b.Order);
    }

    private static readonly Comparison<DrawKey> DrawKeyOrder = Compare;

    private DrawKey[] drawKeys = [];

    /// <summary>
    /// Sorts renderers into drawing order. Each one's world z is worked out once, not at every
    /// comparison: a busy screen sorts its renderers again whenever something changes depth.
    /// </summary>
    private void SortRenderers(List<SpriteRenderer> list)
    {
        int n = list.Count;
        if (drawKeys.Length < n) drawKeys = new DrawKey[Math.Max(n, drawKeys.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            drawKeys[i] = new DrawKey(r.SortingOrder, r.Transform.Position.Z, r.Order, r);
        }
        var keys = drawKeys.AsSpan(0, n);
        // Through one delegate made once: a sort by a comparer object boxes it and makes a delegate at
        // every call, and so does the sort of comparable values when compiled ahead of time.
        keys.Sort(DrawKeyOrder);
        for (int i = 0; i < n; i++)
        {
            list[i] = keys[i].Renderer;
            keys[i] = default;   // holds no renderer past its removal
        }
    }

    internal void MarkDrawOrderDirty() => drawOrderDirty = true;

    /// <summary>Bumped whenever an object's active flag or parent changes; cached activity is stale then.</summary>
    internal int HierarchyVersion { get; private set; }

    /// <summary>An object got a parent, or lost it.</summary>
    internal void ParentChanged(GameObject o, bool hasParent)
    {
        if (hasParent) roots.Remove(o);
        else roots.Add(o);
    }

    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        startsPending = true;
    }

    internal void RegisterComponent(Component c)
    {
        c.Order = nextOrder++;
        c.SceneIndex = components.Count;
        components.Add(c);
        startsPending = true;
        // The list of active components is remade in the frame after activity changes: make room now.
        activeComponents.EnsureCapacity(components.Count);
        updatingComponents.EnsureCapacity(components.Count);
        if (activeMarks.Length < components.Count) activeMarks = new byte[Math.Max(components.Count, activeMarks.Length * 2)];
        if (c is SpriteRenderer) activeRenderers.EnsureCapacity(renderers.Count + 1);
        else if (c is TextLabel) activeLabels.EnsureCapacity(labels.Count + 1);
        else if (c is BoxCollider2D) activeColliders.EnsureCapacity(colliders.Count + 1);
        switch (c)
        {
            case SpriteRenderer r:
                renderers.Add(r);
                // The lists a frame fills grow with the scene, when objects are made, not in the
                // frame that first draws them all.
                drawn.EnsureCapacity(renderers.Count);
                drawList.EnsureCapacity(renderers.Count);
                if (drawKeys.Length < renderers.Count) drawKeys = new DrawKey[Math.Max(renderers.Count, drawKeys.Length * 2)];
                break;
            case BoxCollider2D b: colliders.Add(b); break;
            case TextLabel l:
                labels.Add(l);
                labelList.EnsureCapacity(labels.Count);
                break;
        }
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

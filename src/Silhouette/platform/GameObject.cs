namespace Silhouette.Platform;

/// <summary>An object of the scene: a name, a tag, an active flag, a parent and children, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private readonly List<GameObject> children = new();
    private bool activeSelf = true;
    private string? tag;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public GameObject? Parent
    {
        get => parent;
        private set
        {
            bool had = parent != null;
            parent = value;
            Transform.ParentTransform = value?.Transform;
            if (had != (value != null)) Scene.ParentChanged(this, value != null);
        }
    }

    private GameObject? parent;
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Creation order in the scene.</summary>
    public long Order { get; internal set; }

    /// <summary>True once the object has been given to <see cref="Scene.Destroy"/>.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's tag; setting it registers the object for <see cref="Scene.FindWithTag"/>.</summary>
    public string? Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            if (tag != null) Scene.UnregisterTag(this, tag);
            tag = value;
            if (tag != null) Scene.RegisterTag(this, tag);
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>The scene's hierarchy version <see cref="activeInHierarchy"/> was worked out at.</summary>
    private int activeVersion = -1;
    private bool activeInHierarchy;

    /// <summary>
    /// Active when its own flag and every parent's flag are set. Read for every component and
    /// renderer in every frame, most of them asleep on screens not shown, so the answer is kept until
    /// a flag or a parent changes anywhere in the scene.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            int version = Scene.HierarchyVersion;
            if (activeVersion != version)
            {
                activeInHierarchy = activeSelf && (Parent == null || Parent.ActiveInHierarchy);
                activeVersion = version;
            }
            return activeInHierarchy;
        }
    }

    public void SetActive(bool value)
    {
        // The draw list skips inactive objects as it is built; their place in the order does not change.
        if (activeSelf == value) return;
        activeSelf = value;
        Scene.HierarchyChanged();
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Attached) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        components.Add(component);
        Scene.RegisterComponent(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"object '{Name}' has no {typeof(T).Name}");

    /// <summary>Attach to a new parent (or none); with keepWorldPosition the world position stays.</summary>
    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own ancestor");
        var world = Transform.Position;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Scene.HierarchyChanged();
        if (keepWorldPosition) Transform.Position = world;
        Scene.MarkDrawOrderDirty();
    }

    /// <summary>The first child (at any depth) with the given name, or null.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindChild(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Scene.HierarchyChanged();
    }

    public override string ToString() => Name;
}

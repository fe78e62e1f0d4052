namespace Silhouette.Platform;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>.
/// <para>Lifecycle, as <see cref="Scene.Step"/> runs one frame:</para>
/// <list type="number">
/// <item>The back end fills the input snapshot and the frame time.</item>
/// <item>Start pass: every component that has not started and whose object is active in the
/// hierarchy gets <see cref="Start"/>, once, in creation order. Components created or activated
/// by another component's <c>Start</c> in this pass start in the same pass.</item>
/// <item>Update pass: every started component whose object is active in the hierarchy gets
/// <see cref="Update"/>, in creation order. A component created, or whose object is activated,
/// during the update pass is not updated in this frame: it starts at the next frame, before its
/// first update. A component whose object is deactivated during the pass is skipped from then on.</item>
/// <item>Destroy pass: objects given to <see cref="Scene.Destroy"/> leave the scene, with their children
/// and components (each component's <see cref="OnDestroy"/> runs then). Until then they still exist
/// and can be found, but their components get no further <c>Start</c> or <c>Update</c>.</item>
/// <item>The back end draws; drawing changes no game state.</item>
/// </list>
/// A component reaches every service through <see cref="Scene"/>; there is no global state.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool Started { get; internal set; }

    /// <summary>Creation order across the scene; ties in drawing and collider choice are broken by it.</summary>
    public long Order { get; internal set; }

    internal bool Attached => gameObject != null;

    /// <summary>Where the component stands in the scene's list of all components (creation order).</summary>
    internal int SceneIndex { get; set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Runs once, before the first <see cref="Update"/>.</summary>
    public virtual void Start() { }

    /// <summary>Runs every frame while the object is active in the hierarchy.</summary>
    public virtual void Update() { }

    /// <summary>
    /// False for a component that keeps no <see cref="Update"/> of its own (a picture, a label, a
    /// collider, a sound source): the update pass then leaves it out. Its <see cref="Start"/> still runs.
    /// </summary>
    protected internal virtual bool Updates => true;

    /// <summary>Runs when the object is destroyed (end of frame), for back-end resources.</summary>
    public virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}

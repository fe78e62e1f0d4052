using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

/// <summary>
/// How a button answers the pointer before it acts: it grows a little while the mouse is over it and
/// sinks, darker, while the pointer that went down on it is held over it. Drawing only: the button's
/// own component still decides on the release, and the hit box never moves. Put one on any button
/// object; its pictures (its own and its children's) take the look together, about its centre.
/// </summary>
public sealed class ButtonFace : Component
{
    public const float HOVER_SCALE = 1.06f;
    public const float PRESSED_SCALE = 0.94f;
    public static readonly Color PRESSED_TINT = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Turns the pointer into world units; the scene's main camera when null.</summary>
    public Camera? cam;
    /// <summary>Whether a world point is on the button; by default the box of its own picture.</summary>
    public Func<Vector3, bool>? hits;
    /// <summary>Whether the button takes presses now (its screen is still, it is not greyed out); always when null.</summary>
    public Func<bool>? live;
    /// <summary>The pictures grow and sink; false for a button whose words are labels drawn apart (tint only).</summary>
    public bool grows = true;
    /// <summary>The children's pictures take the look too; false for a button that carries unrelated pictures (a bar behind it).</summary>
    public bool withChildren = true;

    /// <summary>The world box the button's own picture covers at rest (centre, size); zero without a picture.</summary>
    public (Vector2 Centre, Vector2 Size) PictureBox
    {
        get
        {
            var r = GameObject.GetComponent<SpriteRenderer>();
            if (r?.Sprite == null) return default;
            var s = r.BoundsSize * Transform.LossyScale;
            var p = Transform.Position;
            return (new Vector2(p.X, p.Y), new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
        }
    }

    public bool IsHover { get; private set; }
    public bool IsPressed { get; private set; }

    private bool isPressedOn;
    private bool hasMoved;
    private Vector3 lastPointer;
    private bool seenPointer;
    private SpriteRenderer[] faces = Array.Empty<SpriteRenderer>();
    private float shownScale = 1f;
    private bool shownDark;

    private long lastFrame = -2;

    public override void Start()
    {
        var list = new List<SpriteRenderer>();
        if (withChildren) Collect(GameObject, list);
        else if (GameObject.GetComponent<SpriteRenderer>() is { } own) list.Add(own);
        faces = list.ToArray();
    }

    private static void Collect(GameObject o, List<SpriteRenderer> into)
    {
        var r = o.GetComponent<SpriteRenderer>();
        if (r != null) into.Add(r);
        foreach (var c in o.Children) Collect(c, into);
    }

    public override void Update()
    {
        var input = Scene.Input;
        var pointer = input.PointerPosition;
        // Back after a time switched off: a press from before then is not this button's any more.
        if (Scene.Time.FrameCount != lastFrame + 1) isPressedOn = false;
        lastFrame = Scene.Time.FrameCount;
        // A still pointer is not a mouse resting on the button: the look waits for the pointer to move
        // (a window whose pointer never came over it, a screenshot, a tap on a touch screen).
        if (seenPointer && pointer != lastPointer) hasMoved = true;
        seenPointer = true;
        lastPointer = pointer;

        bool on = (live?.Invoke() ?? true) && Hits(pointer);
        if (input.PointerPressed) isPressedOn = on;
        else if (!input.PointerHeld || input.PointerReleased) isPressedOn = false;
        IsPressed = isPressedOn && on;
        IsHover = on && !input.PointerHeld && !input.PointerPressed && (hasMoved || input.PointerReleased);
        Show(IsPressed ? PRESSED_SCALE : IsHover ? HOVER_SCALE : 1f, IsPressed);
    }

    private bool Hits(Vector3 screen)
    {
        var camera = cam ?? Scene.MainCamera;
        if (camera == null) return false;
        var w = camera.ScreenToWorld(screen);
        if (hits != null) return hits(w);
        var r = GameObject.GetComponent<SpriteRenderer>();
        if (r == null) return false;
        var s = r.BoundsSize * Transform.LossyScale;
        var p = Transform.Position;
        return CentredBox.Contains(new Vector2(p.X, p.Y), new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)), new Vector2(w.X, w.Y));
    }

    private void Show(float scale, bool dark)
    {
        if (!grows) scale = 1f;
        if (scale == shownScale && dark == shownDark) return;
        shownScale = scale;
        shownDark = dark;
        var centre = Transform.Position;
        foreach (var f in faces)
        {
            if (f.GameObject.IsDestroyed) continue;
            var d = f.Transform.Position - centre;
            f.PictureScale = scale;
            f.PictureOffset = new Vector2(d.X, d.Y) * (scale - 1f);
            f.PictureTint = dark ? PRESSED_TINT : Color.White;
        }
    }
}

using System.Numerics;

namespace Silhouette.Platform;

/// <summary>
/// Draws a sprite centred on its object's world position, turned by the world z rotation and
/// scaled by the world scale. Drawing order: sorting order ascending, then world z descending
/// (nearer the camera later), then creation order.
/// </summary>
public sealed class SpriteRenderer : Component
{
    protected internal override bool Updates => false;

    private int sortingOrder;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            if (Attached) Scene.MarkDrawOrderDirty();
        }
    }

    /// <summary>
    /// Where the picture is drawn relative to the object, in world units, and how much larger: for
    /// animations that move or pulse only what the player sees while the object itself (its hit box,
    /// its logical place) stays where the game put it.
    /// </summary>
    public Vector2 PictureOffset { get; set; }

    /// <inheritdoc cref="PictureOffset"/>
    public float PictureScale { get; set; } = 1f;

    /// <summary>
    /// A tint laid over <see cref="Color"/> when drawn (channel by channel): for a passing look, such as a
    /// button held down, that must not disturb the colour the game itself gives the picture.
    /// </summary>
    public Color PictureTint { get; set; } = Color.White;

    /// <summary>Size of the sprite's bounds in world units, before the object's scale (zero without a sprite).</summary>
    public Vector3 BoundsSize => Sprite?.BoundsSize ?? Vector3.Zero;
}

/// <summary>
/// An orthographic camera. Screen points are logical pixels with the origin at the bottom-left
/// corner and y up; the visible height is twice the orthographic size.
/// </summary>
public sealed class Camera : Component
{
    protected internal override bool Updates => false;

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The colour the screen is cleared with before drawing.</summary>
    public Color Background { get; set; } = Color.Black;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Scene.Screen.Height;

    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var s = Scene.Screen;
        var c = Transform.Position;
        float u = UnitsPerPixel;
        return new Vector3(c.X + (screen.X - s.Width * 0.5f) * u, c.Y + (screen.Y - s.Height * 0.5f) * u, c.Z + screen.Z);
    }

    public Vector3 WorldToScreen(Vector3 world)
    {
        var s = Scene.Screen;
        var c = Transform.Position;
        float ppu = s.Height / (2f * OrthographicSize);
        return new Vector3(s.Width * 0.5f + (world.X - c.X) * ppu, s.Height * 0.5f + (world.Y - c.Y) * ppu, world.Z - c.Z);
    }
}

/// <summary>
/// Text drawn over the scene with the bundled font. Position is in screen fractions (0 to 1 from
/// the bottom-left corner); z is a depth: larger is drawn later. The text's left edge sits at x,
/// its vertical middle at y.
/// </summary>
public sealed class TextLabel : Component
{
    protected internal override bool Updates => false;

    public string Text { get; set; } = "";
    /// <summary>Font size in logical pixels.</summary>
    public int FontSize { get; set; } = 20;
    public Vector3 Position { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Horizontal anchor: 0 left edge at x, 0.5 centred on x.</summary>
    public float AnchorX { get; set; }
}

using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Board;

/// <summary>
/// What a piece's picture does on top of its moves: a short pulse when it settles on the pattern, and
/// a glide back to the tray when a drop misses (or a restart sends it home). The piece itself moves at
/// once as the rules say; only its picture follows, so hit tests and the grid never see the motion.
/// It watches the piece's view and position from frame to frame and needs no call from the board.
/// </summary>
public sealed class CPieceMotion : Component
{
    /// <summary>How long the picture takes to glide back to the tray, seconds: long enough to be followed by eye.</summary>
    public const float GLIDE_TIME = 0.25f;

    /// <summary>Length and size of the settling pulse: up by this fraction of the scale and back, a dozen frames at 60 Hz.</summary>
    public const float PULSE_TIME = 0.2f;
    public const float PULSE_GROWTH = 0.12f;

    private int lastState = -1;
    // in the piece layer's frame, so the layer's own slides are not taken for a move of the piece
    private Vector3 lastPosition;
    private Vector2 glideFrom;
    private float glideLeft;
    private float pulseLeft;

    /// <summary>Where the player sees the piece now, in world units: its position plus the picture's lag.</summary>
    public Vector3 PicturePosition => Transform.Position + new Vector3(Renderer?.PictureOffset ?? Vector2.Zero, 0f);

    /// <summary>A glide or a pulse is still running.</summary>
    public bool IsMoving => glideLeft > 0f || pulseLeft > 0f;

    private SpriteRenderer? Renderer => GameObject.GetComponent<SpriteRenderer>();

    public override void Start() => Remember();

    public override void Update()
    {
        var item = GameObject.GetComponent<CItem>();
        var r = Renderer;
        if (item == null || r == null) return;
        float dt = Scene.Time.DeltaTime;
        int state = item.iState;
        if (state != lastState && lastState != -1)
        {
            if (lastState == CItem.SELECTED_VIEW && state == CItem.BIG_VIEW) pulseLeft = PULSE_TIME;
            if (state == CItem.SMALL_VIEW && lastState != CItem.SMALL_VIEW)
            {
                // Start from where the picture was last drawn, so a glide that was itself interrupted stays smooth.
                var from = lastPosition + new Vector3(r.PictureOffset, 0f);
                var d = from - Transform.LocalPosition;
                glideFrom = new Vector2(d.X, d.Y);
                glideLeft = glideFrom.LengthSquared() > 1e-8f ? GLIDE_TIME : 0f;
                dt = 0f; // the frame of the miss shows the picture where the finger let go
            }
            if (state == CItem.SELECTED_VIEW)
            {
                // Picked up: the picture is under the finger at once.
                glideLeft = 0f;
                pulseLeft = 0f;
            }
        }
        else if (state == CItem.SMALL_VIEW && glideLeft > 0f && Transform.LocalPosition != lastPosition)
        {
            glideLeft = 0f; // moved by something else (a new layout): no stale lag
        }

        if (glideLeft > 0f)
        {
            glideLeft = MathF.Max(0f, glideLeft - dt);
            float t = 1f - glideLeft / GLIDE_TIME;
            // ease out: quick to leave the finger, gentle into its place
            float k = (1f - t) * (1f - t) * (1f - t);
            r.PictureOffset = glideFrom * k;
        }
        else r.PictureOffset = state == CItem.SELECTED_VIEW ? CBoard.CARRY_LIFT : Vector2.Zero;

        if (pulseLeft > 0f)
        {
            pulseLeft = MathF.Max(0f, pulseLeft - dt);
            float t = 1f - pulseLeft / PULSE_TIME;
            r.PictureScale = (1f + PULSE_GROWTH * MathF.Sin(MathF.PI * t)) * (state is CItem.SMALL_VIEW or CItem.SHADOW_VIEW ? item.fTrayScale : 1f);
        }
        else r.PictureScale = state switch
        {
            CItem.SELECTED_VIEW => CBoard.CARRY_SCALE,              // a carried piece stands lifted
            CItem.SMALL_VIEW or CItem.SHADOW_VIEW => item.fTrayScale, // the tray's own scale
            _ => 1f,
        };

        lastState = state;
        lastPosition = Transform.LocalPosition;
    }

    /// <summary>
    /// The same pulse, asked for: the answer a restart gives every piece, so that even a restart of an
    /// untouched board is seen to have happened.
    /// </summary>
    public void Nudge() => pulseLeft = PULSE_TIME;

    private void Remember()
    {
        lastState = GameObject.GetComponent<CItem>()?.iState ?? -1;
        lastPosition = Transform.LocalPosition;
    }
}

namespace Silhouette.Platform;

/// <summary>A game controller's buttons, by their place on a standard pad (A is the bottom face button), as flags.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    Up = 1 << 0,
    Down = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,
    A = 1 << 4,
    B = 1 << 5,
    X = 1 << 6,
    Y = 1 << 7,
    LeftShoulder = 1 << 8,
    RightShoulder = 1 << 9,
    Start = 1 << 10,
    Select = 1 << 11,
}

/// <summary>
/// What a controller's buttons mean: each stands for a key the screens already answer, apart from B,
/// the back key, and Start, the way to the main menu, which no key had before.
/// </summary>
public static class PadMapping
{
    /// <summary>The button that is the back key while held.</summary>
    public const PadButtons Back = PadButtons.B;

    /// <summary>The directions: the D-pad's, or the left stick's turned into them.</summary>
    public const PadButtons Directions = PadButtons.Up | PadButtons.Down | PadButtons.Left | PadButtons.Right;

    private static readonly (PadButtons Button, Keys Key)[] Table =
    {
        (PadButtons.Up, Keys.Up), (PadButtons.Down, Keys.Down), (PadButtons.Left, Keys.Left), (PadButtons.Right, Keys.Right),
        // A presses the focused button, or picks a piece up and drops it.
        (PadButtons.A, Keys.Enter),
        // X and Y walk the focus forward and back, as Tab and Shift+Tab do.
        (PadButtons.X, Keys.Tab), (PadButtons.Y, Keys.Tab | Keys.Shift),
        // The shoulders are the hint and the restart; Select the sound switch; Start the main menu.
        (PadButtons.LeftShoulder, Keys.H), (PadButtons.RightShoulder, Keys.R),
        (PadButtons.Select, Keys.M), (PadButtons.Start, Keys.Menu),
    };

    /// <summary>The keys these buttons stand for (B stands for none: it is the back key, held).</summary>
    public static Keys KeysOf(PadButtons pressed)
    {
        var keys = Keys.None;
        foreach (var (button, key) in Table)
            if ((pressed & button) != 0) keys |= key;
        return keys;
    }

    /// <summary>The key that gives this button's meaning, for the bot that plays by the controller; None for a key no button has.</summary>
    public static PadButtons ButtonFor(Keys key)
    {
        foreach (var (button, k) in Table)
            if (k == key) return button;
        return PadButtons.None;
    }
}

/// <summary>
/// Turns what a controller holds, frame by frame, into the presses the game takes: a button counts
/// when it goes down; a held direction repeats as a held arrow key does (after <see cref="RepeatDelay"/>,
/// every <see cref="RepeatInterval"/>); the left stick is a direction once pushed past half way, along
/// its longer axis, until it comes back inside a third.
/// </summary>
public sealed class PadRepeat
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.35f;

    private PadButtons held;
    private PadButtons stick;
    private float heldFor, sinceRepeat;

    /// <summary>
    /// One frame: the buttons held now, the left stick (x right, y down, each −1 to 1) and the frame's
    /// seconds. Returns the buttons pressed this frame; <see cref="Held"/> is what is held, the stick's direction included.
    /// </summary>
    public PadButtons Step(PadButtons buttons, float stickX, float stickY, float dt)
    {
        stick = StickDirection(stickX, stickY, stick);
        var now = buttons | stick;
        var pressed = now & ~held;
        var direction = now & PadMapping.Directions;
        if (direction != (held & PadMapping.Directions) || direction == PadButtons.None)
        {
            heldFor = sinceRepeat = 0f;
        }
        else
        {
            heldFor += dt;
            if (heldFor >= RepeatDelay)
            {
                sinceRepeat += dt;
                if (heldFor - dt < RepeatDelay || sinceRepeat >= RepeatInterval)
                {
                    pressed |= direction;
                    sinceRepeat = 0f;
                }
            }
        }
        held = now;
        return pressed;
    }

    public PadButtons Held => held;

    /// <summary>The stick as one direction (or none), with the pull-back margin that keeps it from flickering at the edge.</summary>
    public static PadButtons StickDirection(float x, float y, PadButtons before)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float reach = MathF.Max(ax, ay);
        bool stays = before != PadButtons.None && reach >= StickRelease;
        if (reach < StickPress && !stays) return PadButtons.None;
        if (stays && reach < StickPress) return before;
        return ax >= ay ? (x > 0 ? PadButtons.Right : PadButtons.Left) : (y > 0 ? PadButtons.Down : PadButtons.Up);
    }
}

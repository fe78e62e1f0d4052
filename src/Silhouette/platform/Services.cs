using System.Numerics;

namespace Silhouette.Platform;

/// <summary>Frame time and the frame-rate request.</summary>
public sealed class Time
{
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Seconds since the scene's first frame, summed from frame times.</summary>
    public double TimeSinceStart { get; internal set; }
    public long FrameCount { get; internal set; }
    /// <summary>The frame rate the game asks for; the window back end applies it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// Seconds from this frame until something counting down out of sight (a hold, a delay) will
    /// change the picture, as the components declared it in this frame's step; infinity for nothing.
    /// A window standing still steps the scene again by then at the latest.
    /// </summary>
    public float NextChange { get; internal set; } = float.PositiveInfinity;

    /// <summary>
    /// Declares that the picture will change within <paramref name="seconds"/> without anything on
    /// the screen moving until then; call it in every frame that waits so.
    /// </summary>
    public void ChangeWithin(float seconds) => NextChange = MathF.Min(NextChange, MathF.Max(0f, seconds));
}

/// <summary>The logical screen in pixels.</summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Width ÷ height.</summary>
    public float Aspect => Width / (float)Height;
    /// <summary>The layout class of <see cref="Aspect"/>.</summary>
    public ScreenShape Shape => ScreenShapes.Of(Aspect);
}

/// <summary>The keys the game answers besides the back key, as flags: several can go down in one frame.</summary>
[Flags]
public enum Keys
{
    None = 0,
    Up = 1 << 0,
    Down = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,
    Tab = 1 << 4,
    Enter = 1 << 5,
    Space = 1 << 6,
    PageUp = 1 << 7,
    PageDown = 1 << 8,
    Home = 1 << 9,
    End = 1 << 10,
    H = 1 << 11,
    R = 1 << 12,
    M = 1 << 13,
    /// <summary>To the main menu from wherever the player is: a controller's Start (no keyboard key has it).</summary>
    Menu = 1 << 14,
    /// <summary>Z and Y: with <see cref="Ctrl"/>, undo and redo in the maker.</summary>
    Z = 1 << 15,
    Y = 1 << 16,
    /// <summary>Deletes the character before the caret in a text field.</summary>
    Backspace = 1 << 17,
    Delete = 1 << 18,
    /// <summary>Not a press of its own: a Shift key is held while the others go down (Shift+Tab).</summary>
    Shift = 1 << 20,
    /// <summary>Like <see cref="Shift"/>, a modifier: a Control key is held (Ctrl+Z).</summary>
    Ctrl = 1 << 21,
}

/// <summary>
/// This frame's input: the primary pointer (first mouse button or first touch), the back key and the
/// keys pressed this frame. Positions are logical screen pixels, origin at the bottom-left corner, y up.
/// </summary>
public sealed class Input
{
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector3 PointerPosition { get; private set; }
    /// <summary>The back key (Escape) is down at this moment.</summary>
    public bool BackHeld { get; private set; }

    /// <summary>Some key went down during this frame (any key: the splash lets a key skip it).</summary>
    public bool AnyKeyPressed { get; private set; }

    /// <summary>Set by a back end that has a keyboard, after <see cref="SetFrame"/>.</summary>
    public void SetKeyPressed(bool any) => AnyKeyPressed = any;

    /// <summary>Set by the back end at the start of every frame.</summary>
    public void SetFrame(bool pressed, bool released, bool held, Vector2 position, bool back)
    {
        AnyKeyPressed = false;
        PointerPressed = pressed;
        PointerReleased = released;
        PointerHeld = held;
        PointerPosition = new Vector3(position.X, position.Y, 0f);
        BackHeld = back;
    }

    /// <summary>A frame with no new input: nothing pressed, released or keyed; the pointer and the back key stay as they are.</summary>
    public void SetQuiet()
    {
        SetFrame(false, false, PointerHeld, new Vector2(PointerPosition.X, PointerPosition.Y), BackHeld);
        KeysPressed = Keys.None;
    }

    /// <summary>
    /// The keys that went down this frame, a held key's repeats included, with <see cref="Keys.Shift"/>
    /// while a Shift key is held. The back end sets them with the pointer; a frame without keys is <see cref="Keys.None"/>.
    /// </summary>
    public Keys KeysPressed { get; private set; }

    /// <summary>One of the given keys went down (or repeated) this frame.</summary>
    public bool KeyPressed(Keys key) => (KeysPressed & key & ~Modifiers) != 0;

    public bool ShiftHeld => (KeysPressed & Keys.Shift) != 0;

    public bool CtrlHeld => (KeysPressed & Keys.Ctrl) != 0;

    private const Keys Modifiers = Keys.Shift | Keys.Ctrl;

    /// <summary>One of the game's keys (other than the modifiers) went down this frame.</summary>
    public bool GameKeyPressed => (KeysPressed & ~Modifiers) != 0;

    /// <summary>
    /// The characters typed this frame, in order, as the keyboard layout makes them (a held key's
    /// repeats included); empty in a frame without typing. For text fields: the keys above are for moves.
    /// </summary>
    public string TypedText { get; private set; } = "";

    /// <summary>At most this many characters are taken from one frame.</summary>
    public const int MaxTypedPerFrame = 64;

    /// <summary>Set by the back end every frame, after <see cref="SetFrame"/>: printable characters only, capped.</summary>
    public void SetTyped(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            TypedText = "";
            return;
        }
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, MaxTypedPerFrame));
        foreach (char ch in text)
        {
            if (sb.Length >= MaxTypedPerFrame) break;
            if (!char.IsControl(ch)) sb.Append(ch);
        }
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
        TypedText = sb.ToString();
        if (TypedText.Length > 0) AnyKeyPressed = true;
    }

    /// <summary>Set by the back end every frame, after <see cref="SetFrame"/>; a game key counts as a key for <see cref="AnyKeyPressed"/> too.</summary>
    public void SetKeys(Keys pressed)
    {
        KeysPressed = pressed;
        if (GameKeyPressed) AnyKeyPressed = true;
    }

    /// <summary>The controller's buttons that went down this frame (a held direction's repeats included), as <see cref="SetPad"/> got them.</summary>
    public PadButtons PadPressed { get; private set; }

    /// <summary>
    /// Set by a back end with a game controller, after <see cref="SetKeys"/>: the buttons that went down
    /// this frame and those held. They act as the keys they stand for (<see cref="PadMapping"/>), added
    /// to the keyboard's, and B held is the back key held; so every screen that answers keys answers
    /// the controller with no code of its own.
    /// </summary>
    public void SetPad(PadButtons pressed, PadButtons held)
    {
        PadPressed = pressed;
        var keys = PadMapping.KeysOf(pressed);
        if (keys != Keys.None) SetKeys(KeysPressed | keys);
        if ((held & PadMapping.Back) != 0) BackHeld = true;
    }

    /// <summary>
    /// Set by the game during the step: the pointer is over something that can be pressed or dragged,
    /// so a back end with a mouse shows a hand there.
    /// </summary>
    public bool HandCursor { get; set; }
}

/// <summary>The application: links, quitting, which platform this is.</summary>
public interface IApp
{
    /// <summary>"Linux", "OSX", "Windows", "Android", "IPhone" or "Headless".</summary>
    string PlatformName { get; }
    /// <summary>Opens an absolute http or https link in the user's browser; anything else is refused and logged.</summary>
    void OpenUrl(string url);
    /// <summary>
    /// True once for every link since the last call that could not be opened: refused, no opener to
    /// start, or an opener that gave up. The game shows the player a short notice.
    /// </summary>
    bool TakeLinkFailure() => false;
    /// <summary>The system clipboard (text); an application without one refuses every copy.</summary>
    IClipboard Clipboard => NoClipboard.Shared;
    /// <summary>Asks the application to end after this frame.</summary>
    void Quit();
    bool QuitRequested { get; }
}

/// <summary>Plays clips for audio sources. The window back end uses raylib; the headless one simulates time.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip, bool loop);
    void Pause(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Called once a frame with the frame time.</summary>
    void Update(float dt);
    /// <summary>A source's object was destroyed: let go of what it held.</summary>
    void Release(AudioSource source);
}

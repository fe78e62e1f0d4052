using Raylib_cs;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// Audio sources over raylib: each clip is loaded once as a sound, each source plays it through its
/// own alias (so two sources can sound the same clip at once and each knows whether it is playing),
/// and looping sources stream their clip as music.
/// <para>The music is fed by a thread of its own, not by the frame loop: its buffers are a few
/// tenths of a second long and are topped up every <see cref="FeedMilliseconds"/>, so a slow frame
/// (a screen opening, the window being dragged) never lets it run dry, and a frame spends nothing
/// on it. Every call on a music stream holds <see cref="gate"/>, so the feeder and the game never
/// touch one at the same time.</para>
/// <para>The device itself opens once the window shows its first frame (<see cref="Open"/>): the
/// game's sounds start at launch as always, and what it plays before the device is up (the music)
/// waits for it and starts then, a frame or so later.</para>
/// </summary>
internal sealed class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>
    /// Frames in each of a music stream's two buffers: about 93 ms at 44.1 kHz, several feeds of
    /// headroom. (raylib's default is the device's period, ten milliseconds or so: shorter than a frame.)
    /// </summary>
    private const int MusicBufferFrames = 4096;

    /// <summary>How often the feeder looks at the music: well inside one buffer's length.</summary>
    private const int FeedMilliseconds = 20;

    private readonly Dictionary<AudioClip, Sound> sounds = new();
    /// <summary>
    /// Each source's own instance of its clip, made at its first play. Roomy from the start and grown
    /// ahead between frames (<see cref="LoadNewClips"/>), so a first play never grows it.
    /// </summary>
    private readonly Dictionary<AudioSource, (AudioClip Clip, Sound Alias)> aliases = new(AliasRoom);
    private int aliasRoom = AliasRoom;
    private const int AliasRoom = 64;
    private readonly Dictionary<AudioSource, (AudioClip Clip, Music Music)> streams = new();
    private readonly ResourceBundle resources;
    private readonly Log log;
    /// <summary>
    /// Held by the feeder while it tops up the streams, and by the main thread while it changes
    /// <see cref="streams"/> or calls the library on a stream. The main thread is the only one that
    /// changes the dictionary, so its own look-ups need no lock: a sound effect (played and asked
    /// about in the frames of play) never waits for the feeder, nor makes the runtime set up a wait
    /// for it.
    /// </summary>
    private readonly Lock gate = new();
    private readonly Thread feeder;
    private volatile bool stopping;
    private int clipsSeen;
    private readonly HashSet<AudioClip> refused = new();
    /// <summary><see cref="Open"/> was called; <see cref="deviceUp"/>: and the device opened.</summary>
    private bool opened, deviceUp;
    /// <summary>What the game played before the device was up, in order, one entry per source.</summary>
    private readonly List<(AudioSource Source, AudioClip Clip, bool Loop)> waiting = new();

    public RaylibAudio(ResourceBundle resources, Log log)
    {
        this.resources = resources;
        this.log = log;
        feeder = new Thread(Feed) { IsBackground = true, Name = "music feeder" };
    }

    /// <summary>
    /// Opens the sound device and starts what was played while it was not up yet. Without a device
    /// the game carries on silently: every call after this one does nothing.
    /// </summary>
    public void Open()
    {
        if (opened) return;
        opened = true;
        Raylib.InitAudioDevice();
        deviceUp = Raylib.IsAudioDeviceReady();
        if (!deviceUp)
        {
            log.Warning("no audio device: the game runs silently");
            waiting.Clear();
            return;
        }
        feeder.Start();
        foreach (var (source, clip, loop) in waiting) Play(source, clip, loop);
        waiting.Clear();
    }

    private void Unwait(AudioSource source)
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
            if (waiting[i].Source == source) waiting.RemoveAt(i);
    }

    /// <summary>The feeder: tops up the buffers of every playing music stream, until disposed.</summary>
    private void Feed()
    {
        while (!stopping)
        {
            lock (gate)
            {
                foreach (var s in streams.Values)
                    if (Raylib.IsMusicStreamPlaying(s.Music)) Raylib.UpdateMusicStream(s.Music);
            }
            Thread.Sleep(FeedMilliseconds);
        }
    }

    /// <summary>
    /// A clip at least this long is music: it is streamed when it plays, so decoding it whole ahead of
    /// time would only cost start-up time and memory. Played as an effect, it loads then.
    /// </summary>
    private const float StreamedClipSeconds = 10f;

    /// <summary>
    /// Between frames: loads every clip the bundle has handed out that is not loaded yet, so playing
    /// never waits on the disk, and makes room for more sources' instances before they are needed.
    /// </summary>
    public void LoadNewClips()
    {
        if (!deviceUp) return;
        if (aliases.Count * 2 > aliasRoom) aliasRoom = aliases.EnsureCapacity(aliasRoom * 2);
        var list = resources.LoadedClips;
        for (; clipsSeen < list.Count; clipsSeen++)
            if (list[clipsSeen].Length < StreamedClipSeconds && !list[clipsSeen].IsSilent && SoundFor(list[clipsSeen]) is { } loaded)
                Prime(loaded);
    }

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        if (clip.IsSilent) return;
        if (!deviceUp)
        {
            if (opened) return;
            Unwait(source);
            waiting.Add((source, clip, loop));
            return;
        }
        if (loop)
        {
            StopAlias(source);
            lock (gate)
            {
                if (!streams.TryGetValue(source, out var s) || s.Clip != clip)
                {
                    ReleaseStream(source);
                    if (!IsWhole(clip)) return;
                    Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
                    var music = Raylib.LoadMusicStream(clip.Path);
                    Raylib.SetAudioStreamBufferSizeDefault(0);
                    if (!Raylib.IsMusicValid(music))
                    {
                        log.Error("could not load music " + clip.Name);
                        return;
                    }
                    music.Looping = true;
                    s = (clip, music);
                    streams[source] = s;
                }
                Raylib.StopMusicStream(s.Music);
                // Both buffers are filled before it sounds, so it starts without waiting for the feeder.
                Raylib.PlayMusicStream(s.Music);
                Raylib.UpdateMusicStream(s.Music);
            }
            return;
        }

        if (streams.TryGetValue(source, out var playing))
            lock (gate) Raylib.StopMusicStream(playing.Music);
        if (!aliases.TryGetValue(source, out var a) || a.Clip != clip)
        {
            ReleaseAlias(source);
            if (SoundFor(clip) is not { } baseSound) return;
            a = (clip, Raylib.LoadSoundAlias(baseSound));
            aliases[source] = a;
        }
        Raylib.PlaySound(a.Alias);
    }

    public void Pause(AudioSource source)
    {
        if (!deviceUp)
        {
            Unwait(source);
            return;
        }
        if (aliases.TryGetValue(source, out var a)) Raylib.PauseSound(a.Alias);
        if (streams.TryGetValue(source, out var s))
            lock (gate) Raylib.PauseMusicStream(s.Music);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!deviceUp)
        {
            foreach (var w in waiting)
                if (w.Source == source) return true;
            return false;
        }
        if (aliases.TryGetValue(source, out var a) && Raylib.IsSoundPlaying(a.Alias)) return true;
        // Only reads a flag the feeder leaves alone (the music loops): no need to wait for it.
        return streams.TryGetValue(source, out var s) && Raylib.IsMusicStreamPlaying(s.Music);
    }

    /// <summary>Nothing to do in the frame: the feeder keeps the music going.</summary>
    public void Update(float dt) { }

    public void Release(AudioSource source)
    {
        if (!deviceUp)
        {
            Unwait(source);
            return;
        }
        ReleaseAlias(source);
        lock (gate) ReleaseStream(source);
    }

    public void Dispose()
    {
        stopping = true;
        if (feeder.IsAlive) feeder.Join();
        foreach (var a in aliases.Values) Raylib.UnloadSoundAlias(a.Alias);
        foreach (var s in streams.Values) Raylib.UnloadMusicStream(s.Music);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        aliases.Clear();
        streams.Clear();
        sounds.Clear();
    }

    private bool primed;

    /// <summary>
    /// Once, with the first sound loaded: calls each of the library's functions that a sound effect
    /// uses, on a silent instance. The runtime binds a native function at its first call, and a
    /// JIT-compiled build allocates doing so; here that happens between frames rather than in the
    /// frame of the first click.
    /// </summary>
    private void Prime(Sound sound)
    {
        if (primed) return;
        primed = true;
        var probe = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(probe, 0f);
        Raylib.PlaySound(probe);
        Raylib.IsSoundPlaying(probe);
        Raylib.PauseSound(probe);
        Raylib.StopSound(probe);
        Raylib.UnloadSoundAlias(probe);
    }

    private Sound? SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return Raylib.IsSoundValid(s) ? s : null;
        if (!IsWhole(clip))
        {
            sounds[clip] = default;
            return null;
        }
        s = Raylib.LoadSound(clip.Path);
        sounds[clip] = s;
        if (Raylib.IsSoundValid(s)) return s;
        log.Error("could not load sound " + clip.Name);
        return null;
    }

    /// <summary>
    /// Whether the clip's file holds every sample its header claims: the decoder trusts the header and
    /// would read past the file. A file that does not is silent, with one log line.
    /// </summary>
    private bool IsWhole(AudioClip clip)
    {
        if (refused.Contains(clip)) return false;
        if (ResourceBundle.CheckWav(clip.Path, out _, wholeData: true) is not { } problem) return true;
        refused.Add(clip);
        log.Warning($"sound {clip.Path} is damaged ({problem}): it stays silent");
        return false;
    }

    private void StopAlias(AudioSource source)
    {
        if (aliases.TryGetValue(source, out var a)) Raylib.StopSound(a.Alias);
    }

    private void ReleaseAlias(AudioSource source)
    {
        if (aliases.Remove(source, out var a))
        {
            Raylib.StopSound(a.Alias);
            Raylib.UnloadSoundAlias(a.Alias);
        }
    }

    /// <summary>Call with <see cref="gate"/> held.</summary>
    private void ReleaseStream(AudioSource source)
    {
        if (streams.Remove(source, out var s))
        {
            Raylib.StopMusicStream(s.Music);
            Raylib.UnloadMusicStream(s.Music);
        }
    }
}

namespace Silhouette.Platform;

/// <summary>Plays one clip at a time through the scene's audio device.</summary>
public sealed class AudioSource : Component
{
    protected internal override bool Updates => false;

    public AudioClip? Clip { get; set; }

    /// <summary>Repeat the clip until paused (the music).</summary>
    public bool Loop { get; set; }

    public void Play()
    {
        if (Clip != null) Scene.Audio.Play(this, Clip, Loop);
    }

    public void Pause() => Scene.Audio.Pause(this);

    public bool IsPlaying => Scene.Audio.IsPlaying(this);

    public override void OnDestroy() => Scene.Audio.Release(this);
}

/// <summary>An audio device that plays nothing; sources never report playing.</summary>
public sealed class SilentAudio : IAudioDevice
{
    public void Play(AudioSource source, AudioClip clip, bool loop) { }
    public void Pause(AudioSource source) { }
    public bool IsPlaying(AudioSource source) => false;
    public void Update(float dt) { }
    public void Release(AudioSource source) { }
}

using Silhouette.Platform;

namespace Silhouette.Common;

/// <summary>The game's sound switch, on the object tagged <see cref="Tags.Game"/>: effects sound only while it is on.</summary>
public interface ISoundSwitch
{
    bool GetSoundActive();
}

/// <summary>
/// How every sounding object plays an effect: only with the game's sound switch on, and only when its
/// own audio source is quiet at that moment. An effect asked for while the source is busy is dropped,
/// neither queued nor cutting the sounding one short.
/// </summary>
public static class SoundEffect
{
    public static void Play(Component owner, AudioClip? clip)
    {
        if (clip == null) return;
        var game = owner.Scene.Find<ISoundSwitch>(Tags.Game);
        var source = owner.GameObject.GetComponent<AudioSource>();
        if (game == null || source == null) return;
        if (!game.GetSoundActive() || source.IsPlaying) return;
        source.Clip = clip;
        source.Play();
    }
}

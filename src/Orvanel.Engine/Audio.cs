/*
 * Routes sound requests from elements to the current runtime's backend, where the voice object is
 * the key linking a later stop or query to its play. AudioSource passes itself as the voice for
 * its own clip.
 */
namespace Orvanel.Engine;

/// <summary>A sound by name; the backend decides how it sounds.</summary>
public sealed record AudioClip(string Name, float Length = 0.3f);

/// <summary>What plays sounds: a real device on the desktop, a recorder in tests.</summary>
public interface IAudioBackend
{
    void Play(AudioClip clip, float volume, bool loop, object voice);
    void Stop(object voice);
    bool IsPlaying(object voice);
    void StopAll();
}

public sealed class SilentAudio : IAudioBackend
{
    /// <summary>
    /// Clip names in call order; volume, loop and voice are dropped, and nothing here clears the
    /// list.
    /// </summary>
    public readonly List<string> Played = new();
    public void Play(AudioClip clip, float volume, bool loop, object voice) => Played.Add(clip.Name);
    public void Stop(object voice) { }
    public bool IsPlaying(object voice) => false;
    public void StopAll() { }
}

/// <summary>A sound player on an element.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayWhenEnabled { get; set; }

    public void Play()
    {
        if (Clip == null || Mute) return;
        Runtime.Current.Audio.Play(Clip, Volume, Loop, this);
    }

    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        if (Mute) return;
        // A fresh voice per call keeps this sound out of reach of Stop and IsPlaying, which ask
        // about the source itself. Volumes multiply: 0.5 on the source and 0.5 here give 0.25.
        Runtime.Current.Audio.Play(clip, Volume * volume, false, new object());
    }

    public void Stop() => Runtime.Current.Audio.Stop(this);
    public bool IsPlaying => Runtime.Current.Audio.IsPlaying(this);

    protected internal override void OnEnabled() { if (PlayWhenEnabled) Play(); }
    /// <summary>
    /// A clip that does not loop is left to end by itself.
    /// </summary>
    protected internal override void OnDisabled() { if (Loop) Stop(); }
}

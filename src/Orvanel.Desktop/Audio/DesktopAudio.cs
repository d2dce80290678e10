/*
 * Turns the sounds of SoundBank into Raylib sounds at start-up and plays them on behalf of owner
 * objects. Open prepares every clip; Play takes a free voice from the clip, or makes one, and ties
 * it to the owner, and Release unties it. The owner map and the active list describe the same
 * playing voices and must change together. Update has to run regularly, since looping streams are
 * refilled there.
 */
using System.Runtime.InteropServices;
using Orvanel.Engine;
using Raylib_cs;

namespace Orvanel.Desktop.Audio;

/// <summary>
/// Plays the synthesised sounds through the audio device. One-shots share a few voices per sound;
/// looping voices stream, so that they loop without a gap. Silent when there is no device.
/// </summary>
internal sealed unsafe class DesktopAudio : IAudioBackend, IDisposable
{
    const int MaxVoicesPerClip = 6;

    /// <summary>
    /// Main holds the samples for one-shots, Wav the same samples as a WAV image for loops. Wav is
    /// native memory, so the collector neither moves nor frees it.
    /// </summary>
    sealed class Clip
    {
        public Sound Main;
        public readonly List<Voice> Voices = new();
        public readonly List<Voice> Loops = new();
        public byte* Wav;
        public int WavBytes;
    }

    /// <summary>
    /// IsLoop decides which handle is valid, Music or Sound. A null Owner marks the voice as free.
    /// </summary>
    sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsLoop;
        public object? Owner;
    }

    readonly bool enabled;
    readonly Dictionary<string, Clip> clips = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Compares owners by reference, so two objects that are equal by value still get separate
    /// voices.
    /// </summary>
    readonly Dictionary<object, Voice> byOwner = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> active = new();

    DesktopAudio(bool enabled) { this.enabled = enabled; }

    public bool Enabled => enabled;

    /// <summary>Opens the device and makes the sounds; without a device, a backend that plays nothing.</summary>
    public static DesktopAudio Open()
    {
        // Has to come before the device is opened, because the probing that prints happens there.
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return new DesktopAudio(false);
        var audio = new DesktopAudio(true);
        foreach (var name in SoundBank.Names) audio.Add(name);
        audio.Add(SoundBank.Fallback);
        return audio;
    }

    /// <summary>
    /// Called from native code through a plain function pointer, so there is no delegate that must
    /// be kept alive.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void IgnoreAlsa(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    // ALSA prints every failed probe of a missing card on stderr; the game reports one line instead.
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        // A missing library or export just leaves the messages on; nothing else depends on this.
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&IgnoreAlsa);
    }

    void Add(string name)
    {
        var samples = SoundBank.Make(name);
        var pcm = new short[samples.Length];
        // 1.0 becomes 32767 and -1.0 becomes -32767; 1.2 would be about 39320, beyond a short, and
        // is clamped to 32767.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f);
        var clip = new Clip();
        // The array is pinned only inside this block, so the pointer in the wave must not be used
        // after it.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundBank.Rate, SampleSize = 16, Channels = 1, Data = p };
            clip.Main = Raylib.LoadSoundFromWave(wave);
        }
        clip.Voices.Add(new Voice { Sound = clip.Main });
        // A WAV image in memory for looping streams; the decoder reads it for as long as the stream lives.
        clip.WavBytes = 44 + pcm.Length * 2;
        clip.Wav = (byte*)NativeMemory.Alloc((nuint)clip.WavBytes);
        WriteWav(new Span<byte>(clip.Wav, clip.WavBytes), pcm);
        clips[name] = clip;
    }

    /// <summary>
    /// Writes a 44-byte header for mono 16-bit PCM, then the samples. For 1000 samples the RIFF
    /// size is 2036, the data size 2000 and the whole image 2044 bytes, which the span must be able
    /// to hold.
    /// </summary>
    static void WriteWav(Span<byte> d, short[] pcm)
    {
        static void U32(Span<byte> s, int at, uint v) { s[at] = (byte)v; s[at + 1] = (byte)(v >> 8); s[at + 2] = (byte)(v >> 16); s[at + 3] = (byte)(v >> 24); }
        static void U16(Span<byte> s, int at, ushort v) { s[at] = (byte)v; s[at + 1] = (byte)(v >> 8); }
        "RIFF"u8.CopyTo(d);
        U32(d, 4, (uint)(36 + pcm.Length * 2));
        "WAVEfmt "u8.CopyTo(d[8..]);
        U32(d, 16, 16);
        U16(d, 20, 1);
        U16(d, 22, 1);
        U32(d, 24, SoundBank.Rate);
        U32(d, 28, SoundBank.Rate * 2);
        U16(d, 32, 2);
        U16(d, 34, 16);
        "data"u8.CopyTo(d[36..]);
        U32(d, 40, (uint)(pcm.Length * 2));
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(d[44..]);
    }

    public void Play(AudioClip clip, float volume, bool loop, object voice)
    {
        if (!enabled) return;
        // An owner has at most one voice. Without this, a second Play would overwrite the map
        // entry and leave the earlier voice active with no way to stop it by owner.
        Stop(voice);
        // The lookup of the fallback can't fail here, because Open adds it after the named sounds.
        if (!clips.TryGetValue(clip.Name, out var c)) c = clips[SoundBank.Fallback];
        float v = Math.Clamp(volume, 0f, 1f);
        var slot = loop ? TakeLoop(c) : TakeVoice(c);
        slot.Owner = voice;
        byOwner[voice] = slot;
        active.Add(slot);
        if (slot.IsLoop)
        {
            Raylib.SetMusicVolume(slot.Music, v);
            Raylib.PlayMusicStream(slot.Music);
        }
        else
        {
            Raylib.SetSoundVolume(slot.Sound, v);
            Raylib.PlaySound(slot.Sound);
        }
    }

    Voice TakeVoice(Clip c)
    {
        // A voice that has ended may still have its owner until the next Update, so Release clears
        // that before the voice is handed on.
        foreach (var v in c.Voices)
            if (v.Owner == null || !Raylib.IsSoundPlaying(v.Sound)) { Release(v); return v; }
        if (c.Voices.Count < MaxVoicesPerClip)
        {
            // An alias plays independently but shares the sample data of Main, so another voice
            // costs little memory.
            var v = new Voice { Sound = Raylib.LoadSoundAlias(c.Main) };
            c.Voices.Add(v);
            return v;
        }
        // All busy: the oldest gives way.
        var oldest = c.Voices[0];
        // Moved to the end, so that the next call that finds all voices busy takes a different
        // one.
        c.Voices.RemoveAt(0);
        c.Voices.Add(oldest);
        Raylib.StopSound(oldest.Sound);
        Release(oldest);
        return oldest;
    }

    Voice TakeLoop(Clip c)
    {
        // Stopped loops are reused. There is no upper limit: each further loop of the clip at the
        // same time opens another stream over the same WAV image.
        foreach (var v in c.Loops)
            if (v.Owner == null) return v;
        Music music;
        // The native side expects a zero-terminated string and picks its decoder by this
        // extension.
        fixed (byte* ext = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, c.Wav, c.WavBytes);
        music.Looping = true;
        var voice = new Voice { Music = music, IsLoop = true };
        c.Loops.Add(voice);
        return voice;
    }

    /// <summary>
    /// Only the bookkeeping: it doesn't silence anything, so callers stop a sound that is still
    /// playing first. Does nothing for a free voice.
    /// </summary>
    void Release(Voice v)
    {
        if (v.Owner == null) return;
        byOwner.Remove(v.Owner);
        active.Remove(v);
        v.Owner = null;
    }

    public void Stop(object voice)
    {
        if (!enabled || !byOwner.TryGetValue(voice, out var v)) return;
        if (v.IsLoop) Raylib.StopMusicStream(v.Music);
        else Raylib.StopSound(v.Sound);
        Release(v);
    }

    public bool IsPlaying(object voice)
    {
        if (!enabled || !byOwner.TryGetValue(voice, out var v)) return false;
        // A loop counts as playing for as long as it has an owner; a one-shot can end by itself,
        // so the device is asked.
        return v.IsLoop || Raylib.IsSoundPlaying(v.Sound);
    }

    public void StopAll()
    {
        if (!enabled) return;
        // Goes backwards because Release removes the entry from this list; going forwards would
        // skip the one after it.
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            if (v.IsLoop) Raylib.StopMusicStream(v.Music);
            else Raylib.StopSound(v.Sound);
            Release(v);
        }
    }

    /// <summary>Feeds the looping streams and forgets the one-shots that have ended; once a frame.</summary>
    public void Update()
    {
        if (!enabled) return;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            if (v.IsLoop) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Sound)) Release(v);
        }
    }

    public void Dispose()
    {
        if (!enabled) return;
        StopAll();
        foreach (var c in clips.Values)
        {
            for (int i = 1; i < c.Voices.Count; i++) Raylib.UnloadSoundAlias(c.Voices[i].Sound);
            Raylib.UnloadSound(c.Main);
            foreach (var l in c.Loops) Raylib.UnloadMusicStream(l.Music);
            // Freed only after the streams that decode from it have been unloaded.
            NativeMemory.Free(c.Wav);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

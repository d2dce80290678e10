/*
 * Computes each interface and game sound as an array of float samples, with no audio files
 * involved. Make picks a buffer length for the name, lays tones and noise bursts into a fresh
 * Synth, and has Finish turn the sum into the returned array. Note and Noise add to one shared
 * buffer, so layers may overlap and their order hardly matters, but Finish has to come last
 * because it measures the whole mix.
 */
namespace Orvanel.Desktop.Audio;

/// <summary>
/// The game's sounds, made from sines and triangles with soft envelopes: short, round and never harsh.
/// </summary>
internal static class SoundBank
{
    public const int Rate = 44100;

    /// <summary>
    /// Each entry has its own case in Make. A name added here without one raises no error; it gets
    /// the default 880 Hz tone.
    /// </summary>
    public static readonly string[] Names =
    [
        "click", "right", "wrong", "blink", "tick", "timeout", "coin", "coins", "spin", "stop", "win", "bigwin",
        "whammy", "redeal", "spins", "toast", "open", "close",
    ];

    /// <summary>What a name without a sound of its own plays.</summary>
    public const string Fallback = "blip";

    enum Wave { Sine, Triangle, Bell }

    public static float[] Make(string name)
    {
        // The length in seconds must cover the latest note end, since anything past the buffer is
        // dropped without an error. For "coins" the seventh note starts at 6 * 0.065 = 0.39 s and
        // lasts 0.3 s, so it ends at 0.69 s, inside 0.75 s. Spare room costs nothing in the
        // result, as Finish trims it.
        var s = new Synth(name switch
        {
            "coins" => 0.75f, "spin" => 0.7f, "win" => 0.95f, "bigwin" => 1.9f, "whammy" => 1.3f,
            "timeout" => 0.7f, "right" => 0.6f, "wrong" => 0.6f, "redeal" => 0.5f, "spins" => 0.8f,
            _ => 0.45f,
        });
        switch (name)
        {
            case "click":
                s.Note(0, 0.05f, 1500, 1100, Wave.Sine, 0.5f);
                s.Note(0, 0.015f, 3200, 3000, Wave.Sine, 0.12f);
                break;
            case "tick":
                s.Note(0, 0.035f, 2300, 2100, Wave.Sine, 0.4f);
                break;
            case "blink":
                s.Note(0, 0.08f, 1320, 1320, Wave.Triangle, 0.35f);
                s.Note(0, 0.06f, 2640, 2640, Wave.Sine, 0.08f);
                break;
            case "right":
                s.Note(0, 0.3f, 659, 659, Wave.Bell, 0.45f);
                s.Note(0.09f, 0.45f, 988, 988, Wave.Bell, 0.5f);
                s.Note(0.09f, 0.45f, 1319, 1319, Wave.Sine, 0.12f);
                break;
            case "wrong":
                s.Note(0, 0.22f, 330, 300, Wave.Triangle, 0.55f, vibrato: 6);
                s.Note(0.16f, 0.4f, 262, 220, Wave.Triangle, 0.55f, vibrato: 6);
                s.Note(0.16f, 0.4f, 131, 110, Wave.Sine, 0.25f);
                break;
            case "timeout":
                s.Note(0, 0.22f, 587, 587, Wave.Triangle, 0.45f);
                s.Note(0.15f, 0.22f, 494, 494, Wave.Triangle, 0.45f);
                s.Note(0.3f, 0.38f, 392, 370, Wave.Triangle, 0.5f, vibrato: 5);
                break;
            case "coin":
                s.Note(0, 0.09f, 988, 988, Wave.Bell, 0.4f);
                s.Note(0.07f, 0.36f, 1319, 1319, Wave.Bell, 0.5f);
                break;
            case "coins":
            {
                float[] pitches = [1319, 1568, 1760, 1480, 1976, 1661, 2093];
                // Each note is 0.03 weaker than the one before, from 0.42 down to 0.24, so a
                // longer pitch list would need a smaller step to keep the amplitude positive.
                for (int i = 0; i < pitches.Length; i++)
                    s.Note(i * 0.065f, 0.3f, pitches[i], pitches[i], Wave.Bell, 0.42f - i * 0.03f);
                break;
            }
            case "spin":
                s.Note(0, 0.6f, 220, 880, Wave.Triangle, 0.35f, tremolo: 16);
                s.Noise(0, 0.6f, 0.12f, 0.08f);
                break;
            case "stop":
                s.Note(0, 0.14f, 170, 70, Wave.Sine, 0.8f);
                s.Note(0, 0.025f, 1400, 1200, Wave.Sine, 0.2f);
                break;
            case "win":
            {
                float[] arp = [523, 659, 784, 1047];
                for (int i = 0; i < arp.Length; i++) s.Note(i * 0.09f, 0.5f, arp[i], arp[i], Wave.Bell, 0.4f);
                s.Note(0.36f, 0.55f, 1319, 1319, Wave.Sine, 0.12f, vibrato: 5);
                break;
            }
            case "bigwin":
            {
                float[] arp = [523, 659, 784, 1047, 1319, 1568, 2093];
                for (int i = 0; i < arp.Length; i++) s.Note(i * 0.07f, 0.45f, arp[i], arp[i], Wave.Bell, 0.35f);
                float[] chord = [523, 659, 784, 1047];
                // The chord's slower 0.05 s attack lets it swell in under the arpeggio, and its
                // end at 1.85 s is what sets the 1.9 s buffer.
                foreach (var f in chord) s.Note(0.5f, 1.35f, f, f, Wave.Triangle, 0.16f, vibrato: 5, attack: 0.05f);
                for (int i = 0; i < 6; i++) s.Note(0.55f + i * 0.17f, 0.3f, 2637 + i * 150, 2637 + i * 150, Wave.Bell, 0.1f);
                break;
            }
            case "whammy":
                // Each of the three falling notes begins at the pitch where the last one ended and
                // 0.02 s before it stops, so the slide has no gap.
                s.Note(0, 0.3f, 392, 370, Wave.Triangle, 0.45f, vibrato: 7);
                s.Note(0.28f, 0.3f, 370, 349, Wave.Triangle, 0.45f, vibrato: 7);
                s.Note(0.56f, 0.7f, 349, 233, Wave.Triangle, 0.5f, vibrato: 9, attack: 0.02f);
                s.Note(0.56f, 0.7f, 175, 117, Wave.Sine, 0.3f);
                break;
            case "redeal":
                for (int i = 0; i < 4; i++)
                {
                    s.Noise(i * 0.07f, 0.05f, 0.35f, 0.25f);
                    s.Note(i * 0.07f, 0.08f, 700 + i * 180, 900 + i * 180, Wave.Sine, 0.18f);
                }
                break;
            case "spins":
            {
                float[] run = [1047, 1175, 1319, 1568, 1760, 2093];
                for (int i = 0; i < run.Length; i++) s.Note(i * 0.055f, 0.35f, run[i], run[i], Wave.Bell, 0.35f);
                break;
            }
            case "toast":
                s.Note(0, 0.1f, 600, 900, Wave.Sine, 0.4f);
                s.Note(0.05f, 0.25f, 1319, 1319, Wave.Bell, 0.18f);
                break;
            case "open":
                s.Note(0, 0.14f, 420, 720, Wave.Sine, 0.4f);
                s.Noise(0, 0.14f, 0.08f, 0.1f);
                break;
            case "close":
                s.Note(0, 0.14f, 720, 420, Wave.Sine, 0.4f);
                s.Noise(0, 0.14f, 0.08f, 0.1f);
                break;
            default:
                s.Note(0, 0.09f, 880, 880, Wave.Sine, 0.45f);
                break;
        }
        // Finish scales the loudest sample to this level, so the amplitudes above only set the
        // balance between layers. Doubling all the amplitudes of one sound would not make it
        // louder; changing its level here does.
        float level = name switch
        {
            "click" or "stop" => 0.5f, "tick" => 0.38f, "blink" => 0.42f, "toast" or "open" or "close" => 0.45f, _ => 0.7f,
        };
        return s.Finish(level);
    }

    sealed class Synth(float seconds)
    {
        readonly float[] buf = new float[(int)(seconds * Rate) + 1];
        /// <summary>
        /// Xorshift state, which must not be zero or it would stay zero. It starts the same in each
        /// Synth, so a sound comes out identical every time, while successive Noise calls within
        /// one sound continue the sequence and differ.
        /// </summary>
        uint seed = 0x9E3779B9;

        /// <summary>A tone gliding from f0 to f1; quick attack, exponential fall to silence at its end.</summary>
        public void Note(float start, float dur, float f0, float f1, Wave wave, float amp,
            float vibrato = 0, float tremolo = 0, float attack = 0.004f)
        {
            int i0 = (int)(start * Rate), n = (int)(dur * Rate);
            double phase = 0;
            // The second test cuts a note that runs past the buffer; start must not be negative.
            for (int i = 0; i < n && i0 + i < buf.Length; i++)
            {
                float t = i / (float)Rate, u = i / (float)n;
                // The glide moves by equal ratios, not equal steps in Hz: 220 to 880 passes 440
                // halfway. Both frequencies must be above zero.
                float f = f0 * MathF.Pow(f1 / f0, u);
                if (vibrato > 0) f *= 1 + 0.012f * MathF.Sin(2 * MathF.PI * vibrato * t);
                // Phase is accumulated from the current frequency, so glides and vibrato bend the
                // wave without jumps.
                phase += f / Rate;
                float p = (float)(phase - Math.Floor(phase));
                // The bell's overtone at 2.76 times the pitch takes the unwrapped phase, because
                // the wrapped p would make it jump at each cycle. It dies away by real time, not
                // by note length.
                float v = wave switch
                {
                    Wave.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
                    Wave.Bell => MathF.Sin(2 * MathF.PI * p) + 0.25f * MathF.Sin(2 * MathF.PI * (float)(phase * 2.76 % 1.0)) * MathF.Exp(-t * 18),
                    _ => MathF.Sin(2 * MathF.PI * p),
                };
                // The exponential alone would leave about 1% at the end and click; the cubic
                // factor brings it to zero. Attack must be above zero, or the first sample becomes
                // 0 / 0.
                float env = Math.Min(1, t / attack) * MathF.Exp(-4.5f * u) * (1 - u * u * u);
                if (tremolo > 0) env *= 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * tremolo * t);
                buf[i0 + i] += v * env * amp;
            }
        }

        /// <summary>Soft filtered noise: a brush or a whoosh.</summary>
        public void Noise(float start, float dur, float amp, float smooth)
        {
            int i0 = (int)(start * Rate), n = (int)(dur * Rate);
            float low = 0;
            for (int i = 0; i < n && i0 + i < buf.Length; i++)
            {
                seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
                float white = seed / (float)uint.MaxValue * 2 - 1;
                // A one-pole low-pass: a smaller smooth follows the white noise more slowly,
                // giving a duller and also quieter sound.
                low += (white - low) * smooth;
                float u = i / (float)n;
                // Half a sine, so the burst starts at zero, peaks midway and returns to zero.
                float env = MathF.Sin(MathF.PI * u);
                buf[i0 + i] += low * env * amp;
            }
        }

        public float[] Finish(float level)
        {
            float peak = 0;
            int end = 0;
            for (int i = 0; i < buf.Length; i++)
            {
                float a = MathF.Abs(buf[i]);
                if (a > peak) peak = a;
            }
            // The silence after the last sound is cut, so a voice is free as soon as it is quiet.
            for (int i = buf.Length - 1; i >= 0; i--)
                if (MathF.Abs(buf[i]) > peak * 1e-3f) { end = i + 1; break; }
            // An all-zero buffer leaves end at 0; one silent sample is returned instead of an
            // empty array.
            end = Math.Max(1, end);
            float gain = peak > 0 ? level / peak : 0;
            // About 5 ms (220 samples), or the whole sound if shorter, to hide the step left by
            // the trim.
            int fade = Math.Min(end, Rate / 200);
            var result = new float[end];
            for (int i = 0; i < end; i++)
            {
                float v = buf[i] * gain;
                if (i >= end - fade) v *= (end - i) / (float)fade;
                // Tanh rounds off the peaks and keeps the output within -1 and 1. A level of 0.7
                // peaks at tanh(0.77), about 0.65.
                result[i] = MathF.Tanh(v * 1.1f);
            }
            return result;
        }
    }
}

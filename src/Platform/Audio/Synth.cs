/*
 * Generates mono sample buffers and wraps them as clips at one fixed rate. Tone computes a
 * waveform value per sample, taking noise from NextNoise, and scales it by Envelope and the
 * volume. Mix adds clips by sample index without resampling, so its inputs need that same rate to
 * keep their pitch.
 */
namespace Islefall.Platform.Audio;

/// <summary>Makes the game's sounds from code: tones, sweeps and noise with an attack-decay envelope.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    public static AudioClip Tone(string name, Wave wave, float startHz, float endHz, float seconds, float attack = 0.005f, float volume = 0.6f, int seed = 1)
    {
        var n = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new float[n];
        var phase = 0.0;
        // The same seed repeats the same noise. The + 1 turns seed 0 into state 1, since a zero
        // state would stay zero in NextNoise.
        var noise = (uint)seed * 2654435761u + 1;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            var hz = startHz + (endHz - startHz) * t;
            // Phase is accumulated in cycles, so the wave stays continuous while the pitch glides;
            // 441 Hz advances it by 0.02 per sample.
            phase += hz / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            float s = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.Tau),
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Saw => 2f * p - 1f,
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                _ => NextNoise(ref noise),
            };
            samples[i] = s * Envelope(i / (float)SampleRate, seconds, attack) * volume;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Sums clips sample by sample (the result is as long as the longest).</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var n = clips.Max(c => c.Samples.Length);
        var samples = new float[n];
        foreach (var c in clips)
            for (var i = 0; i < c.Samples.Length; i++) samples[i] += c.Samples[i];
        // Clamping waits until all clips are summed, so opposite peaks can cancel first: 0.8 + 0.6
        // - 0.5 gives 0.9, not 0.5.
        for (var i = 0; i < n; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate);
    }

    private static float Envelope(float t, float length, float attack)
    {
        if (t < attack) return t / attack;
        var release = MathF.Max(1e-4f, length - attack);
        // Squared decay: with length 0.5 and attack 0.1, t = 0.3 is halfway through the release
        // and gives 0.25.
        return MathF.Pow(1f - (t - attack) / release, 2f);
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}

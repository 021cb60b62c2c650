using Islefall.Platform.Audio;

namespace Islefall.Content.Sounds;

/// <summary>The match's own sounds, made once.</summary>
internal static class MatchSounds
{
    private static readonly Lazy<AudioClip> AlarmClip = new(() =>
    {
        // Two falling sirens a second: the zone is closing in.
        var rise = Synth.Tone("AlarmRise", Wave.Triangle, 520f, 880f, 0.45f, attack: 0.05f, volume: 0.35f);
        var fall = Synth.Tone("AlarmFall", Wave.Triangle, 880f, 520f, 0.55f, attack: 0.02f, volume: 0.35f);
        var samples = new float[rise.Samples.Length + fall.Samples.Length];
        rise.Samples.CopyTo(samples, 0);
        fall.Samples.CopyTo(samples, rise.Samples.Length);
        return new AudioClip("PoisonAlarm", samples, Synth.SampleRate);
    });

    public static AudioClip Alarm => AlarmClip.Value;

    private static readonly Lazy<AudioClip> DroneClip = new(() =>
    {
        // A steady engine hum: whole numbers of cycles in two seconds, so the loop has no seam.
        const int rate = Synth.SampleRate;
        var samples = new float[rate * 2];
        var noise = 12345u;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var saw = 2f * (t * 62f % 1f) - 1f;
            var beat = MathF.Sin(MathF.Tau * 124f * t) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 3f * t));
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            samples[i] = 0.16f * saw + 0.08f * beat + 0.03f * (noise / (float)uint.MaxValue * 2f - 1f);
        }
        return new AudioClip("PlaneDrone", samples, rate);
    });

    /// <summary>The plane's engines, looped.</summary>
    public static AudioClip PlaneDrone => DroneClip.Value;
}

using Islefall.Platform;

namespace Islefall.Content;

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
}

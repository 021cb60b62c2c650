using Islefall.Platform.Audio;

namespace Islefall.Content.Characters;

/// <summary>The character's own sounds, made once: footsteps on hard and on soft ground, and the landing thud.</summary>
internal static class PlayerSounds
{
    private const int StepCount = 4;

    private static readonly Lazy<AudioClip[]> HardSteps = new(() => Steps("Step", 180f, 0.09f, 0.35f));
    private static readonly Lazy<AudioClip[]> SoftSteps = new(() => Steps("SoftStep", 90f, 0.14f, 0.25f));
    private static readonly Lazy<AudioClip> LandingClip = new(() =>
        Synth.Mix("Landing",
            Synth.Tone("LandingThud", Wave.Sine, 110f, 45f, 0.25f, attack: 0.004f, volume: 0.6f),
            Synth.Tone("LandingScuff", Wave.Noise, 400f, 200f, 0.18f, attack: 0.003f, volume: 0.25f, seed: 7)));

    /// <summary>A fresh array each time: the character reorders its sets as it plays them.</summary>
    public static AudioClip[] Footsteps => HardSteps.Value.ToArray();

    public static AudioClip[] SoftFootsteps => SoftSteps.Value.ToArray();

    public static AudioClip Landing => LandingClip.Value;

    /// <summary>Short noise bursts, each a little different in pitch and length so the walk does not tick.</summary>
    private static AudioClip[] Steps(string name, float hz, float seconds, float volume) =>
        Enumerable.Range(0, StepCount)
            .Select(i => Synth.Tone(name + i, Wave.Noise, hz * (1f + 0.12f * i), hz * 0.6f, seconds * (1f + 0.08f * i), attack: 0.003f, volume: volume, seed: 11 + i))
            .ToArray();
}

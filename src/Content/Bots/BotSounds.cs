/*
 * Synthesises the bots' four sounds in code, each on first use, and hands the same clip to every
 * bot that asks.
 */
using Islefall.Platform.Audio;

namespace Islefall.Content.Bots;

/// <summary>The bots' own sounds, made once.</summary>
internal static class BotSounds
{
    /// <summary>
    /// A noise burst falling from 900 to 200 carries the crack, and a low sine from 140 to 50 adds
    /// weight beneath it.
    /// </summary>
    private static readonly Lazy<AudioClip> ShotClip = new(() => Synth.Mix("BotShot",
        Synth.Tone("BotShotCrack", Wave.Noise, 900f, 200f, 0.18f, attack: 0.001f, volume: 0.7f, seed: 7),
        Synth.Tone("BotShotThump", Wave.Sine, 140f, 50f, 0.2f, attack: 0.001f, volume: 0.5f)));

    /// <summary>
    /// The short square click has a near-instant attack; the quieter noise rises in pitch with a
    /// slower one, so it reads as a slide.
    /// </summary>
    private static readonly Lazy<AudioClip> ReloadClip = new(() => Synth.Mix("BotReload",
        Synth.Tone("BotReloadClick", Wave.Square, 1800f, 1200f, 0.05f, attack: 0.001f, volume: 0.25f),
        Synth.Tone("BotReloadSlide", Wave.Noise, 600f, 900f, 0.25f, attack: 0.02f, volume: 0.15f, seed: 11)));

    private static readonly Lazy<AudioClip> StepClip = new(() => Synth.Tone("BotStep", Wave.Noise, 300f, 120f, 0.08f, attack: 0.002f, volume: 0.2f, seed: 5));

    private static readonly Lazy<AudioClip> DeathClip = new(() => Synth.Tone("BotDeath", Wave.Triangle, 320f, 110f, 0.5f, attack: 0.01f, volume: 0.4f));

    public static AudioClip Shot => ShotClip.Value;
    public static AudioClip Reload => ReloadClip.Value;
    public static AudioClip Step => StepClip.Value;
    public static AudioClip Death => DeathClip.Value;
}

using Islefall.Platform.Audio;

namespace Islefall.Content.Sounds;

/// <summary>The sounds of air drops and raids, made once: the drop plane, the crate's touchdown, the siren, the blast.</summary>
internal static class RaidSounds
{
    private const int Rate = Synth.SampleRate;

    /// <summary>How long the drop plane's pass sounds; the plane takes as long to fly it.</summary>
    public const float FlyoverSeconds = 20f;

    private static readonly Lazy<AudioClip> FlyoverClip = new(() =>
    {
        // Propellers swelling in and dying away over the pass, the pitch falling as the plane goes over.
        const float seconds = FlyoverSeconds;
        var samples = new float[(int)(seconds * Rate)];
        var noise = 777u;
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var u = t / seconds;
            var swell = MathF.Exp(-MathF.Pow((u - 0.5f) / 0.2f, 2f));
            var hz = 96f - 22f * Smooth(u);
            phase += hz / Rate;
            var p = (float)(phase - Math.Floor(phase));
            var buzz = 2f * p - 1f;
            var throb = MathF.Sin(MathF.Tau * 2f * hz * t) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 7f * t));
            samples[i] = swell * (0.22f * buzz + 0.12f * throb + 0.05f * Noise(ref noise));
        }
        return new AudioClip("DropPlane", samples, Rate);
    });

    /// <summary>The plane that brings a crate, passing overhead.</summary>
    public static AudioClip Flyover => FlyoverClip.Value;

    private static readonly Lazy<AudioClip> LandingClip = new(() => Synth.Mix("CrateLanding",
        Synth.Tone("CrateThud", Wave.Sine, 110f, 40f, 0.35f, attack: 0.002f, volume: 0.8f),
        Synth.Tone("CrateCrack", Wave.Noise, 0f, 0f, 0.12f, attack: 0.001f, volume: 0.35f),
        Synth.Tone("CrateRattle", Wave.Square, 260f, 180f, 0.08f, attack: 0.001f, volume: 0.08f)));

    /// <summary>The crate hitting the ground.</summary>
    public static AudioClip CrateLanding => LandingClip.Value;

    private static readonly Lazy<AudioClip> SirenClip = new(() =>
    {
        // An air-raid siren: one slow wail up and down, four seconds, looped while the raid is announced.
        const float seconds = 4f;
        var samples = new float[(int)(seconds * Rate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var wail = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / seconds);
            var hz = 320f + 420f * wail;
            phase += hz / Rate;
            var p = (float)(phase - Math.Floor(phase));
            var tone = 0.7f * MathF.Sin(p * MathF.Tau) + 0.3f * (4f * MathF.Abs(p - 0.5f) - 1f);
            samples[i] = 0.32f * tone * (0.35f + 0.65f * wail);
        }
        return new AudioClip("RaidSiren", samples, Rate);
    });

    /// <summary>The raid alarm, looped.</summary>
    public static AudioClip RaidAlarm => SirenClip.Value;

    private static readonly Lazy<AudioClip> BlastClip = new(() =>
    {
        // A crack, then a deep rumble: noise through a falling low-pass, over a sinking thump.
        const float seconds = 2.4f;
        var samples = new float[(int)(seconds * Rate)];
        var noise = 4242u;
        var low = 0f;
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var cutoff = 0.02f + 0.5f * MathF.Exp(-t * 6f);
            low += cutoff * (Noise(ref noise) - low);
            var decay = MathF.Exp(-t * 1.8f);
            phase += (70f * MathF.Exp(-t * 2.5f) + 28f) / Rate;
            var thump = MathF.Sin((float)(phase - Math.Floor(phase)) * MathF.Tau) * MathF.Exp(-t * 3f);
            var attack = MathF.Min(1f, t / 0.004f);
            samples[i] = Math.Clamp(attack * (1.6f * low * decay + 0.55f * thump), -1f, 1f);
        }
        return new AudioClip("Explosion", samples, Rate);
    });

    /// <summary>One bomb going off.</summary>
    public static AudioClip Explosion => BlastClip.Value;

    private static float Smooth(float u) => u * u * (3f - 2f * u);

    private static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}

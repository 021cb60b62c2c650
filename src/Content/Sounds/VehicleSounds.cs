/*
 * Synthesises the sounds of cars, the motorbike, horses, doors, glass and fuel, each built in a
 * lazy field the first time its property is read and then kept. One-shot sounds layer a few tones
 * through Synth.Mix, while the two running engines are computed sample by sample in EngineLoop and
 * the hoof beats come as numbered variants from Hooves. Single clips are handed out as the shared
 * instance; sets come as a cloned array around the same shared clips.
 */
using Islefall.Platform.Audio;

namespace Islefall.Content.Sounds;

/// <summary>The vehicles' sounds, made once: engines, doors, hooves, breaking doors and glass, pouring fuel.</summary>
internal static class VehicleSounds
{
    /// <summary>
    /// The catch swells over 0.4 s while the crank is already sounding, so the engine comes up
    /// under the starter and, at 1.1 s against 0.7 s, outlasts it.
    /// </summary>
    private static readonly Lazy<AudioClip> CarStartClip = new(() => Synth.Mix("CarEngineStart",
        Synth.Tone("CarCrank", Wave.Square, 38f, 52f, 0.7f, attack: 0.02f, volume: 0.18f),
        Synth.Tone("CarCatch", Wave.Saw, 45f, 90f, 1.1f, attack: 0.4f, volume: 0.22f),
        Synth.Tone("CarStartHiss", Wave.Noise, 0f, 0f, 0.9f, attack: 0.05f, volume: 0.05f, seed: 7)));

    private static readonly Lazy<AudioClip> CarStopClip = new(() => Synth.Mix("CarEngineStop",
        Synth.Tone("CarWindDown", Wave.Saw, 90f, 30f, 0.8f, attack: 0.01f, volume: 0.22f),
        Synth.Tone("CarStopHiss", Wave.Noise, 0f, 0f, 0.4f, attack: 0.01f, volume: 0.04f, seed: 9)));

    /// <summary>
    /// The pitch has to be a whole number: 55 fits 55 full cycles into the one-second buffer, where
    /// 55.5 would stop half-way through a cycle and break the beat at each repeat.
    /// </summary>
    private static readonly Lazy<AudioClip> CarLoopClip = new(() => EngineLoop("CarAcceleHigh", 55f, 0.2f, 11u));

    private static readonly Lazy<AudioClip> BikeStartClip = new(() => Synth.Mix("BikeEngineStart",
        Synth.Tone("BikeKick", Wave.Square, 70f, 110f, 0.5f, attack: 0.01f, volume: 0.16f),
        Synth.Tone("BikeRev", Wave.Saw, 90f, 180f, 0.8f, attack: 0.2f, volume: 0.2f)));

    /// <summary>
    /// Rougher than the car: the grit's weight is 0.35 × 0.05 = 0.0175 against the car's 0.01.
    /// </summary>
    private static readonly Lazy<AudioClip> BikeLoopClip = new(() => EngineLoop("BikeEngineLoop", 95f, 0.35f, 21u));

    private static readonly Lazy<AudioClip> DoorOpenClip = new(() => Synth.Mix("CarDoorOpen",
        Synth.Tone("Latch", Wave.Square, 900f, 600f, 0.06f, attack: 0.002f, volume: 0.2f),
        Synth.Tone("Swing", Wave.Noise, 0f, 0f, 0.35f, attack: 0.05f, volume: 0.05f, seed: 3)));

    private static readonly Lazy<AudioClip> DoorCloseClip = new(() => Synth.Mix("CarDoorClose",
        Synth.Tone("Thud", Wave.Sine, 110f, 60f, 0.25f, attack: 0.003f, volume: 0.5f),
        Synth.Tone("Clack", Wave.Square, 700f, 400f, 0.05f, attack: 0.002f, volume: 0.15f)));

    private static readonly Lazy<AudioClip[]> WalkClips = new(() => Hooves("HoofWalk", 0.16f, 0.35f, 3));
    private static readonly Lazy<AudioClip[]> GallopClips = new(() => Hooves("HoofGallop", 0.1f, 0.5f, 3));

    private static readonly Lazy<AudioClip> DoorBreakClip = new(() => Synth.Mix("DoorBreak",
        Synth.Tone("Crack", Wave.Noise, 0f, 0f, 0.5f, attack: 0.002f, volume: 0.35f, seed: 5),
        Synth.Tone("Bang", Wave.Sine, 90f, 40f, 0.4f, attack: 0.002f, volume: 0.5f)));

    /// <summary>
    /// Each variant has its own noise seed and ring pitch. Another variant is just another element,
    /// since GlassBreak clones whatever length is here.
    /// </summary>
    private static readonly Lazy<AudioClip[]> GlassClips = new(() => new[]
    {
        Synth.Mix("GlassBreak0", Synth.Tone("Shards0", Wave.Noise, 0f, 0f, 0.6f, attack: 0.001f, volume: 0.3f, seed: 31),
            Synth.Tone("Ring0", Wave.Sine, 3200f, 2500f, 0.5f, attack: 0.001f, volume: 0.12f)),
        Synth.Mix("GlassBreak1", Synth.Tone("Shards1", Wave.Noise, 0f, 0f, 0.7f, attack: 0.001f, volume: 0.3f, seed: 37),
            Synth.Tone("Ring1", Wave.Sine, 2800f, 2100f, 0.6f, attack: 0.001f, volume: 0.12f)),
    });

    private static readonly Lazy<AudioClip> PourClip = new(() => Synth.Mix("PouringGas",
        Synth.Tone("Gurgle", Wave.Noise, 0f, 0f, 2.4f, attack: 0.2f, volume: 0.12f, seed: 13),
        Synth.Tone("Glug", Wave.Sine, 180f, 140f, 2.4f, attack: 0.3f, volume: 0.06f)));

    private static readonly Lazy<AudioClip> BlastClip = new(() => Synth.Mix("VehicleExplosion",
        Synth.Tone("Boom", Wave.Sine, 70f, 25f, 1.6f, attack: 0.005f, volume: 0.7f),
        Synth.Tone("Roar", Wave.Noise, 0f, 0f, 1.8f, attack: 0.005f, volume: 0.35f, seed: 17)));

    /// <summary>
    /// A lazy field runs its builder once even if threads race for the first read; if the builder
    /// throws, the exception is kept and thrown again on later reads.
    /// </summary>
    public static AudioClip CarEngineStart => CarStartClip.Value;
    public static AudioClip CarEngineStop => CarStopClip.Value;
    public static AudioClip CarAcceleHigh => CarLoopClip.Value;
    public static AudioClip BikeEngineStart => BikeStartClip.Value;
    public static AudioClip BikeEngineLoop => BikeLoopClip.Value;
    public static AudioClip CarDoorOpen => DoorOpenClip.Value;
    public static AudioClip CarDoorClose => DoorCloseClip.Value;
    public static AudioClip DoorBreak => DoorBreakClip.Value;
    public static AudioClip PouringGas => PourClip.Value;
    public static AudioClip Explosion => BlastClip.Value;

    /// <summary>Fresh arrays each time: a horse reorders its own clips as it plays them.</summary>
    public static AudioClip[] HoofWalk => (AudioClip[])WalkClips.Value.Clone();

    /// <summary>
    /// The clone is shallow: a caller may reorder its array, but the clips inside are shared.
    /// </summary>
    public static AudioClip[] HoofGallop => (AudioClip[])GallopClips.Value.Clone();

    public static AudioClip[] GlassBreak => (AudioClip[])GlassClips.Value.Clone();

    /// <summary>
    /// A running engine: firing pulses at <paramref name="hz"/> with a rough edge, whole cycles in one second so
    /// the loop has no seam; pitch raises it with speed.
    /// </summary>
    private static AudioClip EngineLoop(string name, float hz, float roughness, uint seed)
    {
        const int rate = Synth.SampleRate;
        var samples = new float[rate];
        // The xorshift state must not start at zero, which maps to itself and would turn the grit
        // into a constant −1.
        var noise = seed;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var p = t * hz % 1f;
            // Jumps to 1.4 as a cycle begins and decays to about −0.6 before the next; that sharp
            // edge is the firing beat.
            var pulse = MathF.Exp(-6f * p) * 2f - 0.6f;
            var hum = MathF.Sin(MathF.Tau * hz * 2f * t);
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            var grit = noise / (float)uint.MaxValue * 2f - 1f;
            // The car peaks at no more than 0.16 × 1.4 + 0.07 + 0.01, about 0.3, so the clamp only
            // bites if the weights are raised.
            samples[i] = Math.Clamp(0.16f * pulse + 0.07f * hum + roughness * 0.05f * grit, -1f, 1f);
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>Hoof beats: a knock on the ground and a little scrape, each clip slightly different.</summary>
    private static AudioClip[] Hooves(string name, float length, float volume, int count)
    {
        var clips = new AudioClip[count];
        // Variant 0 knocks from 240 down to 120, variant 2 from 300 down to 150, and the scrape's
        // seed moves on by one each time.
        for (var i = 0; i < count; i++)
            clips[i] = Synth.Mix(name + i,
                Synth.Tone(name + "Knock" + i, Wave.Sine, 240f + 30f * i, 120f + 15f * i, length, attack: 0.002f, volume: volume),
                Synth.Tone(name + "Scrape" + i, Wave.Noise, 0f, 0f, length * 0.7f, attack: 0.002f, volume: volume * 0.3f, seed: 41 + i));
        return clips;
    }
}

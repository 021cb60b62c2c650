/*
 * Synthesises the sounds of fighting and moving on foot, each kept in a lazy field after its first
 * use. Shots are derived from a table of voices, one row per firearm class, and Shot looks them up
 * with the swing as its fallback; ShotsByWeaponIndex maps the bots' weapon numbers onto the same
 * clips. Footsteps come in sets of StepVariants, and the reload is the one sound assembled in
 * time, by Sequence. Arrays are handed out as copies, single clips as shared instances.
 */
using Islefall.Game.Weapons;
using Islefall.Platform.Audio;
using Islefall.Platform.Input;

namespace Islefall.Content.Sounds;

/// <summary>
/// The sounds of fighting, made once by our synthesiser: a shot per weapon class, reloads, footsteps on grass,
/// stone and wood, explosions, clicks and hits.
/// </summary>
public static class WeaponSounds
{
    /// <summary>A shot's body: a noise crack with a low thump under it, by class.</summary>
    private sealed record ShotVoice(float CrackHz, float CrackSeconds, float ThumpHz, float ThumpSeconds, float Volume);

    /// <summary>
    /// A class without a row here makes Shot fall back to the swing, so a new firearm class needs
    /// its own row or it will swish instead of bang.
    /// </summary>
    private static readonly Dictionary<WeaponKind, ShotVoice> Voices = new()
    {
        [WeaponKind.Handgun] = new(2400f, 0.12f, 160f, 0.1f, 0.55f),
        [WeaponKind.Shotgun] = new(1200f, 0.35f, 90f, 0.3f, 0.75f),
        [WeaponKind.Automatic] = new(2000f, 0.1f, 130f, 0.09f, 0.5f),
        [WeaponKind.Marksman] = new(1700f, 0.2f, 110f, 0.18f, 0.65f),
        [WeaponKind.Sniper] = new(1400f, 0.45f, 70f, 0.4f, 0.8f),
        [WeaponKind.Rocket] = new(600f, 0.6f, 55f, 0.5f, 0.7f),
    };

    /// <summary>
    /// The first shot of any firearm renders the whole table. The crack falls to 30% of its pitch
    /// and the thump to 40%: for the handgun 2400 to 720 and 160 to 64, with the thump at 0.55 ×
    /// 0.8 = 0.44 volume. The seed follows the class number, so each class gets its own noise.
    /// </summary>
    private static readonly Lazy<Dictionary<WeaponKind, AudioClip>> ShotClips = new(() =>
        Voices.ToDictionary(v => v.Key, v => Synth.Mix("Shot" + v.Key,
            Synth.Tone("Crack" + v.Key, Wave.Noise, v.Value.CrackHz, v.Value.CrackHz * 0.3f, v.Value.CrackSeconds, attack: 0.001f, volume: v.Value.Volume, seed: 31 + (int)v.Key),
            Synth.Tone("Thump" + v.Key, Wave.Sine, v.Value.ThumpHz, v.Value.ThumpHz * 0.4f, v.Value.ThumpSeconds, attack: 0.002f, volume: v.Value.Volume * 0.8f))));

    /// <summary>
    /// The pitch rises and the attack is slow, so this builds as a whoosh where the shots start
    /// with a crack.
    /// </summary>
    private static readonly Lazy<AudioClip> SwingClip = new(() =>
        Synth.Tone("Swing", Wave.Noise, 300f, 900f, 0.22f, attack: 0.06f, volume: 0.35f, seed: 5));

    /// <summary>
    /// The last part starts at 0.8 s and lasts 0.07 s, so the whole clip runs about 0.87 s with
    /// silence between the parts.
    /// </summary>
    private static readonly Lazy<AudioClip> ReloadClip = new(() => Sequence("Reload",
        (Synth.Tone("MagOut", Wave.Square, 900f, 500f, 0.05f, attack: 0.001f, volume: 0.25f), 0f),
        (Synth.Tone("MagIn", Wave.Noise, 2200f, 1400f, 0.06f, attack: 0.001f, volume: 0.35f, seed: 9), 0.45f),
        (Synth.Tone("Bolt", Wave.Square, 700f, 1100f, 0.07f, attack: 0.001f, volume: 0.3f), 0.8f)));

    private static readonly Lazy<AudioClip> ClickClip = new(() =>
        Synth.Tone("EmptyClick", Wave.Square, 1800f, 1500f, 0.03f, attack: 0.0005f, volume: 0.3f));

    private static readonly Lazy<AudioClip> ButtonClip = new(() =>
        Synth.Tone("ButtonClick", Wave.Sine, 1200f, 900f, 0.05f, attack: 0.001f, volume: 0.3f));

    private static readonly Lazy<AudioClip> HitClip = new(() =>
        Synth.Mix("Hit", Synth.Tone("HitSlap", Wave.Noise, 900f, 300f, 0.09f, attack: 0.001f, volume: 0.4f, seed: 13),
            Synth.Tone("HitThud", Wave.Sine, 140f, 80f, 0.1f, attack: 0.002f, volume: 0.45f)));

    private static readonly Lazy<AudioClip> ExplosionClip = new(() =>
        Synth.Mix("Explosion", Synth.Tone("Blast", Wave.Noise, 800f, 60f, 1.4f, attack: 0.003f, volume: 0.8f, seed: 17),
            Synth.Tone("Rumble", Wave.Sine, 70f, 30f, 1.6f, attack: 0.01f, volume: 0.7f)));

    private static readonly Lazy<AudioClip> DeathClip = new(() =>
        Synth.Tone("Groan", Wave.Triangle, 260f, 120f, 0.5f, attack: 0.03f, volume: 0.35f));

    private static readonly Lazy<AudioClip> JumpClip = new(() =>
        Synth.Tone("JumpPush", Wave.Noise, 500f, 250f, 0.12f, attack: 0.01f, volume: 0.25f, seed: 21));

    /// <summary>
    /// Shared by the three surfaces: changing it changes the length of each footstep array.
    /// </summary>
    private const int StepVariants = 4;

    /// <summary>Grass is soft and dull, stone short and bright, wood hollow with a knock.</summary>
    private static readonly Lazy<AudioClip[]> Grass = new(() => Steps("Grass", Wave.Noise, 260f, 0.16f, 0.22f, 41));
    /// <summary>
    /// The surfaces' seeds start at 41, 51 and 61, so their variants do not share noise as long as
    /// StepVariants stays at ten or below.
    /// </summary>
    private static readonly Lazy<AudioClip[]> Stone = new(() => Steps("Stone", Wave.Noise, 1500f, 0.06f, 0.3f, 51));
    /// <summary>
    /// Wood is built apart from Steps because each variant layers two tones; the knock starts at
    /// 220, 235, 250 or 265 and falls to 150 in each case.
    /// </summary>
    private static readonly Lazy<AudioClip[]> Wood = new(() => Enumerable.Range(0, StepVariants).Select(i =>
        Synth.Mix("Wood" + i, Synth.Tone("WoodKnock" + i, Wave.Triangle, 220f + 15f * i, 150f, 0.1f, attack: 0.002f, volume: 0.35f),
            Synth.Tone("WoodScuff" + i, Wave.Noise, 700f, 400f, 0.07f, attack: 0.002f, volume: 0.15f, seed: 61 + i))).ToArray());

    /// <summary>The shot of a weapon class; the melee weapon's is its swing.</summary>
    public static AudioClip Shot(WeaponKind c) => ShotClips.Value.TryGetValue(c, out var clip) ? clip : SwingClip.Value;

    public static AudioClip Swing => SwingClip.Value;
    public static AudioClip Reload => ReloadClip.Value;
    public static AudioClip EmptyClick => ClickClip.Value;
    public static AudioClip ButtonClick => ButtonClip.Value;
    public static AudioClip Hit => HitClip.Value;
    public static AudioClip Explosion => ExplosionClip.Value;
    public static AudioClip Death => DeathClip.Value;
    public static AudioClip Jump => JumpClip.Value;

    /// <summary>Fresh arrays: users reorder them as they play.</summary>
    public static AudioClip[] StepsOnGrass => Grass.Value.ToArray();
    public static AudioClip[] StepsOnStone => Stone.Value.ToArray();
    public static AudioClip[] StepsOnWood => Wood.Value.ToArray();

    /// <summary>
    /// The bots' shots by their weapon model number (<see cref="WeaponIndex"/>); numbers without a weapon
    /// get the automatic rifle's.
    /// </summary>
    public static AudioClip[] ShotsByWeaponIndex()
    {
        // The array is indexed directly by weapon number, so its length is the RPG's number plus
        // one; a weapon numbered above the RPG would have no slot.
        var clips = new AudioClip[(int)WeaponIndex.RPG + 1];
        for (var i = 0; i < clips.Length; i++)
        {
            // Shot returns cached clips, so several slots can hold the same instance; only the
            // array is new on each call.
            clips[i] = (WeaponIndex)i switch
            {
                WeaponIndex.Shotgun => Shot(WeaponKind.Shotgun),
                WeaponIndex.HandGun => Shot(WeaponKind.Handgun),
                WeaponIndex.Rifle or WeaponIndex.Rifle0 => Shot(WeaponKind.Marksman),
                WeaponIndex.MiniGun => Shot(WeaponKind.Automatic),
                WeaponIndex.RPG => Shot(WeaponKind.Rocket),
                _ => Shot(WeaponKind.Automatic),
            };
        }
        return clips;
    }

    /// <summary>
    /// Each variant starts 10% of the base pitch higher and lasts 7% of the base time longer, but
    /// ends on the same pitch: grass runs from 260 to 338 at the start, ends at 143, and grows from
    /// 0.16 s to about 0.19 s.
    /// </summary>
    private static AudioClip[] Steps(string name, Wave wave, float hz, float seconds, float volume, int seed) =>
        Enumerable.Range(0, StepVariants)
            .Select(i => Synth.Tone(name + i, wave, hz * (1f + 0.1f * i), hz * 0.55f, seconds * (1f + 0.07f * i), attack: 0.003f, volume: volume, seed: seed + i))
            .ToArray();

    /// <summary>Clips laid end to end at the given start times.</summary>
    private static AudioClip Sequence(string name, params (AudioClip Clip, float At)[] parts)
    {
        // Samples are copied one for one without resampling, so the parts must have been made at
        // this same rate.
        var rate = Synth.SampleRate;
        // The latest end among the parts, not the last one listed, sets the length. An empty list
        // makes Max throw.
        var n = parts.Max(p => (int)(p.At * rate) + p.Clip.Samples.Length);
        var samples = new float[n];
        foreach (var (clip, at) in parts)
        {
            var start = (int)(at * rate);
            // Adding, rather than assigning, lets overlapping parts sound together; the sum is not
            // clamped. A negative start time would index before the buffer.
            for (var i = 0; i < clip.Samples.Length; i++) samples[start + i] += clip.Samples[i];
        }
        return new AudioClip(name, samples, rate);
    }
}

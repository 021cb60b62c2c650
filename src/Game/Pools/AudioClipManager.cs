using Islefall.Game.Account;
using Islefall.Platform.Audio;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Pools;

/// <summary>
/// The scene's sound bank. The arrays by a bot's weapon model number feed the bots' sound relay; the rest
/// are the shared sounds of weapons, surfaces and the interface.
/// </summary>
public sealed class AudioClipManager : Component
{
    public static AudioClipManager? Instance
    {
        get
        {
            var bank = Instances.Get<AudioClipManager>();
            return SceneObject.Exists(bank) ? bank : null;
        }
    }

    public AudioClip? buttonClick;
    public float volum = 1f;

    public AudioClip[] gunShoot = Array.Empty<AudioClip>();
    public AudioClip[] gunReload = Array.Empty<AudioClip>();
    public AudioClip[] meleeAttack = Array.Empty<AudioClip>();
    public AudioClip[] playerJump = Array.Empty<AudioClip>();
    public AudioClip[] playerStep = Array.Empty<AudioClip>();
    public AudioClip[] death = Array.Empty<AudioClip>();

    /// <summary>Footsteps by surface.</summary>
    public AudioClip[] stepGrass = Array.Empty<AudioClip>();
    public AudioClip[] stepStone = Array.Empty<AudioClip>();
    public AudioClip[] stepWood = Array.Empty<AudioClip>();

    public AudioClip? explosion;
    public AudioClip? emptyClick;
    public AudioClip? hit;

    public AudioSource? audioPlay;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        volum = Host.Settings.GetFloat(ProfileKeys.Volume, ProfileKeys.DefaultVolume);
        audioPlay = GetComponent<AudioSource>();
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);

    /// <summary>The interface click at the profile's volume.</summary>
    public void PlayClick()
    {
        if (buttonClick != null) audioPlay?.PlayOneShot(buttonClick, volum);
    }

    /// <summary>The clip of <paramref name="index"/> in <paramref name="clips"/>, or null when out of range.</summary>
    public static AudioClip? At(AudioClip[] clips, int index) => index >= 0 && index < clips.Length ? clips[index] : null;
}

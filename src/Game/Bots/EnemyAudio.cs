using Islefall.Game.Account;
using Islefall.Platform.Audio;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>On the model under a bot: turns its animation events into sounds, at the profile's effect volume.</summary>
public sealed class EnemyAudio : Component
{
    public AudioSource? enemyAudio;
    public float volum = 1f;

    /// <summary>The offline bot above the model.</summary>
    public Enemy? enemyOffline;

    /// <summary>The online bot above the model (online play).</summary>
    public Component? enemy;

    // The shared clips (scene).
    public AudioClip? playerStep;
    public AudioClip? playerJump;
    public AudioClip? death;

    /// <summary>Shot and reload sounds by weapon model index.</summary>
    public AudioClip?[] gunShoot = Array.Empty<AudioClip?>();
    public AudioClip?[] gunReload = Array.Empty<AudioClip?>();

    protected override void Awake()
    {
        enemyAudio = GetComponent<AudioSource>();
        volum = Host.Settings.GetFloat(ProfileKeys.Volume, ProfileKeys.DefaultVolume);
        enemyOffline = GetComponent<Enemy>() ?? Transform.Parent?.SceneObject.GetComponent<Enemy>();
    }

    public void StepAudio() => enemyAudio?.PlayOneShot(playerStep, volum);

    public void JumpAudio() => enemyAudio?.PlayOneShot(playerJump, volum);

    public void DeathAudio() => enemyAudio?.PlayOneShot(death);

    /// <summary>The muzzle effect and the shot of the weapon the bot carries, on that weapon's own source.</summary>
    public void ShootAudio()
    {
        var bot = enemyOffline;
        if (bot == null || bot.randomWeapon >= bot.enemyWeapons.Length) return;
        var weapon = bot.enemyWeapons[bot.randomWeapon];
        weapon.SceneObject.SendMessage(BotNames.MuzzleEffect);
        Play(weapon, gunShoot, bot.randomWeapon);
    }

    public void ReloadAudio()
    {
        var bot = enemyOffline;
        if (bot == null || bot.randomWeapon >= bot.enemyWeapons.Length) return;
        Play(bot.enemyWeapons[bot.randomWeapon], gunReload, bot.randomWeapon);
    }

    /// <summary>Online bots only; the offline bot's own event ends its reload.</summary>
    public void ReloadOver() { }

    /// <summary>Online bots only.</summary>
    public void AttackMotion() { }

    private void Play(EnemyWeapon weapon, AudioClip?[] clips, int index)
    {
        if (index >= clips.Length) return;
        var source = weapon.GetComponent<AudioSource>() ?? enemyAudio;
        source?.PlayOneShot(clips[index], volum);
    }
}

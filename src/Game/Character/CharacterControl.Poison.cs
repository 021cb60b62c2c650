using Islefall.Game.Hud;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>Seconds until the next poison tick; 100 means inside the zone (it never ticks).</summary>
    public float posionTimer = 100f;

    /// <summary>Damage of each tick, the zone's value when the character left it.</summary>
    public float posionDamage = 1f;

    /// <summary>Arms (timer ≤ 1) or disarms the poison; the zone calls it when the character crosses its rim.</summary>
    public void SetPosionTimer(float timer, float damage)
    {
        posionTimer = timer;
        posionDamage = damage;
        if (!IsLocalPlayer) return;
        if (timer <= 1f) GamingUI.Instance?.SetPosionOn();
        else GamingUI.Instance?.SetPosionOff();
    }

    /// <summary>The source text of poison damage.</summary>
    public const string PoisonSource = "posion";

    /// <summary>The local player's HUD shows the poison indicator; offline every character is the local one.</summary>
    private bool IsLocalPlayer => IsMine;

    /// <summary>Outside the zone: one tick of the damage in force at leaving every second, the first a second out.</summary>
    partial void PoisonTick()
    {
        if (posionTimer > 1f) return;
        posionTimer -= Time.DeltaTime;
        if (posionTimer > 0f) return;
        posionTimer = 1f;
        // Damage itself belongs to the character's health rules.
        SceneObject.SendMessage(MessageNames.TakeDamage, posionDamage, PoisonSource);
    }

}

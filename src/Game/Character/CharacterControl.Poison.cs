namespace Islefall.Game;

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

    /// <summary>Offline every character is the local player's.</summary>
    public bool IsLocalPlayer => true;
}

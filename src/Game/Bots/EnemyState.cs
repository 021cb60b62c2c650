namespace Islefall.Game.Bots;

/// <summary>What an offline bot does each frame; stored as this integer value.</summary>
public enum EnemyState
{
    /// <summary>Patrol and look for the player.</summary>
    Move = 0,

    /// <summary>Nothing (no path sets it).</summary>
    Idel = 1,

    /// <summary>Shoot the player.</summary>
    Attack = 2,

    /// <summary>Chase the player.</summary>
    Run = 3,

    /// <summary>Die; runs once.</summary>
    Death = 4,

    /// <summary>Flee to the escape point.</summary>
    Escape = 5,

    /// <summary>Fight the first bot of the player's lock list.</summary>
    AttackAI = 6,

    /// <summary>Nothing (no path sets it).</summary>
    LockAI = 7,

    /// <summary>Nothing (no path sets it).</summary>
    Hurt = 8,
}

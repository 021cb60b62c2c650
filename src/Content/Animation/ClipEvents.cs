namespace Islefall.Content.Animation;

/// <summary>
/// The names of the methods clip events call. The player's model and the bots' models answer different
/// methods for the same moments, so clips are built once per set of names.
/// </summary>
public sealed record ClipEvents
{
    public string? FootStep { get; init; }
    public string? Landing { get; init; }
    public string? Jump { get; init; }
    public IReadOnlyList<string> ReloadStart { get; init; } = Array.Empty<string>();
    /// <summary>Called at the end of every reload: this is what refills the magazine.</summary>
    public IReadOnlyList<string> ReloadEnd { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> Shot { get; init; } = Array.Empty<string>();
    public string? Death { get; init; }
    public string? MeleeHit { get; init; }
    /// <summary>Take-off and touch-down of a jump from standing, where a set tells them apart from a running jump.</summary>
    public string? StandJump { get; init; }
    public string? StandLanding { get; init; }

    /// <summary>The player character.</summary>
    public static readonly ClipEvents Player = new()
    {
        FootStep = EventNames.FootStep,
        Landing = EventNames.Landing,
        ReloadEnd = new[] { EventNames.OnReload },
    };

    /// <summary>
    /// Both kinds of bot: sounds through their audio component and the reload end (forwarded to the online
    /// bot's motor). No clip calls the attack itself: the motor attacks and then plays the shot, so an event
    /// would attack twice.
    /// </summary>
    public static readonly ClipEvents Bot = new()
    {
        FootStep = EventNames.StepAudio,
        Jump = EventNames.JumpAudio,
        ReloadStart = new[] { EventNames.ReloadAudio },
        ReloadEnd = new[] { EventNames.ReloadOver, EventNames.OnReload },
        Shot = new[] { EventNames.ShootAudio },
        Death = EventNames.DeathAudio,
    };

    /// <summary>The older offline player model.</summary>
    public static readonly ClipEvents Legacy = new()
    {
        Jump = EventNames.SetJumpOn,
        Landing = EventNames.SetJumpDown,
        StandJump = EventNames.SetStandJumpOn,
        StandLanding = EventNames.SetStandJumpDown,
        ReloadEnd = new[] { EventNames.ReloadAniEvent },
        Shot = new[] { EventNames.SetSingleShoot },
        MeleeHit = EventNames.MeleeAttackAni,
    };
}

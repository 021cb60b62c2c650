namespace Islefall.Platform.Diagnostics;

/// <summary>The stretches of one frame the host times, in the order it runs them.</summary>
public enum FramePhase
{
    /// <summary>The clock, input and on-screen controls.</summary>
    Input,

    /// <summary>Main-thread work (service callbacks), a pending scene switch and first-frame handlers.</summary>
    Callbacks,

    /// <summary>The fixed physics steps with their handlers and contact reports.</summary>
    Physics,

    /// <summary>Updates, delayed calls, routines and the systems after them (agents, tweens).</summary>
    Updates,

    /// <summary>Animators.</summary>
    Animation,

    /// <summary>Late updates (cameras, HUD), end-of-frame routines and outgoing messages.</summary>
    LateUpdates,

    /// <summary>Destruction and sound.</summary>
    Cleanup,

    /// <summary>Drawing.</summary>
    Render,

    /// <summary>Saving settings.</summary>
    Settings,
}

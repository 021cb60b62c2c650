namespace Islefall.Platform.Core;

/// <summary>How a game host is set up.</summary>
public sealed record HostOptions
{
    /// <summary>Seed of the host's random source.</summary>
    public int Seed { get; init; }

    /// <summary>
    /// The data folder for settings, bindings and credentials; null keeps everything in memory (tests).
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>Fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Marks a development build (extra diagnostics).</summary>
    public bool DebugBuild { get; init; }

    /// <summary>Interface language the system reports, e.g. "en", "zh-CN"; null reads the machine's.</summary>
    public string? SystemLanguage { get; init; }

    /// <summary>Replaces the backend's input with a recording.</summary>
    public string? ReplayInputPath { get; init; }

    /// <summary>Records every frame's raw input to this file.</summary>
    public string? RecordInputPath { get; init; }

    /// <summary>Where background scene preparation runs; tests may run it inline for determinism.</summary>
    public bool PrepareScenesInline { get; init; }
}

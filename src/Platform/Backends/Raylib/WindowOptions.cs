using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>Options of the desktop window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Islefall";

    public int TargetFps { get; init; } = 60;

    /// <summary>Every frame counts exactly this long (deterministic runs); null follows the real clock.</summary>
    public float? FixedFrameDelta { get; init; }

    public bool Msaa { get; init; }

    /// <summary>Folder holding the shipped fonts.</summary>
    public string FontDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
}

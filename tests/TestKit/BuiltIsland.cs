using Islefall.Content.Island;
using Islefall.Platform.Core;

namespace Islefall.TestKit;

/// <summary>
/// The generated island and, built when first asked for, one offline match scene on it: a collection fixture
/// for the test classes that only read the island, so that they build it once between them.
/// </summary>
public sealed class BuiltIsland : IDisposable
{
    public const int Seed = 5;
    public const int FramesAfterLoad = 2;

    private readonly Lazy<GameHost> _host = new(() => TestScenes.IslandMatch(Seed, FramesAfterLoad));

    public IslandData Data { get; } = IslandGenerator.Default();

    /// <summary>The loaded match scene. Tests read it and leave it as they found it.</summary>
    public GameHost Host => _host.Value;

    public void Dispose()
    {
        if (_host.IsValueCreated) _host.Value.Dispose();
    }
}

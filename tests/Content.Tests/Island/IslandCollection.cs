namespace Islefall.Content.Tests.Island;

/// <summary>
/// The test classes that only read the island: they share one generated island and one built match scene
/// (building it takes seconds, far longer in Debug), and run one after another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class IslandCollection : ICollectionFixture<BuiltIsland>
{
    public const string Name = "Island";
}

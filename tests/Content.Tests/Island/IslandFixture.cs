using Islefall.Content.Island;

namespace Islefall.Content.Tests.Island;

/// <summary>One generated island shared by the island tests (generation takes about a second).</summary>
public sealed class IslandFixture
{
    public IslandData Data { get; } = IslandGenerator.Default();
}

[CollectionDefinition(Name)]
public sealed class IslandCollection : ICollectionFixture<IslandFixture>
{
    public const string Name = "Island";
}

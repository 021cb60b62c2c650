/*
 * Checks what RpcRegistry.Build makes of component types: lookup by name and argument types, names
 * and ids that map back to each other, and refusal with a list of problems. The nested classes are
 * only passed as types, so their handler bodies are never run. Recorder supplies the overloaded
 * handlers.
 */
using System.Numerics;
using Islefall.Game.Net;
using Islefall.Platform.SceneGraph;

namespace Islefall.Net.Tests;

/// <summary>What the registry accepts and refuses, and the ids it hands out.</summary>
public sealed class RegistryTests
{
    public class Base : Component
    {
        [RPC] public virtual void Hit(int damage) { }
        [RPC] public void Shared(string name) { }
    }

    public sealed class Overriding : Base
    {
        // An override answers under the base's registration: no duplicate.
        [RPC] public override void Hit(int damage) { }
    }

    public sealed class Hiding : Base
    {
        /// <summary>
        /// With new, this does not replace the inherited method: Hiding then has two handlers with
        /// the same name and arguments, which is the "handled twice" case.
        /// </summary>
        [RPC] public new void Shared(string name) { }
    }

    /// <summary>
    /// Holds four faults at once. The refusal lists its problems together, so each theory row can
    /// look for its own reason in the same exception.
    /// </summary>
    public sealed class Unsupported : Component
    {
        [RPC] public void Far(double distance) { }
        [RPC] public void Many(List<int> items) { }
        [RPC] public int Answer() => 42;
        [RPC] internal void Hidden() { }
    }

    public sealed class NotAComponent
    {
        [RPC] public void Loose() { }
    }

    [Fact]
    public void The_game_registry_builds_and_answers_by_name_and_types()
    {
        var registry = RpcRegistry.Game;
        Assert.Single(registry.Find(nameof(GameControlReceiver.OnGetPlaneLeftRight), typeof(Vector3), typeof(Vector3)));
        // The argument list must match in full: one Vector3 does not find the handler that takes
        // two.
        Assert.Empty(registry.Find(nameof(GameControlReceiver.OnGetPlaneLeftRight), typeof(Vector3)));
        foreach (var name in registry.Names) Assert.Equal(name, registry.NameOf(registry.IdOf(name)));
        // An unknown name gives id 0 and an id past the last name gives null, so neither lookup
        // throws.
        Assert.Equal(0, registry.IdOf("NoSuchCall"));
        Assert.Null(registry.NameOf(registry.Names.Count + 1));
    }

    [Fact]
    public void Overloads_and_overrides_are_fine()
    {
        var registry = RpcRegistry.Build([typeof(Base), typeof(Overriding), typeof(Recorder)]);
        // Note counts twice, for int and for string, while Hit counts once although both Base and
        // Overriding declare it.
        Assert.Equal(2, registry.Find(nameof(Recorder.Note)).Count);
        Assert.Single(registry.Find(nameof(Base.Hit)));
    }

    [Theory]
    [InlineData(typeof(Hiding), "handled twice")]
    [InlineData(typeof(Unsupported), "unsupported argument type Double")]
    [InlineData(typeof(Unsupported), "unsupported argument type List`1")]
    [InlineData(typeof(Unsupported), "Answer: a handler returns nothing")]
    [InlineData(typeof(Unsupported), "Hidden: a handler is a public instance method")]
    [InlineData(typeof(NotAComponent), "only components can handle RPCs")]
    public void Faulty_handlers_are_refused_with_the_reason(Type type, string reason)
    {
        var e = Assert.Throws<RpcRegistryException>(() => RpcRegistry.Build([typeof(Base), type]));
        Assert.Contains(e.Problems, p => p.Contains(reason, StringComparison.Ordinal));
    }
}

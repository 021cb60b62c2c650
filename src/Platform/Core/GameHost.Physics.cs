using Islefall.Platform.Physics;

namespace Islefall.Platform.Core;

public sealed partial class GameHost
{
    private const string PhysicsStateSection = "physics";

    private PhysicsWorld? _physics;

    /// <summary>The physics world: bodies, colliders, triggers and queries. Created on first use.</summary>
    public PhysicsWorld Physics => _physics ??= CreatePhysics();

    private PhysicsWorld CreatePhysics()
    {
        var world = AddSystem(new PhysicsWorld());
        State.Register(PhysicsStateSection, world.DumpState);
        return world;
    }
}

namespace Islefall.Platform;

public sealed partial class GameHost
{
    private PhysicsWorld? _physics;

    /// <summary>The physics world: bodies, colliders, triggers and queries. Created on first use.</summary>
    public PhysicsWorld Physics => _physics ??= AddSystem(new PhysicsWorld());
}

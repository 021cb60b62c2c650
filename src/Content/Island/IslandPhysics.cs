using Islefall.Game;
using System.Numerics;
using Islefall.Platform.Physics;

namespace Islefall.Content.Island;

/// <summary>The collision rules the island's layers need.</summary>
public static class IslandPhysics
{
    /// <summary>
    /// The fixed world never touches itself, and the island's triggers report only what moves: without this every
    /// physics step would test thousands of wall pieces against each other and against the town-sized triggers.
    /// </summary>
    public static void Configure(PhysicsWorld physics)
    {
        foreach (var a in GameLayers.FixedWorld)
        {
            foreach (var b in GameLayers.FixedWorld) physics.SetLayersCollide(a, b, false);
            physics.SetLayersCollide(GameLayers.Triggers, a, false);
        }
        physics.SetLayersCollide(GameLayers.Triggers, GameLayers.Triggers, false);
        // The road surfaces float a hand's breadth over the graded ground they are drawn on, as thin strips: a
        // capsule met their edges as a kerb it could not stay on (it stepped up, fell through the strip and was
        // stopped by the edge again, frame after frame). They are for rays only (footsteps, wheels, shots);
        // bodies walk and roll on the graded ground beneath.
        for (var layer = 0; layer < Layers.Count; layer++) physics.SetLayersCollide(GameLayers.SoftGround, layer, false);
    }
}

using System.Numerics;
using Islefall.Game.Vehicles;
using Islefall.Platform.Animation;

namespace Islefall.Content.Vehicles;

/// <summary>The door's controller: closed, or swung open forward (+z) or backward (−z) on its hinge.</summary>
internal static class DoorAnimator
{
    /// <summary>How far a kicked door swings, degrees.</summary>
    public const float SwingAngle = 95f;

    private static readonly Lazy<AnimatorController> Shared = new(Create);

    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Create()
    {
        var c = new AnimatorController("Door")
            .AddBool(VehicleNames.BreakDoorForward).AddBool(VehicleNames.BreakDoorBackward).AddBool(VehicleNames.ClosedDoor);
        var layer = c.AddLayer("Base");
        var closed = layer.AddState("Closed", new AnimationClip("DoorClosed", 1f, true).Rotate(VehicleWorldPieces.Hinge, 0f, 0f));
        // A positive yaw turns the leaf's free end toward −z, so forward is negative.
        var forward = layer.AddState("Forward", Swing("DoorForward", -SwingAngle));
        var backward = layer.AddState("Backward", Swing("DoorBackward", SwingAngle));
        closed.AddTransition(forward, 0f).If(VehicleNames.BreakDoorForward);
        closed.AddTransition(backward, 0f).If(VehicleNames.BreakDoorBackward);
        c.Compile();
        return c;
    }

    private static AnimationClip Swing(string name, float angle) => new AnimationClip(name, 0.35f, false)
        .Rotate(VehicleWorldPieces.Hinge, 0f, 0f).Rotate(VehicleWorldPieces.Hinge, 0.2f, 0f, angle * 1.05f).Rotate(VehicleWorldPieces.Hinge, 0.35f, 0f, angle);
}

/*
 * Builds one Schedule of waits, held axes and button presses and plays it on the session. Nothing
 * here reads the game's state, so the steps rely on frame counts alone: changing one length shifts
 * all the later steps and the pictures.
 */
using Islefall.Content.Vehicles;
using Islefall.Platform.Input;

namespace Islefall.Tools.ReplayMaker.Drivers;

/// <summary>Walk to the horse, ride it west, get off, walk on to the motorbike, ride it west, stop, get off.</summary>
public sealed class VehiclesRide : Replay
{
    public override string Name => "vehicles-ride";

    public override string Scene => VehicleYardRide.SceneName;

    public override float FrameDelta => 0.02f;

    /// <summary>
    /// Leaving out the presses, 195 frames pass before the horse ride, which lasts 75, so 230 falls
    /// inside it; the motorbike ride starts after 715 and lasts 200, so 800 does too.
    /// </summary>
    public override IReadOnlyList<Picture> Pictures => [new("vehicles-ride-horse", 230), new("vehicles-ride-motorbike", 800)];

    public override void Drive(ReplaySession session)
    {
        var walk = new Dictionary<string, float> { [InputAxes.Vertical] = 0.5f };
        var ride = new Dictionary<string, float> { [InputAxes.Vertical] = 1f };
        new Schedule()
            .Idle(50, "land")
            .Axes(40, walk, "up to the horse").Idle(5)
            .Press(InputButtons.Action, "mount the horse").Idle(100)
            .Axes(75, ride, "ride west").Idle(20)
            .Press(InputButtons.Action, "dismount").Idle(110)
            .Axes(150, new Dictionary<string, float> { [InputAxes.TouchHorizontal] = -1f }, "turn west, to the motorbike").Idle(10)
            .Axes(40, walk, "walk up to it").Idle(5)
            .Press(InputButtons.Action, "mount the motorbike").Idle(110)
            .Axes(200, ride, "ride").Idle(330, "roll to a stop")
            .Press(InputButtons.Action, "get off").Idle(150)
            .Play(session);
    }
}

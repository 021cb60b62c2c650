using Islefall.Content.Vehicles;
using Islefall.Platform.Input;

namespace Islefall.Tools.ReplayMaker.Drivers;

/// <summary>Walk to the car, get in, drive north along the road, stop, get out.</summary>
public sealed class VehiclesCar : Replay
{
    public override string Name => "vehicles-car";

    public override string Scene => VehicleYard.SceneName;

    public override float FrameDelta => 0.02f;

    public override IReadOnlyList<Picture> Pictures => [new("vehicles-car-driving", 500), new("vehicles-car-out", 1217)];

    public override void Drive(ReplaySession session) => new Schedule()
        .Idle(50, "land")
        .Axes(40, new Dictionary<string, float> { [InputAxes.Vertical] = 0.5f }, "up to the door")
        .Idle(5)
        .Press(InputButtons.Action, "in")
        .Idle(270)                                                                    // entry animation, door shut, engine starts
        .Axes(220, new Dictionary<string, float> { [InputAxes.Vertical] = 1f }, "drive north along the road")
        .Idle(330, "roll to a stop")
        .Press(InputButtons.Action, "out")
        .Idle(300)                                                                    // exit animation, control back
        .Play(session);
}

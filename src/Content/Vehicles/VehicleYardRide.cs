using System.Numerics;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Vehicles;

/// <summary>The yard with the player beside the horse, the motorbike further west.</summary>
[SceneBuilder(SceneName)]
public static class VehicleYardRide
{
    public const string SceneName = "VehicleYardRide";

    public static void Build(SceneBuildContext ctx) => VehicleYard.Build(ctx.Host, VehicleYard.RideStart);
}

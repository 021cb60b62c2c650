/*
 * Keeps the transportation manager's glider list in step with this glider's life: Awake adds its
 * scene object, OnDestroy removes it.
 */
using Islefall.Game.Vehicles;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Descent;

public sealed partial class FlightScript
{
    partial void Register()
    {
        var registry = TransportationManager.Instance;
        if (registry != null) TransportationManager.AddOnce(registry.gliderList, SceneObject);
    }

    partial void Unregister() => TransportationManager.Instance?.gliderList.Remove(SceneObject);
}

namespace Islefall.Game;

public sealed partial class FlightScript
{
    partial void Register()
    {
        var registry = TransportationManager.Instance;
        if (registry != null) TransportationManager.AddOnce(registry.gliderList, SceneObject);
    }

    partial void Unregister() => TransportationManager.Instance?.gliderList.Remove(SceneObject);
}

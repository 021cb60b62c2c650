using Islefall.Game.Net;

namespace Islefall.Game.Descent;

/// <summary>A networked glider is the owner's to remove: it goes from every peer a while after it broke.</summary>
public sealed partial class FlightScript
{
    partial void RemoveOnline(ref bool handled)
    {
        if (Host.Instances.Get<LinkManager>() is not { InRoom: true } || GetComponent<NetView>() is not { viewID: not 0 } view) return;
        handled = true;
        if (view.IsMine) Schedule(nameof(RemoveFromRoom), BrokenLifetime);
    }

    /// <summary>The owner's delayed removal, for the whole room.</summary>
    public void RemoveFromRoom()
    {
        if (GetComponent<NetView>() is { } view && Host.Instances.Get<LinkManager>() is { InRoom: true } link) link.Destroy(view);
        else DestroyThisThing();
    }
}

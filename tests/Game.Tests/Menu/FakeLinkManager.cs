using Islefall.Game.Net;

namespace Islefall.Game.Tests.Menu;

/// <summary>A room-service connection that records what it was asked and joins a room when told.</summary>
internal sealed class FakeLinkManager : ILinkManager
{
    public bool soloMode { get; set; }

    public event Action? OnJoinedRoomEvent;

    public int Connects { get; private set; }

    public int Disconnects { get; private set; }

    public int Subscribers => OnJoinedRoomEvent?.GetInvocationList().Length ?? 0;

    public void StartConnectToRoomService() => Connects++;

    public void LeaveAndDisconnect() => Disconnects++;

    public void JoinRoom() => OnJoinedRoomEvent?.Invoke();
}

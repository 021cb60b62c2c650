namespace Islefall.RoomService.Server;

/// <summary>One client connection as the server tracks it.</summary>
internal sealed class Session
{
    public Session(int connectionId, string address, long connectedAt)
    {
        ConnectionId = connectionId;
        Address = address;
        ConnectedAt = connectedAt;
        OffenceWindowStart = connectedAt;
        RateWindowStart = connectedAt;
    }

    public int ConnectionId { get; }
    public string Address { get; }
    public long ConnectedAt { get; }
    public bool HandshakeDone { get; set; }
    public bool InLobby { get; set; }
    public Room? Room { get; set; }
    public int Actor { get; set; }
    public bool IsClosing { get; set; }

    public int OffenceScore { get; set; }
    public long OffenceWindowStart { get; set; }
    public int MessagesInWindow { get; set; }
    public long RateWindowStart { get; set; }
}

using Islefall.RoomService.Protocol;

namespace Islefall.RoomService.Server;

/// <summary>The newest accepted state of one view, kept as its wire entry until the next batch carries it.</summary>
internal sealed class StateSlot(int viewId)
{
    public int ViewId { get; } = viewId;

    /// <summary>Who sent it; a state from anyone else (a new owner) starts the view's timeline afresh.</summary>
    public Session? Sender { get; set; }

    /// <summary>The sender's own clock stamp (ms): a state not newer than the kept one is stale.</summary>
    public uint SenderTime { get; set; }

    /// <summary>The same moment on the server's clock (ms).</summary>
    public long ServerTime { get; set; }

    /// <summary>In the room's list of states the next batch carries.</summary>
    public bool Pending { get; set; }

    /// <summary>Gone from the room (view destroyed, sender left): a batch skips it.</summary>
    public bool Dropped { get; set; }

    public byte[] Entry { get; } = new byte[StateWire.MaxEntryBytes];
    public int EntryLength { get; set; }
}

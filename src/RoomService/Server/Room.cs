using System.Numerics;

namespace Islefall.RoomService.Server;

/// <summary>A room: its members in join order, its networked objects and its buffered calls.</summary>
internal sealed class Room
{
    public Room(string name, int maxPlayers, bool isOpen, bool isVisible, bool cleanupLeaverObjects)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        CleanupLeaverObjects = cleanupLeaverObjects;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; }
    public bool CleanupLeaverObjects { get; }
    public List<Session> Members { get; } = new();
    public int MasterActor { get; set; }
    public int NextActor { get; set; } = 1;
    public Dictionary<int, ViewRecord> Views { get; } = new();
    public List<BufferedRpc> Buffered { get; } = new();
    public long BufferedBytes { get; set; }
    public long NextViewSequence { get; set; }

    /// <summary>Relayed copies sent in poll <see cref="FanOutPoll"/>.</summary>
    public int FanOutInPoll { get; set; }
    public long FanOutPoll { get; set; }

    /// <summary>The newest accepted state of each view, by view id.</summary>
    public Dictionary<int, StateSlot> States { get; } = new();

    /// <summary>States accepted since the last batch, in arrival order (a dropped one stays until the batch skips it).</summary>
    public List<StateSlot> PendingStates { get; } = new();

    /// <summary>Forgets a view's state (the view is gone).</summary>
    public void DropState(int viewId)
    {
        if (States.Remove(viewId, out var slot)) slot.Dropped = true;
    }

    /// <summary>Forgets every state a leaver sent: nothing of it is relayed after it left.</summary>
    public void DropStatesOf(Session sender)
    {
        foreach (var slot in States.Values)
            if (slot.Sender == sender) slot.Dropped = true;
        foreach (var slot in PendingStates)
            if (slot.Sender == sender) slot.Dropped = true;
        if (States.Count > 0) foreach (var id in States.Where(p => p.Value.Dropped).Select(p => p.Key).ToArray()) States.Remove(id);
    }

    public bool IsMaster(Session session) => session.Actor == MasterActor;

    public Session? Master
    {
        get
        {
            // A loop, not a predicate: a lambda over MasterActor would be a closure per call to the master.
            foreach (var member in Members)
                if (member.Actor == MasterActor) return member;
            return null;
        }
    }

    /// <summary>What each member holds of the room's budgets, by actor; a leaver's entry goes with it.</summary>
    public Dictionary<int, MemberUsage> Usage { get; } = new();

    public MemberUsage UsageOf(int actor)
    {
        if (!Usage.TryGetValue(actor, out var usage)) Usage[actor] = usage = new MemberUsage();
        return usage;
    }

    public void AddBuffered(BufferedRpc call)
    {
        Buffered.Add(call);
        BufferedBytes += call.Message.Length;
        var usage = UsageOf(call.SenderActor);
        usage.BufferedCalls++;
        usage.BufferedBytes += call.Message.Length;
    }

    /// <summary>Drops the buffered calls on a view (it was destroyed).</summary>
    public void RemoveBufferedFor(int viewId) => RemoveBuffered(b => b.ViewId == viewId);

    /// <summary>
    /// Drops the buffered calls a leaver sent on players' objects, so nobody's budget outlives them. Calls on
    /// room objects and scene views stay: they are the room's state, which the next master carries on.
    /// </summary>
    public void RemoveBufferedOf(int actor)
    {
        RemoveBuffered(b => b.SenderActor == actor && Protocol.ProtocolConstants.ActorOfViewId(b.ViewId) != Protocol.ProtocolConstants.RoomOwner);
        Usage.Remove(actor);
    }

    private void RemoveBuffered(Predicate<BufferedRpc> match)
    {
        Buffered.RemoveAll(b =>
        {
            if (!match(b)) return false;
            BufferedBytes -= b.Message.Length;
            if (Usage.TryGetValue(b.SenderActor, out var usage))
            {
                usage.BufferedCalls--;
                usage.BufferedBytes -= b.Message.Length;
            }
            return true;
        });
        // A list that once held thousands of calls keeps their slots; give them back once it is mostly empty.
        if (Buffered.Capacity > 64 && Buffered.Count < Buffered.Capacity / 4) Buffered.Capacity = Math.Max(64, Buffered.Count * 2);
    }

    public void AddView(ViewRecord view)
    {
        Views[view.ViewId] = view;
        if (view.OwnerActor != Protocol.ProtocolConstants.RoomOwner) UsageOf(view.CreatorActor).Views++;
    }

    public void RemoveView(int viewId)
    {
        if (!Views.Remove(viewId, out var view)) return;
        if (view.CreatorActor != Protocol.ProtocolConstants.RoomOwner && Usage.TryGetValue(view.CreatorActor, out var usage) && usage.Views > 0)
            usage.Views--;
    }

    /// <summary>
    /// The lowest actor number free for a joiner: held by no member, and neither owning nor having created
    /// any object still in the room (its view-id range must be clear). 0 when none is free.
    /// </summary>
    public int FreeActorNumber(int maxActor)
    {
        if (NextActor <= maxActor) return NextActor++;
        var taken = new HashSet<int>();
        foreach (var member in Members) taken.Add(member.Actor);
        foreach (var view in Views.Values)
        {
            taken.Add(view.CreatorActor);
            taken.Add(view.OwnerActor);
            taken.Add(Protocol.ProtocolConstants.ActorOfViewId(view.ViewId));
        }
        foreach (var call in Buffered) taken.Add(call.SenderActor);
        for (var actor = 1; actor <= maxActor; actor++)
            if (!taken.Contains(actor)) return actor;
        return 0;
    }
}

/// <summary>What one member holds of its room's budgets.</summary>
internal sealed class MemberUsage
{
    public int BufferedCalls;
    public long BufferedBytes;
    public int Views;
}

/// <summary>A networked object of a room. Its owner changes only when a transferable object is taken over.</summary>
internal sealed record ViewRecord(int ViewId, int CreatorActor, string ResourcePath, Vector3 Position, Quaternion Rotation, long Sequence, bool Transferable)
{
    public int OwnerActor { get; set; }
}

/// <summary>A buffered call, kept as the exact message peers received.</summary>
internal readonly record struct BufferedRpc(int ViewId, int SenderActor, byte[] Message);

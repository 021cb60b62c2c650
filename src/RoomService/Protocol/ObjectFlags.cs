namespace Islefall.RoomService.Protocol;

/// <summary>Flags of a networked object, carried when it is created.</summary>
public static class ObjectFlags
{
    /// <summary>The object belongs to the room (its master client controls it).</summary>
    public const byte RoomObject = 1;

    /// <summary>Any peer of the room may take the object over (vehicles, mounts).</summary>
    public const byte Transferable = 2;

    /// <summary>Every defined flag.</summary>
    public const byte All = RoomObject | Transferable;
}

using System.Reflection;
using LiteNetLib;

namespace Islefall.RoomService.Transport;

/// <summary>
/// Empties the transport library's pool of spare packets. The library keeps every recycled packet up to its
/// pool size for good and has no call to let them go, so after a crowd a server would hold a busy moment's
/// buffers for ever. The pool is a list under a lock; emptying it under that lock is what the library itself
/// does when it hands out the last spare. Should a new version of the library rename its fields, nothing is
/// released (the memory test notices) and nothing breaks.
/// </summary>
internal static class SparePacketPool
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo? Head = typeof(LiteNetManager).GetField("_poolHead", Private);
    private static readonly FieldInfo? Count = typeof(LiteNetManager).GetField("_poolCount", Private);
    private static readonly FieldInfo? Gate = typeof(LiteNetManager).GetField("_poolLock", Private);

    /// <summary>True when this version of the library can be emptied.</summary>
    public static bool IsSupported => Head != null && Count?.FieldType == typeof(int) && Gate != null;

    /// <summary>Drops every spare packet of <paramref name="manager"/>; returns how many went.</summary>
    public static int Release(LiteNetManager manager)
    {
        if (!IsSupported || Gate!.GetValue(manager) is not { } gate) return 0;
        lock (gate)
        {
            var released = (int)Count!.GetValue(manager)!;
            Head!.SetValue(manager, null);
            Count.SetValue(manager, 0);
            return released;
        }
    }
}

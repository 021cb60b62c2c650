using System.Numerics;
using Islefall.RoomService.Protocol;

namespace Islefall.RoomService.Tests;

/// <summary>State messages as a hostile or hand-driven peer sends them, past the client's own checks.</summary>
public static class RawState
{
    /// <summary>One view's state stamped <paramref name="time"/> (sender's clock, ms), its view written as the whole id.</summary>
    public static PacketWriter Message(uint time, int viewId, Vector3 position, params float[] values)
    {
        var writer = new PacketWriter().Type(MessageType.State).U32(time).U8(1);
        Assert.True(StateWire.TryWrite(writer, viewId, 0, position, Quaternion.Identity, values, 1, 1f / 1024f));
        return writer;
    }
}

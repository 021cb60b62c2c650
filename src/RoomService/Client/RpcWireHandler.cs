namespace Islefall.RoomService.Client;

/// <summary>A remote procedure call as it arrived: <paramref name="args"/> is its arguments in wire form, valid only during the call.</summary>
public delegate void RpcWireHandler(int senderActor, int viewId, string method, ReadOnlySpan<byte> args);

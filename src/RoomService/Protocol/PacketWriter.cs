using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Islefall.RoomService.Protocol;

/// <summary>Little-endian writer into a growable buffer; reuse one with <see cref="Reset"/> to avoid garbage.</summary>
public sealed class PacketWriter
{
    private byte[] _buffer;
    private int _length;

    /// <summary>Creates a writer with room for <paramref name="capacity"/> bytes before it grows.</summary>
    public PacketWriter(int capacity = 256) => _buffer = new byte[Math.Max(16, capacity)];

    /// <summary>Bytes written so far.</summary>
    public int Length => _length;

    /// <summary>The written bytes.</summary>
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _length);

    /// <summary>Forgets what was written, keeping the buffer.</summary>
    public PacketWriter Reset()
    {
        _length = 0;
        return this;
    }

    /// <summary>A copy of the written bytes.</summary>
    public byte[] ToArray() => Span.ToArray();

    /// <summary>Cuts the written bytes back to <paramref name="length"/>.</summary>
    public void Truncate(int length) => _length = Math.Clamp(length, 0, _length);

    /// <summary>Writes a message type byte.</summary>
    public PacketWriter Type(MessageType type) => U8((byte)type);

    /// <summary>Writes one byte.</summary>
    public PacketWriter U8(byte value)
    {
        Reserve(1)[0] = value;
        return this;
    }

    /// <summary>Writes a bool as one byte.</summary>
    public PacketWriter Bool(bool value) => U8(value ? (byte)1 : (byte)0);

    /// <summary>Writes an unsigned 16-bit number.</summary>
    public PacketWriter U16(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);
        return this;
    }

    /// <summary>Writes a signed 32-bit number.</summary>
    public PacketWriter I32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
        return this;
    }

    /// <summary>Writes an unsigned 32-bit number.</summary>
    public PacketWriter U32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);
        return this;
    }

    /// <summary>Writes a 32-bit float.</summary>
    public PacketWriter F32(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
        return this;
    }

    /// <summary>Writes a 16-bit float.</summary>
    public PacketWriter F16(Half value)
    {
        BinaryPrimitives.WriteHalfLittleEndian(Reserve(2), value);
        return this;
    }

    /// <summary>Writes an unsigned number in 7-bit groups, low first: 1 byte below 128, at most 5.</summary>
    public PacketWriter VarU32(uint value)
    {
        while (value >= 0x80)
        {
            U8((byte)(value | 0x80));
            value >>= 7;
        }
        return U8((byte)value);
    }

    /// <summary>Writes the low <paramref name="count"/> bytes of <paramref name="value"/>, little-endian.</summary>
    public PacketWriter Bytes(ulong value, int count)
    {
        var span = Reserve(count);
        for (var i = 0; i < count; i++) span[i] = (byte)(value >> (8 * i));
        return this;
    }

    /// <summary>Writes a vector as three floats.</summary>
    public PacketWriter Vec3(Vector3 value) => F32(value.X).F32(value.Y).F32(value.Z);

    /// <summary>Writes a quaternion as four floats.</summary>
    public PacketWriter Quat(Quaternion value) => F32(value.X).F32(value.Y).F32(value.Z).F32(value.W);

    /// <summary>Writes a UTF-8 string with a 16-bit byte count.</summary>
    public PacketWriter Str(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue) throw new ArgumentException("String too long for the wire.", nameof(value));
        U16((ushort)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
        return this;
    }

    /// <summary>Writes raw bytes.</summary>
    public PacketWriter Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Reserve(bytes.Length));
        return this;
    }

    /// <summary>Overwrites one byte already written.</summary>
    public void PatchU8(int offset, byte value) => _buffer[offset] = value;

    private Span<byte> Reserve(int count)
    {
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }
}

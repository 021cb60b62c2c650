using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Islefall.RoomService.Protocol;

/// <summary>
/// Little-endian reader over one received message. Every read checks the remaining length and fails
/// softly: after the first short read <see cref="Failed"/> stays true and reads return defaults, so a
/// parser checks once at the end instead of after every field.
/// </summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;
    private bool _failed;

    /// <summary>Reads <paramref name="data"/> from its start.</summary>
    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
        _failed = false;
    }

    /// <summary>True once a read ran past the end or met an invalid value.</summary>
    public readonly bool Failed => _failed;

    /// <summary>Bytes consumed.</summary>
    public readonly int Position => _position;

    /// <summary>Bytes left.</summary>
    public readonly int Remaining => _data.Length - _position;

    /// <summary>True when every byte was read and nothing failed.</summary>
    public readonly bool IsCompleteAndValid => !_failed && _position == _data.Length;

    /// <summary>The bytes from <paramref name="start"/> to the end.</summary>
    public readonly ReadOnlySpan<byte> From(int start) => _data[start..];

    /// <summary>Marks the message invalid.</summary>
    public void Fail() => _failed = true;

    /// <summary>Reads one byte.</summary>
    public byte U8()
    {
        var span = Take(1);
        return span.IsEmpty ? (byte)0 : span[0];
    }

    /// <summary>Reads a bool; any byte other than 0 or 1 fails the message.</summary>
    public bool Bool()
    {
        var value = U8();
        if (value > 1) _failed = true;
        return value == 1;
    }

    /// <summary>Reads an unsigned 16-bit number.</summary>
    public ushort U16()
    {
        var span = Take(2);
        return span.IsEmpty ? (ushort)0 : BinaryPrimitives.ReadUInt16LittleEndian(span);
    }

    /// <summary>Reads a signed 32-bit number.</summary>
    public int I32()
    {
        var span = Take(4);
        return span.IsEmpty ? 0 : BinaryPrimitives.ReadInt32LittleEndian(span);
    }

    /// <summary>Reads an unsigned 32-bit number.</summary>
    public uint U32()
    {
        var span = Take(4);
        return span.IsEmpty ? 0u : BinaryPrimitives.ReadUInt32LittleEndian(span);
    }

    /// <summary>Reads a float; NaN and infinities fail the message, since no field may carry them.</summary>
    public float F32()
    {
        var span = Take(4);
        if (span.IsEmpty) return 0f;
        var value = BinaryPrimitives.ReadSingleLittleEndian(span);
        if (!float.IsFinite(value))
        {
            _failed = true;
            return 0f;
        }
        return value;
    }

    /// <summary>Reads a 16-bit float; NaN and infinities fail the message.</summary>
    public float F16()
    {
        var span = Take(2);
        if (span.IsEmpty) return 0f;
        var value = (float)BinaryPrimitives.ReadHalfLittleEndian(span);
        if (!float.IsFinite(value))
        {
            _failed = true;
            return 0f;
        }
        return value;
    }

    /// <summary>Reads a number written by <see cref="PacketWriter.VarU32"/>; more than 5 bytes, or a fifth past 32 bits, fails the message.</summary>
    public uint VarU32()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = U8();
            if (_failed) return 0;
            if (shift == 28 && b > 0x0F)
            {
                _failed = true;
                return 0;
            }
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        _failed = true;
        return 0;
    }

    /// <summary>Reads <paramref name="count"/> bytes (at most 8) as a little-endian number.</summary>
    public ulong Bytes(int count)
    {
        var span = Take(count);
        ulong value = 0;
        for (var i = 0; i < span.Length; i++) value |= (ulong)span[i] << (8 * i);
        return value;
    }

    /// <summary>Reads a vector of three floats.</summary>
    public Vector3 Vec3() => new(F32(), F32(), F32());

    /// <summary>Reads a quaternion of four floats.</summary>
    public Quaternion Quat() => new(F32(), F32(), F32(), F32());

    /// <summary>Reads a UTF-8 string of at most <paramref name="maxBytes"/> bytes; longer or invalid text fails the message.</summary>
    public string Str(int maxBytes)
    {
        var span = StrBytes(maxBytes);
        if (_failed) return string.Empty;
        try
        {
            return StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            _failed = true;
            return string.Empty;
        }
    }

    /// <summary>The UTF-8 bytes of a string of at most <paramref name="maxBytes"/> bytes, checked to be valid UTF-8.</summary>
    public ReadOnlySpan<byte> StrUtf8(int maxBytes)
    {
        var span = StrBytes(maxBytes);
        if (_failed) return default;
        if (!Utf8.IsValid(span))
        {
            _failed = true;
            return default;
        }
        return span;
    }

    /// <summary>Skips a string of at most <paramref name="maxBytes"/> bytes, checking that it is valid UTF-8.</summary>
    public void SkipStr(int maxBytes)
    {
        var span = StrBytes(maxBytes);
        if (_failed) return;
        if (!Utf8.IsValid(span)) _failed = true;
    }

    private ReadOnlySpan<byte> StrBytes(int maxBytes)
    {
        var count = U16();
        if (count > maxBytes) _failed = true;
        return _failed ? default : Take(count);
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (_failed || _data.Length - _position < count)
        {
            _failed = true;
            return default;
        }
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}

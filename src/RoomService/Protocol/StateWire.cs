using System.Numerics;

namespace Islefall.RoomService.Protocol;

/// <summary>
/// The compact wire form of view states. One entry is
/// <c>view</c> (varint: <c>k &lt;&lt; 1</c> for the sender's own view <c>actor * ViewIdsPerActor + k</c>, else <c>id &lt;&lt; 1 | 1</c>),
/// <c>head</c> (value count in bits 0-4, bit 5: position in full floats, bit 6: a precision mask follows, bit 7: the
/// first value alone is in full 32 bits, with no mask), the position (7 bytes on the room's grid, or 12 bytes of floats
/// off it), the rotation (smallest three in 4 bytes), the precision mask (varint, bit i: value i in full 32 bits) and
/// the values (2 bytes each, 4 where the mask says so).
/// A state batch from the server is <c>StateEvent</c>, the batch's time base (u32, server milliseconds), then groups
/// until the message ends: the sender's actor (varint), the group's age in milliseconds before the base (u16: bits
/// 0-14, clamped; bit 15: an entry count follows), the count (u8, only then; else one entry), the entries.
/// </summary>
public static class StateWire
{
    /// <summary>Position grid step: 1/64 m, so a grid position is off by at most 8 mm.</summary>
    public const float PositionStep = 1f / 64f;

    /// <summary>Bits of the grid's x and z (±8,192 m from the room's origin: the whole island and the sea around it).</summary>
    public const int HorizontalBits = 20;

    /// <summary>Bits of the grid's y (-256 m to 768 m: under the sea floor to well above the plane's 420 m).</summary>
    public const int VerticalBits = 16;

    /// <summary>The grid's lowest corner; the room's origin lies at its middle in x and z.</summary>
    public static readonly Vector3 GridMin = new(-8192f, -256f, -8192f);

    /// <summary>Largest encoded entry.</summary>
    public const int MaxEntryBytes = 5 + 1 + 12 + 4 + 3 + 4 * ProtocolConstants.MaxStateValues;

    /// <summary>Largest group header of a batch.</summary>
    public const int MaxGroupHeaderBytes = 5 + 2 + 1;

    /// <summary>Bytes of a batch's header: type and time base.</summary>
    public const int BatchHeaderBytes = 1 + 4;

    /// <summary>Oldest age a batch group can state, in milliseconds.</summary>
    public const int MaxGroupAge = 0x7FFF;

    private const byte CountBits = 0x1F, FullPositionBit = 0x20, PrecisionMaskBit = 0x40, FirstValueFullBit = 0x80;
    private const int ManyBit = 0x8000;
    private const int PackedPositionBytes = 7;
    private const int RotationLevels = 511;
    private const float LargestOther = 0.70710677f;

    /// <summary>
    /// Writes one entry. The first <paramref name="exactValues"/> values, and every value a 16-bit float would
    /// move by more than <paramref name="halfTolerance"/>, go in full 32 bits. Non-finite values are sent as 0;
    /// a non-finite pose writes nothing and returns false.
    /// </summary>
    public static bool TryWrite(PacketWriter writer, int viewId, int senderActor, Vector3 position, Quaternion rotation,
        ReadOnlySpan<float> values, int exactValues, float halfTolerance)
    {
        if (!IsFinite(position) || !IsFinite(rotation) || values.Length > ProtocolConstants.MaxStateValues) return false;
        var onGrid = TryPackPosition(position, out var packed);
        uint mask = 0;
        for (var i = 0; i < values.Length; i++)
            if (i < exactValues || !FitsHalf(Finite(values[i]), halfTolerance)) mask |= 1u << i;
        // The usual case, only the leading clock in full, costs no mask byte.
        var head = (byte)(values.Length | (onGrid ? 0 : FullPositionBit) | (mask == 1 ? FirstValueFullBit : mask != 0 ? PrecisionMaskBit : 0));
        writer.VarU32(ViewIndex(viewId, senderActor)).U8(head);
        if (onGrid) writer.Bytes(packed, PackedPositionBytes);
        else writer.Vec3(position);
        writer.U32(PackRotation(rotation));
        if (mask > 1) writer.VarU32(mask);
        for (var i = 0; i < values.Length; i++)
        {
            var value = Finite(values[i]);
            if ((mask & (1u << i)) != 0) writer.F32(value);
            else writer.F16((Half)value);
        }
        return true;
    }

    /// <summary>
    /// Reads one entry of <paramref name="senderActor"/>'s into <paramref name="values"/> (room for
    /// <see cref="ProtocolConstants.MaxStateValues"/>). A malformed entry, a non-finite number or an impossible
    /// view id fails the reader.
    /// </summary>
    public static void Read(ref PacketReader reader, int senderActor, out int viewId, out Vector3 position, out Quaternion rotation,
        scoped Span<float> values, out int valueCount)
    {
        viewId = ViewIdOf(reader.VarU32(), senderActor);
        var head = reader.U8();
        valueCount = head & CountBits;
        if (viewId == 0 || (head & (PrecisionMaskBit | FirstValueFullBit)) == (PrecisionMaskBit | FirstValueFullBit)
            || valueCount > ProtocolConstants.MaxStateValues) reader.Fail();
        position = (head & FullPositionBit) != 0 ? reader.Vec3() : UnpackPosition(reader.Bytes(PackedPositionBytes));
        rotation = UnpackRotation(reader.U32());
        var mask = (head & PrecisionMaskBit) != 0 ? reader.VarU32() : (head & FirstValueFullBit) != 0 ? 1u : 0u;
        if (reader.Failed || mask >> valueCount != 0)
        {
            reader.Fail();
            valueCount = 0;
            return;
        }
        for (var i = 0; i < valueCount; i++) values[i] = (mask & (1u << i)) != 0 ? reader.F32() : reader.F16();
        if (reader.Failed) valueCount = 0;
    }

    /// <summary>Writes a batch group's header: its sender, its age before the batch's base and, for more than one, its entry count.</summary>
    public static void WriteGroupHeader(PacketWriter writer, int senderActor, int ageMilliseconds, int count)
    {
        writer.VarU32((uint)senderActor).U16((ushort)(Math.Clamp(ageMilliseconds, 0, MaxGroupAge) | (count > 1 ? ManyBit : 0)));
        if (count > 1) writer.U8((byte)count);
    }

    /// <summary>Reads a batch group's header; an impossible actor, a count of 0 or 1 behind the "many" bit, or one past the per-message limit, fails the reader.</summary>
    public static void ReadGroupHeader(ref PacketReader reader, out int senderActor, out int ageMilliseconds, out int count)
    {
        var actor = reader.VarU32();
        senderActor = actor <= ProtocolConstants.MaxActorNumber ? (int)actor : 0;
        var age = reader.U16();
        ageMilliseconds = age & MaxGroupAge;
        var many = (age & ManyBit) != 0;
        count = many ? reader.U8() : 1;
        if (senderActor < 1 || count > ProtocolConstants.MaxStatesPerMessage || (many && count < 2)) reader.Fail();
    }

    /// <summary>The varint index of a view: short for the sender's own views, the whole id for any other.</summary>
    public static uint ViewIndex(int viewId, int senderActor) =>
        senderActor > 0 && viewId > 0 && ProtocolConstants.ActorOfViewId(viewId) == senderActor
            ? (uint)(viewId % ProtocolConstants.ViewIdsPerActor) << 1
            : (uint)viewId << 1 | 1;

    /// <summary>The view id of an index from <paramref name="senderActor"/>; 0 for an index no view can have.</summary>
    public static int ViewIdOf(uint index, int senderActor)
    {
        var value = index >> 1;
        if ((index & 1) != 0) return value is > 0 and <= int.MaxValue ? (int)value : 0;
        if (value is 0 or >= ProtocolConstants.ViewIdsPerActor || senderActor is < 1 or > ProtocolConstants.MaxActorNumber) return 0;
        return senderActor * ProtocolConstants.ViewIdsPerActor + (int)value;
    }

    /// <summary>The grid position nearest <paramref name="position"/>; false when it lies off the grid (it then travels in full floats).</summary>
    public static bool TryPackPosition(Vector3 position, out ulong packed)
    {
        packed = 0;
        if (!IsFinite(position)) return false;
        var x = Cell(position.X - GridMin.X, HorizontalBits);
        var y = Cell(position.Y - GridMin.Y, VerticalBits);
        var z = Cell(position.Z - GridMin.Z, HorizontalBits);
        if (x < 0 || y < 0 || z < 0) return false;
        packed = (uint)x | (ulong)(uint)z << HorizontalBits | (ulong)(uint)y << (2 * HorizontalBits);
        return true;
    }

    public static Vector3 UnpackPosition(ulong packed)
    {
        const ulong horizontal = (1ul << HorizontalBits) - 1, vertical = (1ul << VerticalBits) - 1;
        var x = (float)(packed & horizontal);
        var z = (float)((packed >> HorizontalBits) & horizontal);
        var y = (float)((packed >> (2 * HorizontalBits)) & vertical);
        return GridMin + new Vector3(x, y, z) * PositionStep;
    }

    /// <summary>
    /// Smallest three: the index of the largest component (bits 30-31) and the other three, each within ±1/√2,
    /// in 10 bits. q and -q are one rotation: the largest is made positive and left out. A zero quaternion is the identity.
    /// </summary>
    public static uint PackRotation(Quaternion rotation)
    {
        var length = rotation.Length();
        var q = length > 1e-6f && float.IsFinite(length) ? rotation * (1f / length) : Quaternion.Identity;
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        var largest = 0;
        for (var i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        var sign = c[largest] < 0 ? -1f : 1f;
        var packed = (uint)largest << 30;
        var shift = 20;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            var level = (int)MathF.Round(c[i] * sign / LargestOther * RotationLevels) + RotationLevels;
            packed |= (uint)Math.Clamp(level, 0, 2 * RotationLevels) << shift;
            shift -= 10;
        }
        return packed;
    }

    public static Quaternion UnpackRotation(uint packed)
    {
        var largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        var sum = 0f;
        var shift = 20;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            // Levels past 2 * RotationLevels come only from a hostile sender; clamped, they still make a rotation.
            var level = Math.Min((int)((packed >> shift) & 0x3FF), 2 * RotationLevels);
            c[i] = (level - RotationLevels) * (LargestOther / RotationLevels);
            sum += c[i] * c[i];
            shift -= 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    /// <summary>True when a 16-bit float carries <paramref name="value"/> to within <paramref name="tolerance"/> (exactly, for small whole numbers).</summary>
    public static bool FitsHalf(float value, float tolerance)
    {
        var half = (float)(Half)value;
        return float.IsFinite(half) && MathF.Abs(half - value) <= tolerance;
    }

    private static int Cell(float offset, int bits)
    {
        var cell = MathF.Round(offset / PositionStep);
        return cell >= 0f && cell < 1 << bits ? (int)cell : -1;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}

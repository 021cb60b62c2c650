/*
 * Pins down the binary form of a single state entry and of the group header that precedes entries
 * in a batch. Most tests go through RoundTrip, which writes an entry, reads it back and also
 * returns its length, so that both precision and size are checked. Corrupt entries are built by
 * hand instead and must leave the reader failed. The byte counts asserted here follow from the
 * layout, so a change to the format has to change them too.
 */
using System.Numerics;
using Islefall.RoomService.Protocol;

namespace Islefall.RoomService.Tests;

public class StateWireTests
{
    /// <summary>
    /// Writer and reader must be given the same sender, because a view id in the sender's own range
    /// is written relative to it.
    /// </summary>
    private const int Sender = 7;
    /// <summary>
    /// The largest error a value may pick up by travelling as a 16-bit float; beyond it the value
    /// goes in 32 bits.
    /// </summary>
    private const float Tolerance = 1f / 1024f;

    /// <summary>
    /// Writes one entry and reads it back. The parameter exact is the number of leading values that
    /// must survive unchanged whatever the tolerance; the default of 1 protects the first.
    /// </summary>
    private static (int ViewId, Vector3 Position, Quaternion Rotation, float[] Values, int Bytes) RoundTrip(
        int viewId, Vector3 position, Quaternion rotation, float[] values, int exact = 1)
    {
        var writer = new PacketWriter();
        Assert.True(StateWire.TryWrite(writer, viewId, Sender, position, rotation, values, exact, Tolerance));
        var reader = new PacketReader(writer.Span);
        Span<float> read = stackalloc float[ProtocolConstants.MaxStateValues];
        StateWire.Read(ref reader, Sender, out var id, out var p, out var q, read, out var count);
        // Holds only if the reader used up exactly the bytes written, so a disagreement on length
        // fails here even when the fields look right.
        Assert.True(reader.IsCompleteAndValid);
        return (id, p, q, read[..count].ToArray(), writer.Length);
    }

    /// <summary>
    /// The last column says whether the position fits the packed grid. At steps of 1/64 the spans
    /// of 16384, 1024 and 16384 need 20, 16 and 20 bits, 56 in all, which is 7 bytes. The upper
    /// bounds are outside: 8192 itself already goes as floats.
    /// </summary>
    public static TheoryData<float, float, float, bool> Positions => new()
    {
        // The grid's corners, just inside.
        { -8192f, -256f, -8192f, true },
        { 8192f - 1f / 64f, 768f - 1f / 64f, 8192f - 1f / 64f, true },
        // The island's terrain square (centre -2306, 2872, half side 3200), its sea floor and the plane's altitude.
        { -5506f, -38f, -328f, true },
        { 894f, 420f, 6072f, true },
        { -2306.123f, 420f, 2872.987f, true },
        { 0.004f, 0.004f, -0.004f, true },
        // Off the grid: sent in full floats, exactly.
        { 8192f, 0f, 0f, false },
        { 0f, 768f, 0f, false },
        { 0f, -256.01f, 0f, false },
        { 0f, 0f, -9000.25f, false },
        { 1e7f, 3e5f, -1e7f, false },
    };

    /// <summary>
    /// One coordinate off the grid is enough to send all three as floats. That costs 12 bytes in
    /// place of 7, hence 18 against 13 in total, but loses nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Positions))]
    public void Positions_on_the_grid_are_within_half_a_step_and_off_it_exact(float x, float y, float z, bool onGrid)
    {
        var position = new Vector3(x, y, z);
        Assert.Equal(onGrid, StateWire.TryPackPosition(position, out _));
        var (_, read, _, _, bytes) = RoundTrip(1 * ProtocolConstants.ViewIdsPerActor * Sender + 1, position, Quaternion.Identity, []);
        if (onGrid)
        {
            Assert.InRange(MathF.Abs(read.X - x), 0f, StateWire.PositionStep / 2);
            Assert.InRange(MathF.Abs(read.Y - y), 0f, StateWire.PositionStep / 2);
            Assert.InRange(MathF.Abs(read.Z - z), 0f, StateWire.PositionStep / 2);
        }
        else Assert.Equal(position, read);
        // view 1 + head 1 + position + rotation 4
        Assert.Equal(onGrid ? 13 : 18, bytes);
    }

    /// <summary>
    /// Components in the order x, y, z, w.
    /// </summary>
    public static TheoryData<float, float, float, float> Rotations => new()
    {
        { 0f, 0f, 0f, 1f },
        { 0f, 0f, 0f, -1f },
        { 0f, 0.70710677f, 0f, 0.70710677f },
        { 0f, -0.70710677f, 0f, -0.70710677f },
        // Two and four components tied for largest.
        { 0.70710677f, 0.70710677f, 0f, 0f },
        { 0.5f, 0.5f, 0.5f, 0.5f },
        { -0.5f, 0.5f, -0.5f, 0.5f },
        // Nearly tied, the largest changing sides between q and -q.
        { 0.7071f, -0.7072f, 0.0001f, 0f },
        { 0.1f, 0.2f, 0.3f, 0.9f },
        { -0.1f, -0.2f, -0.3f, -0.9f },
        // Not unit length: only the direction counts.
        { 0f, 0f, 2f, 2f },
        { 1e-3f, 0f, 0f, 1e-3f },
        { 1e-5f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotations_come_back_as_the_same_turn_within_a_fifth_of_a_degree(float x, float y, float z, float w)
    {
        // Some inputs are not unit length, and the dot product below gives an angle only for unit
        // quaternions. The raw input is what gets sent, so the packing has to normalize by itself.
        var sent = Quaternion.Normalize(new Quaternion(x, y, z, w));
        var (_, _, read, _, _) = RoundTrip(Sender * ProtocolConstants.ViewIdsPerActor + 1, Vector3.Zero, new Quaternion(x, y, z, w), []);
        Assert.Equal(1f, read.Length(), 4);
        // q and -q are one rotation.
        var angle = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(sent, read)))) * 180f / MathF.PI;
        // The angle between two rotations is twice the arc cosine of |dot|. Min guards against a
        // dot product rounded to just over 1, for which Acos would return NaN.
        Assert.InRange(angle, 0f, 0.2f);
        // Both signs of one rotation travel as the same bits.
        Assert.Equal(StateWire.PackRotation(sent), StateWire.PackRotation(Quaternion.Negate(sent)));
    }

    /// <summary>
    /// A zero quaternion has no direction to keep, so it becomes the identity. The comparison is
    /// exact: an object that is not turned must not pick up a small tilt on the way.
    /// </summary>
    [Fact]
    public void The_identity_and_a_zero_quaternion_come_back_as_the_exact_identity()
    {
        Assert.Equal(Quaternion.Identity, StateWire.UnpackRotation(StateWire.PackRotation(Quaternion.Identity)));
        Assert.Equal(Quaternion.Identity, StateWire.UnpackRotation(StateWire.PackRotation(default)));
    }

    /// <summary>
    /// A 16-bit float has 11 significant bits, so whole numbers are exact up to 2048 and 2049 is
    /// not. Between 4 and 8 its steps are 1/256: 5.123457 would become 5.125, off by about 0.0015
    /// and over the tolerance of about 0.00098. 70000 is past its largest value, 65504.
    /// </summary>
    public static TheoryData<float, float, bool> Values => new()
    {
        // value, largest error allowed, travels in 16 bits
        { 0f, 0f, true },
        { 1f, 0f, true },
        { -1f, 0f, true },
        { 3.5f, 0f, true },
        { 25f, 0f, true },
        { 2048f, 0f, true },
        { 0.73421f, Tolerance, true },
        { -0.33333f, Tolerance, true },
        { 1.99999f, Tolerance, true },
        // Would move too far in 16 bits: exact in 32.
        { 5.123457f, 0f, false },
        { 100.37f, 0f, false },
        { 2049f, 0f, false },
        { 2_300_001f, 0f, false },
        { 70000f, 0f, false },
        { -1e30f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_go_in_16_bits_only_where_that_keeps_them(float value, float error, bool half)
    {
        // With exact at 0 the first value gets no special treatment, so the tolerance alone
        // decides its width.
        var (_, _, _, read, bytes) = RoundTrip(Sender * ProtocolConstants.ViewIdsPerActor + 1, Vector3.Zero, Quaternion.Identity, [value], exact: 0);
        Assert.InRange(MathF.Abs(read[0] - value), 0f, error);
        // 13 bytes of view, head, pose; a lone first value in 32 bits needs no mask.
        Assert.Equal(half ? 13 + 2 : 13 + 4, bytes);
    }

    /// <summary>
    /// 0.3 would pass the tolerance in 16 bits, so its four bytes here come from the exact setting
    /// alone. The other five values are exact in 16 bits, which is why the whole array can be
    /// compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(3.14159f)]
    [InlineData(1234.567f)]
    [InlineData(86_399.99f)]
    public void The_leading_clock_value_is_kept_exact(float clock)
    {
        float[] values = [clock, 3.5f, 0f, 1f, 0.25f, 25f];
        var (_, _, _, read, bytes) = RoundTrip(Sender * ProtocolConstants.ViewIdsPerActor + 1, Vector3.Zero, Quaternion.Identity, values);
        Assert.Equal(values, read);
        // The character's entry: 13 of view and pose, the clock in 4 (no mask: the head says it) and five values in 2.
        Assert.Equal(13 + 4 + 5 * 2, bytes);
    }

    /// <summary>
    /// A bad value costs only itself, while a bad position or rotation refuses the whole entry.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_value_that_is_not_a_number_is_sent_as_0_and_a_pose_that_is_not_is_not_sent(float bad)
    {
        var (_, _, _, read, _) = RoundTrip(Sender * ProtocolConstants.ViewIdsPerActor + 1, Vector3.Zero, Quaternion.Identity, [1f, bad]);
        Assert.Equal([1f, 0f], read);
        var writer = new PacketWriter();
        Assert.False(StateWire.TryWrite(writer, 1, Sender, new Vector3(bad, 0, 0), Quaternion.Identity, [], 1, Tolerance));
        Assert.False(StateWire.TryWrite(writer, 1, Sender, Vector3.Zero, new Quaternion(0, 0, 0, bad), [], 1, Tolerance));
        // A refused entry leaves no bytes behind, so the writer can go on to the next one.
        Assert.Equal(0, writer.Length);
    }

    /// <summary>
    /// The id goes as a varint of 7 bits per byte whose lowest bit tells the two forms apart: 0 for
    /// an index in the sender's range, 1 for a whole id. Index 63 becomes 126 and fits one byte;
    /// whole id 999 becomes 1999 and takes two.
    /// </summary>
    [Theory]
    [InlineData(Sender * ProtocolConstants.ViewIdsPerActor + 1, 1)]
    [InlineData(Sender * ProtocolConstants.ViewIdsPerActor + 63, 1)]
    [InlineData(Sender * ProtocolConstants.ViewIdsPerActor + 99_999, 3)]
    [InlineData(3, 1)]
    [InlineData(999, 2)]
    [InlineData(5_000, 2)]
    [InlineData(99_999, 3)]
    // Another actor's view (a transferable object taken over) and the highest possible id.
    [InlineData(8 * ProtocolConstants.ViewIdsPerActor + 1, 3)]
    [InlineData(ProtocolConstants.MaxActorNumber * ProtocolConstants.ViewIdsPerActor + 99_999, 5)]
    public void View_ids_are_short_for_the_senders_own_views_and_whole_for_any_other(int viewId, int indexBytes)
    {
        var (read, _, _, _, bytes) = RoundTrip(viewId, Vector3.Zero, Quaternion.Identity, []);
        Assert.Equal(viewId, read);
        // The other 12 bytes are the head (1), the packed position (7) and the rotation (4).
        Assert.Equal(indexBytes, bytes - 12);
    }

    /// <summary>
    /// Hand-made entries, each broken in one way. In the head byte the low five bits count the
    /// values, 0x20 marks a position in full floats, 0x40 a mask of the values sent in 32 bits, and
    /// 0x80 a first value in 32 bits without a mask. Mask 2 with one value points at a second value
    /// that does not exist.
    /// </summary>
    public static TheoryData<string, byte[]> Corrupt
    {
        get
        {
            // The default index 2 is the sender's own view 1, as the lowest bit is the form flag.
            static byte[] Entry(Action<PacketWriter> tail, uint index = 2, byte head = 0)
            {
                var w = new PacketWriter().VarU32(index).U8(head);
                tail(w);
                return w.ToArray();
            }
            // Seven position bytes and four rotation bytes, all zero, for the rows that are broken
            // elsewhere.
            var pose = (Action<PacketWriter>)(w => w.Bytes(0, 7).U32(0));
            return new TheoryData<string, byte[]>
            {
                { "own view 0", Entry(pose, index: 0) },
                { "own view past the actor's range", Entry(pose, index: (uint)ProtocolConstants.ViewIdsPerActor << 1) },
                { "whole view id 0", Entry(pose, index: 1) },
                { "both mask bits", Entry(w => { pose(w); w.VarU32(1).F32(1); }, head: 1 | 0x40 | 0x80) },
                { "17 values", Entry(w => { pose(w); for (var i = 0; i < 17; i++) w.F16((Half)1); }, head: 17) },
                { "half that is not a number", Entry(w => { pose(w); w.F16(Half.NaN); }, head: 1) },
                { "infinite half", Entry(w => { pose(w); w.F16(Half.PositiveInfinity); }, head: 1) },
                { "full value that is not a number", Entry(w => { pose(w); w.VarU32(1).F32(float.NaN); }, head: 1 | 0x40) },
                { "full position that is not a number", Entry(w => w.F32(0).F32(float.NegativeInfinity).F32(0).U32(0), head: 0x20) },
                { "mask past the values", Entry(w => { pose(w); w.VarU32(2).F16((Half)1); }, head: 1 | 0x40) },
                { "first value full without values", Entry(pose, head: 0x80) },
                { "varint past 32 bits", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x7F, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
                { "cut short", Entry(w => w.Bytes(0, 7).U8(0)) },
            };
        }
    }

    /// <summary>
    /// Read reports bad input through the reader's Failed flag and not by throwing, so a caller has
    /// to check it before using the results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_corrupt_entry_fails_the_reader(string what, byte[] entry)
    {
        var reader = new PacketReader(entry);
        Span<float> values = stackalloc float[ProtocolConstants.MaxStateValues];
        StateWire.Read(ref reader, Sender, out _, out _, out _, values, out _);
        Assert.True(reader.Failed, what);
    }

    /// <summary>
    /// Actors 127 and 128 lie on either side of what one 7-bit varint byte can hold; the ages and
    /// counts include their upper limits.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(127, StateWire.MaxGroupAge, 1)]
    [InlineData(128, 12, 2)]
    [InlineData(ProtocolConstants.MaxActorNumber, 300, ProtocolConstants.MaxStatesPerMessage)]
    public void Group_headers_round_trip(int actor, int age, int count)
    {
        var writer = new PacketWriter();
        StateWire.WriteGroupHeader(writer, actor, age, count);
        Assert.InRange(writer.Length, 3, StateWire.MaxGroupHeaderBytes);
        var reader = new PacketReader(writer.Span);
        StateWire.ReadGroupHeader(ref reader, out var readActor, out var readAge, out var readCount);
        Assert.True(reader.IsCompleteAndValid);
        Assert.Equal((actor, age, count), (readActor, readAge, readCount));
    }

    /// <summary>
    /// Cut to 16 bits, 70,000 would come out as 4,464 and make an old state look much newer. The
    /// count after it must come through untouched.
    /// </summary>
    [Fact]
    public void An_age_past_the_field_is_clamped_not_wrapped()
    {
        var writer = new PacketWriter();
        StateWire.WriteGroupHeader(writer, 3, 70_000, 1);
        var reader = new PacketReader(writer.Span);
        StateWire.ReadGroupHeader(ref reader, out _, out var age, out var count);
        Assert.Equal((StateWire.MaxGroupAge, 1), (age, count));
    }
}

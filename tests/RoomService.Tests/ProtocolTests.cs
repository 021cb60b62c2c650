/*
 * Pins the wire format of call arguments: what is written must read back the same, and damaged
 * bytes must be noticed. PacketWriter collects the bytes, and WireArguments then goes over them
 * with Read, Skip or TryReadInt. Read and Skip report bad input through the reader's
 * IsCompleteAndValid instead of throwing, so a caller has to look at it afterwards. Only the
 * writing side throws, on a value it has no wire type for.
 */
using System.Numerics;
using Islefall.RoomService.Protocol;

namespace Islefall.RoomService.Tests;

public class ProtocolTests
{
    public static TheoryData<object> WireValues => new()
    {
        true, false, (byte)0, (byte)255, 0, int.MinValue, int.MaxValue, -1.5f, float.MaxValue, "", "héllo, 世界",
        new Vector3(1, -2, 3.5f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), new WireTeam(2),
    };

    [Theory]
    [MemberData(nameof(WireValues))]
    public void Every_wire_type_round_trips_with_its_type(object value)
    {
        var writer = new PacketWriter();
        // The 7 after the value is a marker: if reading took too many or too few bytes for the
        // value, the 7 would not come back intact.
        WireArguments.Write(writer, new object?[] { value, 7 });
        var reader = new PacketReader(writer.Span);
        var args = WireArguments.Read(ref reader);
        Assert.True(reader.IsCompleteAndValid);
        Assert.Equal(2, args.Length);
        // The type is compared as well as the value, so a byte 0 that came back as an int 0 would
        // fail.
        Assert.Equal(value.GetType(), args[0].GetType());
        Assert.Equal(value, args[0]);
        Assert.Equal(7, args[1]);
    }

    /// <summary>
    /// Columns are the arguments, the index asked for, whether an int is there, and the value
    /// expected, which is 0 when none is found. In the second row seven arguments of mixed types
    /// must be stepped over to reach -7. In both found rows the int is the last argument; the test
    /// relies on this when it cuts off one byte.
    /// </summary>
    public static TheoryData<object?[], int, bool, int> IntsInPlace => new()
    {
        { new object?[] { 1, 2, 3 }, 2, true, 3 },
        { new object?[] { "name", new Vector3(1, 2, 3), Quaternion.Identity, true, (byte)4, new WireTeam(1), 2f, -7 }, 7, true, -7 },
        { new object?[] { "name", 5 }, 0, false, 0 },   // a string, not an int
        { new object?[] { 5f }, 0, false, 0 },          // a float, not an int
        { new object?[] { 1, 2 }, 2, false, 0 },        // past the last argument
        { new object?[] { 1, 2 }, -1, false, 0 },
        { new object?[0], 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(IntsInPlace))]
    public void An_int_argument_is_read_in_place_only_where_the_call_has_one(object?[] args, int index, bool found, int expected)
    {
        var writer = new PacketWriter();
        WireArguments.Write(writer, args);
        Assert.Equal(found, WireArguments.TryReadInt(writer.Span, index, out var value));
        Assert.Equal(expected, value);
        // Cut short, the int is not there to read.
        if (found) Assert.False(WireArguments.TryReadInt(writer.Span[..^1], index, out _));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1.5)]
    [InlineData(3L)]
    public void Unsupported_argument_types_are_refused_at_the_sender(object? value)
    {
        // There is no quiet narrowing: a double is not sent as a float, nor a long as an int, even
        // when the value would fit.
        Assert.Throws<ArgumentException>(() => WireArguments.Write(new PacketWriter(), new[] { value }));
    }

    [Fact]
    public void Every_truncation_of_a_valid_argument_list_is_detected()
    {
        var writer = new PacketWriter();
        WireArguments.Write(writer, new object?[] { 3, "name", new Vector3(1, 2, 3), Quaternion.Identity, true, (byte)4, new WireTeam(1), 2f });
        var full = writer.ToArray();
        // Tries each proper prefix, from no bytes at all to one byte short, so a cut inside a
        // value and a cut between two values are both covered.
        for (var length = 0; length < full.Length; length++)
        {
            var reader = new PacketReader(full.AsSpan(0, length));
            WireArguments.Skip(ref reader);
            Assert.False(reader.IsCompleteAndValid, $"truncated to {length} bytes passed");
            var readBack = new PacketReader(full.AsSpan(0, length));
            WireArguments.Read(ref readBack);
            Assert.False(readBack.IsCompleteAndValid);
        }
    }

    [Theory]
    [InlineData(new byte[] { 1, 4, 0, 0, 0xC0, 0x7F })]          // float NaN
    [InlineData(new byte[] { 1, 4, 0, 0, 0x80, 0x7F })]          // float +infinity
    [InlineData(new byte[] { 1, 1, 2 })]                          // bool that is neither 0 nor 1
    [InlineData(new byte[] { 1, 9, 0 })]                          // unknown type tag
    [InlineData(new byte[] { 1, 5, 2, 0, 0xC3, 0x28 })]          // string that is not UTF-8
    [InlineData(new byte[] { 17 })]                               // more arguments than allowed
    public void Garbled_arguments_fail_both_the_check_and_the_read(byte[] data)
    {
        // Skip and Read go over the bytes separately, so each gets a fresh reader and must reject
        // the data by itself. The reader is passed by ref so that its verdict can be read here
        // after the call.
        var skip = new PacketReader(data);
        WireArguments.Skip(ref skip);
        Assert.False(skip.IsCompleteAndValid);
        var read = new PacketReader(data);
        WireArguments.Read(ref read);
        Assert.False(read.IsCompleteAndValid);
    }

    [Fact]
    public void Random_bytes_never_throw_from_the_readers()
    {
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        // Nothing is asserted, as an exception is what fails the test.
        var random = new Random(1234);
        var buffer = new byte[64];
        for (var i = 0; i < 20_000; i++)
        {
            random.NextBytes(buffer);
            var length = random.Next(buffer.Length);
            var reader = new PacketReader(buffer.AsSpan(0, length));
            WireArguments.Read(ref reader);
            // Reading goes on even if the argument list was already bad, since further reads on a
            // failed reader must not throw either.
            reader.Str(16);
            reader.Vec3();
        }
    }
}

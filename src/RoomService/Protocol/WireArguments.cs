using System.Numerics;

namespace Islefall.RoomService.Protocol;

/// <summary>
/// RPC arguments on the wire: a count, then per argument a type tag and its value. Only the types the game
/// sends are allowed, so a receiver can decode without knowing the method.
/// </summary>
public static class WireArguments
{
    private const byte BoolTag = 1;
    private const byte ByteTag = 2;
    private const byte IntTag = 3;
    private const byte FloatTag = 4;
    private const byte StringTag = 5;
    private const byte VectorTag = 6;
    private const byte RotationTag = 7;
    private const byte TeamTag = 8;

    /// <summary>True for a CLR value that the wire can carry.</summary>
    public static bool IsSupported(object? value) =>
        value is bool or byte or int or float or string or Vector3 or Quaternion or WireTeam;

    /// <summary>
    /// Writes the count and every argument. Returns false (with the writer in an undefined state) when a
    /// string is longer than the wire allows; throws for an unsupported value, a programming error of the caller.
    /// </summary>
    public static bool TryWrite(PacketWriter writer, ReadOnlySpan<object?> args)
    {
        foreach (var arg in args)
            if (arg is string text && System.Text.Encoding.UTF8.GetByteCount(text) > ProtocolConstants.MaxStringArgumentBytes)
                return false;
        Write(writer, args);
        return true;
    }

    /// <summary>Writes the count and every argument; throws for an unsupported value (a programming error of the caller).</summary>
    public static void Write(PacketWriter writer, ReadOnlySpan<object?> args)
    {
        if (args.Length > ProtocolConstants.MaxRpcArguments)
            throw new ArgumentException($"At most {ProtocolConstants.MaxRpcArguments} RPC arguments.", nameof(args));
        writer.U8((byte)args.Length);
        foreach (var arg in args)
        {
            switch (arg)
            {
                case bool b: writer.U8(BoolTag).Bool(b); break;
                case byte u: writer.U8(ByteTag).U8(u); break;
                case int i: writer.U8(IntTag).I32(i); break;
                case float f: writer.U8(FloatTag).F32(f); break;
                case string s: writer.U8(StringTag).Str(s); break;
                case Vector3 v: writer.U8(VectorTag).Vec3(v); break;
                case Quaternion q: writer.U8(RotationTag).Quat(q); break;
                case WireTeam t: writer.U8(TeamTag).U8(t.Value); break;
                default:
                    throw new ArgumentException($"RPC argument of type {arg?.GetType().Name ?? "null"} cannot be sent.", nameof(args));
            }
        }
    }

    /// <summary>Checks the arguments without allocating; the reader fails on any malformed value.</summary>
    public static void Skip(ref PacketReader reader)
    {
        var count = reader.U8();
        if (count > ProtocolConstants.MaxRpcArguments) reader.Fail();
        for (var i = 0; i < count && !reader.Failed; i++) SkipOne(ref reader);
    }

    /// <summary>
    /// The int at <paramref name="index"/> of arguments in wire form (a count, then the arguments, as
    /// <see cref="Write"/> puts them), read without allocating; false when there is no int there.
    /// </summary>
    public static bool TryReadInt(ReadOnlySpan<byte> args, int index, out int value)
    {
        value = 0;
        var reader = new PacketReader(args);
        var count = reader.U8();
        if (reader.Failed || index < 0 || index >= count || count > ProtocolConstants.MaxRpcArguments) return false;
        for (var i = 0; i < index && !reader.Failed; i++) SkipOne(ref reader);
        if (reader.Failed || reader.U8() != IntTag) return false;
        var read = reader.I32();
        if (reader.Failed) return false;
        value = read;
        return true;
    }

    private static void SkipOne(ref PacketReader reader)
    {
        switch (reader.U8())
        {
            case BoolTag: reader.Bool(); break;
            case ByteTag: reader.U8(); break;
            case IntTag: reader.I32(); break;
            case FloatTag: reader.F32(); break;
            case StringTag: reader.SkipStr(ProtocolConstants.MaxStringArgumentBytes); break;
            case VectorTag: reader.Vec3(); break;
            case RotationTag: reader.Quat(); break;
            case TeamTag: reader.U8(); break;
            default: reader.Fail(); break;
        }
    }

    /// <summary>Reads the arguments; check <see cref="PacketReader.Failed"/> afterwards.</summary>
    public static object[] Read(ref PacketReader reader)
    {
        var count = reader.U8();
        if (count > ProtocolConstants.MaxRpcArguments)
        {
            reader.Fail();
            return [];
        }
        var args = count == 0 ? [] : new object[count];
        for (var i = 0; i < count && !reader.Failed; i++)
        {
            args[i] = reader.U8() switch
            {
                BoolTag => reader.Bool(),
                ByteTag => reader.U8(),
                IntTag => reader.I32(),
                FloatTag => reader.F32(),
                StringTag => reader.Str(ProtocolConstants.MaxStringArgumentBytes),
                VectorTag => reader.Vec3(),
                RotationTag => reader.Quat(),
                TeamTag => new WireTeam(reader.U8()),
                _ => Invalid(ref reader),
            };
        }
        return args;
    }

    private static object Invalid(ref PacketReader reader)
    {
        reader.Fail();
        return false;
    }
}

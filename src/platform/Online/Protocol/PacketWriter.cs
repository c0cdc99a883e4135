using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Countersteer.Online.Protocol;

/// <summary>
/// Builds one message in a buffer it owns and reuses, so steady sending allocates nothing. Writing past the
/// capacity is a fault of the writer's (not of a peer) rather than a silent grow: the capacity is the protocol's limit
/// for that message.
/// </summary>
internal sealed class PacketWriter
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _buffer;

    public PacketWriter(int capacity) => _buffer = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    /// <summary>Starts a new message with the header.</summary>
    public PacketWriter Begin(MessageType type)
    {
        Length = 0;
        WriteByte(Wire.Version);
        WriteByte((byte)type);
        return this;
    }

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteVector3(Vector3 v)
    {
        WriteSingle(v.X);
        WriteSingle(v.Y);
        WriteSingle(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteSingle(q.X);
        WriteSingle(q.Y);
        WriteSingle(q.Z);
        WriteSingle(q.W);
    }

    /// <summary>Writes a length-prefixed UTF-8 string; callers check <see cref="FitsOnWire"/> first.</summary>
    /// <summary>A length byte, then the bytes.</summary>
    public void WriteBlob(ReadOnlySpan<byte> value)
    {
        if (value.Length > byte.MaxValue) throw new ArgumentException($"a blob of {value.Length} bytes does not fit a length byte");
        WriteByte((byte)value.Length);
        value.CopyTo(Reserve(value.Length));
    }

    public void WriteString(string value)
    {
        if (!FitsOnWire(value)) throw new ProtocolException($"a string of {value.Length} characters does not fit a message");
        int count = s_strictUtf8.GetByteCount(value);
        WriteByte((byte)count);
        s_strictUtf8.GetBytes(value, Reserve(count));
    }

    /// <summary>Whether <paramref name="value"/> can be sent at all: valid UTF-16 and at most 255 bytes of UTF-8.</summary>
    public static bool FitsOnWire(string value)
    {
        if (value.Length > Wire.MaxStringBytes) return false;
        try
        {
            return s_strictUtf8.GetByteCount(value) <= Wire.MaxStringBytes;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }

    private Span<byte> Reserve(int count)
    {
        if (Length + count > _buffer.Length)
            throw new InvalidOperationException($"a message larger than its limit of {_buffer.Length} bytes");
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}

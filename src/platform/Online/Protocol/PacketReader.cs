using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Countersteer.Online.Protocol;

/// <summary>
/// Reads one received message. Every read checks the bytes left first, and a string's length byte is checked
/// against both the bytes left and the caller's limit, so no length field is ever trusted.
/// </summary>
internal ref struct PacketReader
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public PacketReader(ReadOnlySpan<byte> data) => _data = data;

    public readonly int Remaining => _data.Length - _position;

    /// <summary>Checks the version byte and returns the message type.</summary>
    public MessageType ReadHeader()
    {
        byte version = ReadByte();
        if (version != Wire.Version) throw new ProtocolException($"protocol version {version}, expected {Wire.Version}");
        return (MessageType)ReadByte();
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool()
    {
        byte b = ReadByte();
        return b switch
        {
            0 => false,
            1 => true,
            _ => throw new ProtocolException($"flag byte {b} is neither 0 nor 1"),
        };
    }

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public double ReadDouble()
    {
        double v = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        if (!double.IsFinite(v)) throw new ProtocolException("a time that is not a finite number");
        return v;
    }

    public float ReadSingle()
    {
        float v = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        if (!float.IsFinite(v)) throw new ProtocolException("a value that is not a finite number");
        return v;
    }

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Quaternion ReadQuaternion() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    /// <summary>A length-prefixed UTF-8 string of at most <paramref name="maxBytes"/> bytes; invalid UTF-8 is an error.</summary>
    /// <summary>A length byte, then at most <paramref name="maxBytes"/> bytes.</summary>
    public byte[] ReadBlob(int maxBytes)
    {
        int length = ReadByte();
        if (length > maxBytes) throw new ProtocolException($"{length} bytes of data, more than {maxBytes}", OnlineError.OversizedMessage);
        return Take(length).ToArray();
    }

    public string ReadString(int maxBytes = Wire.MaxStringBytes)
    {
        int length = ReadByte();
        if (length > maxBytes) throw new ProtocolException($"a string of {length} bytes, more than {maxBytes}");
        var bytes = Take(length);
        try
        {
            return s_strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("a string that is not valid UTF-8");
        }
    }

    /// <summary>Trailing bytes mean the sender and the reader disagree on the layout.</summary>
    public readonly void ExpectEnd()
    {
        if (Remaining != 0) throw new ProtocolException($"{Remaining} unexpected bytes at the end of the message");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (Remaining < count) throw new ProtocolException($"message ends early: {count} bytes wanted, {Remaining} left");
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }
}

using System.Buffers.Binary;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// A colour kept as a string value: Base64 of a tag byte 0 (a float array) followed by r, g, b and a as
/// little-endian 32-bit floats — 17 bytes, 24 characters.
/// </summary>
public static class ColorPrefString
{
    private const byte FloatArrayTag = 0;
    private const string FloatArrayTypeName = "Float";

    /// <summary>The stored text of a colour.</summary>
    public static string Encode(Color color)
    {
        Span<byte> bytes = stackalloc byte[17];
        bytes[0] = FloatArrayTag;
        BinaryPrimitives.WriteSingleLittleEndian(bytes[1..], color.r);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[5..], color.g);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[9..], color.b);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[13..], color.a);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Stores a colour under a key; false when the store rejects the write.</summary>
    public static bool Write(string key, Color color) =>
        ProfileStore.SetString(key, Encode(color)) == ProfileWriteResult.Stored;

    /// <summary>
    /// The colour under a key; (0, 0, 0, 0) when the key is absent or the value unusable. A value that is not
    /// Base64 at all throws, ending the reading step.
    /// </summary>
    public static Color Read(string key)
    {
        if (!ProfileStore.HasKey(key)) return new Color(0, 0, 0, 0);
        return Decode(key, ProfileStore.GetString(key));
    }

    /// <summary>Decodes a stored text; <paramref name="key"/> names it in the errors.</summary>
    public static Color Decode(string key, string text)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"The colour stored under '{key}' is not Base64 text: {e.Message}", e);
        }
        int n = bytes.Length;
        if ((n - 1) % 4 != 0)
        {
            Debug.LogError("Corrupt preference file for " + key);
            return new Color(0, 0, 0, 0);
        }
        if (bytes[0] != FloatArrayTag)
        {
            Debug.LogError(key + " is not a " + FloatArrayTypeName + " array");
            return new Color(0, 0, 0, 0);
        }
        int floats = (n - 1) / 4;
        if (floats < 4) return new Color(0, 0, 0, 0);
        var span = bytes.AsSpan(1);
        return new Color(
            BinaryPrimitives.ReadSingleLittleEndian(span),
            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[12..]));
    }
}

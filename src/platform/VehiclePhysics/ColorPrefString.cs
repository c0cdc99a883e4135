using System.Buffers.Binary;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// A colour kept in the profile as a string: a tagged float array (tag byte 0, then r, g, b, a as
/// little-endian singles) in Base64. White is "AAAAgD8AAIA/AACAPwAAgD8=".
/// </summary>
public static class ColorPrefString
{
    private const byte FloatArrayTag = 0;
    private const string ArrayTypeName = "Float";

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
    /// The colour under a key; (0, 0, 0, 0) when absent or unusable. A value that is not Base64 at all
    /// throws, so the reading step ends with the error in the log.
    /// </summary>
    public static Color Read(string key)
    {
        if (!ProfileStore.HasKey(key)) return Color.clear;
        return Decode(key, ProfileStore.GetString(key));
    }

    /// <summary>Decodes a stored text; <paramref name="key"/> names it in the log lines.</summary>
    public static Color Decode(string key, string text)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"Colour preference '{key}' is not Base64 text: {e.Message}", e);
        }
        int n = bytes.Length;
        if (n == 0 || (n - 1) % 4 != 0)
        {
            Debug.LogError("Corrupt preference file for " + key);
            return Color.clear;
        }
        if (bytes[0] != FloatArrayTag)
        {
            Debug.LogError(key + " is not a " + ArrayTypeName + " array");
            return Color.clear;
        }
        if ((n - 1) / 4 < 4) return Color.clear;
        var span = bytes.AsSpan(1);
        return new Color(
            BinaryPrimitives.ReadSingleLittleEndian(span),
            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[12..]));
    }
}

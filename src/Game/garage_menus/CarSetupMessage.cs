using System.Buffers.Binary;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// A networked car's look as its owner set it up, sent once after the car's creation: paint, wheel set, camber
/// and suspension. 33 bytes, little-endian; a reader refuses anything out of range.
/// </summary>
public readonly record struct CarSetupMessage(Color Paint, int WheelSet, float FrontCamber, float RearCamber, float FrontSuspension, float RearSuspension)
{
    public const int Size = 33;
    private const float MaxCamber = 30f;
    private const float MaxSuspension = 2f;

    public void Write(Span<byte> to)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to[0..], Paint.r);
        BinaryPrimitives.WriteSingleLittleEndian(to[4..], Paint.g);
        BinaryPrimitives.WriteSingleLittleEndian(to[8..], Paint.b);
        BinaryPrimitives.WriteSingleLittleEndian(to[12..], Paint.a);
        to[16] = (byte)Math.Clamp(WheelSet, 0, 255);
        BinaryPrimitives.WriteSingleLittleEndian(to[17..], FrontCamber);
        BinaryPrimitives.WriteSingleLittleEndian(to[21..], RearCamber);
        BinaryPrimitives.WriteSingleLittleEndian(to[25..], FrontSuspension);
        BinaryPrimitives.WriteSingleLittleEndian(to[29..], RearSuspension);
    }

    /// <summary>Reads a set-up; false with the reason when the data is the wrong size or a value is out of range.</summary>
    public static bool TryRead(ReadOnlySpan<byte> from, out CarSetupMessage setup, out string error)
    {
        setup = default;
        if (from.Length != Size)
        {
            error = $"{from.Length} bytes, not {Size}";
            return false;
        }
        var paint = new Color(F(from, 0), F(from, 4), F(from, 8), F(from, 12));
        float fc = F(from, 17), rc = F(from, 21), fs = F(from, 25), rs = F(from, 29);
        if (!InRange(paint.r, 0f, 1f) || !InRange(paint.g, 0f, 1f) || !InRange(paint.b, 0f, 1f) || !InRange(paint.a, 0f, 1f))
            error = "a paint channel outside 0 to 1";
        else if (!InRange(fc, -MaxCamber, MaxCamber) || !InRange(rc, -MaxCamber, MaxCamber))
            error = $"a camber outside ±{MaxCamber}°";
        else if (!InRange(fs, 0f, MaxSuspension) || !InRange(rs, 0f, MaxSuspension))
            error = $"a suspension distance outside 0 to {MaxSuspension}";
        else
        {
            setup = new CarSetupMessage(paint, from[16], fc, rc, fs, rs);
            error = "";
            return true;
        }
        return false;
    }

    private static float F(ReadOnlySpan<byte> from, int at) => BinaryPrimitives.ReadSingleLittleEndian(from[at..]);

    private static bool InRange(float v, float min, float max) => float.IsFinite(v) && v >= min && v <= max;
}

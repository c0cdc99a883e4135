namespace Countersteer.Engine;

/// <summary>
/// What a picture from outside may cost: its sides and the bytes its samples take while decoding.
/// Checked on the header, before anything is decoded.
/// </summary>
public static class PictureBudget
{
    /// <summary>Longest side accepted.</summary>
    public const int MaxSide = 4096;

    /// <summary>Most bytes of decoded samples: a 4096 × 4096 picture at 8 bits a channel.</summary>
    public const long MaxDecodedBytes = 64L << 20;

    /// <summary>Null when a picture of this size fits, else what is wrong.</summary>
    internal static string? Check(PictureHeader header)
    {
        if (header.Width <= 0 || header.Height <= 0)
            return $"picture is {header.Width}×{header.Height}, which has no pixels";
        if (header.Width > MaxSide || header.Height > MaxSide)
            return $"picture is {header.Width}×{header.Height}, larger than {MaxSide}×{MaxSide}";
        // Pixels are kept as four 8-bit channels; 16-bit channels and progressive JPEG coefficients take two bytes a sample while decoding.
        long bytes = (long)header.Width * header.Height * 4 * header.BytesPerSampleWhileDecoding;
        if (bytes > MaxDecodedBytes)
            return $"picture is {header.Width}×{header.Height}{(header.BytesPerSampleWhileDecoding > 1 ? $" with {header.Detail}" : "")}, " +
                   $"{bytes >> 20} MB decoded, more than {MaxDecodedBytes >> 20} MB";
        return null;
    }
}

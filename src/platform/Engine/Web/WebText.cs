using System.Text;

namespace Countersteer.Engine;

/// <summary>Turns a downloaded body into text by its charset; one that cannot be used is read as UTF-8.</summary>
internal static class WebText
{
    /// <param name="problem">Why the asked charset was not used, or null.</param>
    public static string Decode(byte[] body, string? charset, out string? problem)
    {
        problem = null;
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            var asked = EncodingFor(charset);
            if (asked is null) problem = $"names the charset '{charset}', which is not read here; it was read as UTF-8";
            else encoding = asked;
        }
        if (body.Length == 0) return "";
        string text;
        try
        {
            text = encoding.GetString(body);
        }
        catch (Exception e) when (e is ArgumentException or DecoderFallbackException)
        {
            text = Encoding.UTF8.GetString(body);
        }
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    // UTF-7 can hide markup in plain letters and is refused by the runtime; everything unknown counts the same.
    private static Encoding? EncodingFor(string charset)
    {
        try
        {
            var e = Encoding.GetEncoding(charset.Trim(), EncoderFallback.ReplacementFallback, DecoderFallback.ReplacementFallback);
            return e.CodePage == 65000 ? null : e;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PlatformNotSupportedException)
        {
            return null;
        }
    }
}

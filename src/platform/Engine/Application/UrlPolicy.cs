namespace Countersteer.Engine;

/// <summary>Which links the game may hand to the system.</summary>
public static class UrlPolicy
{
    /// <summary>The schemes opened: web pages and store pages.</summary>
    public static readonly IReadOnlyList<string> OpenableSchemes = new[] { "http", "https", "market" };

    /// <summary>The link, blanks escaped, when its scheme may be opened; otherwise null with the reason.</summary>
    public static string? CheckOpenable(string? url, out string? reason)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute address";
            return null;
        }
        if (!OpenableSchemes.Contains(uri.Scheme))
        {
            reason = $"only {string.Join(", ", OpenableSchemes)} links are opened";
            return null;
        }
        reason = null;
        // Handed on as written, with blanks and control characters escaped so it stays one argument.
        var sb = new System.Text.StringBuilder();
        foreach (char c in url.Trim())
        {
            if (c <= ' ' || c == '\u007F') sb.Append('%').Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The web page of a store link ("market://details?id=X" → the store's https page); other links unchanged.</summary>
    public static string StoreLinkToWeb(string url)
    {
        const string market = "market://details";
        return url.StartsWith(market, StringComparison.OrdinalIgnoreCase)
            ? "https://play.google.com/store/apps/details" + url[market.Length..]
            : url;
    }
}

using System.Globalization;
using System.Text.Json;

namespace Countersteer.Engine;

/// <summary>
/// Writes a snapshot of the profile whole: to a temporary file, flushed to the disk, then renamed over the profile,
/// so a crash leaves either the previous or the new complete file. Runs on a worker thread.
/// </summary>
internal static class ProfileFileWriter
{
    public const int Version = 1;

    /// <summary>Null when written, else why not.</summary>
    public static string? Write(string path, KeyValuePair<string, object>[] values)
    {
        var tmp = path + ".tmp";
        try
        {
            if (Directory.Exists(tmp)) return $"'{Path.GetFileName(tmp)}' is a folder, so nothing can be written in its place";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(Serialise(values));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static byte[] Serialise(KeyValuePair<string, object>[] values)
    {
        Array.Sort(values, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartArray("entries");
            foreach (var (k, v) in values)
            {
                w.WriteStartObject();
                w.WriteString("key", k);
                switch (v)
                {
                    case int i: w.WriteString("type", "int"); w.WriteNumber("value", i); break;
                    case float f:
                        w.WriteString("type", "float");
                        // Text keeps NaN and infinities, which JSON numbers cannot hold.
                        w.WriteString("value", f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    case string s: w.WriteString("type", "string"); w.WriteString("value", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}

using System.Globalization;
using System.Text.Json;

namespace Countersteer.Engine;

/// <summary>
/// Writes a snapshot of the profile whole: streamed to a temporary file, flushed to the disk, then renamed over the
/// profile, so a crash leaves either the previous or the new complete file. The text goes out as it is made, a few
/// dozen kilobytes at a time, so a save of a large profile costs little more memory than its largest value.
/// Runs on the saver's thread.
/// </summary>
internal static class ProfileFileWriter
{
    public const int Version = 1;

    /// <summary>Text gathered before it goes to the file.</summary>
    private const int ChunkBytes = 64 << 10;

    /// <summary>Null when written, else why not.</summary>
    public static string? Write(string path, string tmp, KeyValuePair<string, object>[] values)
    {
        try
        {
            if (Directory.Exists(tmp)) return $"'{Path.GetFileName(tmp)}' is a folder, so nothing can be written in its place";
            try
            {
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, ChunkBytes, FileOptions.None))
                {
                    Serialise(fs, values);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(tmp, path, overwrite: true);
            }
            catch
            {
                // A part written (a full disk) is of no use to anyone.
                if (File.Exists(tmp)) File.Delete(tmp);
                throw;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static void Serialise(Stream to, KeyValuePair<string, object>[] values)
    {
        Array.Sort(values, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        using var w = new Utf8JsonWriter(to, new JsonWriterOptions { Indented = true });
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
                case float f: w.WriteString("type", "float"); WriteFloat(w, f); break;
                case string s: w.WriteString("type", "string"); w.WriteString("value", s); break;
            }
            w.WriteEndObject();
            if (w.BytesPending >= ChunkBytes) w.Flush();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    // Text keeps NaN and infinities, which JSON numbers cannot hold.
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        Span<char> text = stackalloc char[32];
        f.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        w.WriteString("value", text[..length]);
    }
}

using System.Text.Json;
using Countersteer.Engine;

namespace Countersteer.AdsSdk;

/// <summary>The player's consent choice, kept by the consent SDK in a file of its own (or in memory).</summary>
internal sealed class ConsentStore
{
    public const string FileName = "consent.json";
    private readonly string? _path;

    private sealed record Saved(bool Answered, bool Consent);

    public ConsentStore(string? directory, Log log)
    {
        if (directory is null) return;
        _path = Path.Combine(directory, FileName);
        if (!File.Exists(_path)) return;
        try
        {
            var saved = JsonSerializer.Deserialize<Saved>(File.ReadAllText(_path));
            if (saved is null) throw new JsonException("empty file");
            Answered = saved.Answered;
            Consent = saved.Consent;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            var aside = _path + ".unreadable";
            File.Move(_path, aside, overwrite: true);
            log.Warning($"Consent choice file '{_path}' is unreadable ({e.Message}); moved to '{aside}', the player will be asked again.");
        }
    }

    public bool Answered { get; private set; }
    public bool Consent { get; private set; }

    public void Save(bool consent)
    {
        Answered = true;
        Consent = consent;
        if (_path is null) return;
        var temp = _path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            JsonSerializer.Serialize(stream, new Saved(true, consent));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, _path, overwrite: true);
    }
}

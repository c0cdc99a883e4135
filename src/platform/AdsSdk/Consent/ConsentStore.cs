using System.Text.Json;
using Countersteer.Engine;

namespace Countersteer.AdsSdk;

/// <summary>
/// The player's consent choice, kept by the consent SDK in a file of its own (or in memory). A file that cannot be
/// read counts as no answer, so the player is asked again; nothing about it stops the game.
/// </summary>
internal sealed class ConsentStore
{
    public const string FileName = "consent.json";
    /// <summary>Largest consent file read: the real one is a few dozen bytes.</summary>
    public const int MaxFileBytes = 64 << 10;
    private readonly string? _path;
    private readonly Log _log;
    private bool _saveFailed;

    private sealed record Saved(bool Answered, bool Consent);

    public ConsentStore(string? directory, Log log)
    {
        _log = log;
        if (directory is null) return;
        _path = Path.Combine(directory, FileName);
        if (!File.Exists(_path)) return;
        try
        {
            var info = new FileInfo(_path);
            if (info.Length > MaxFileBytes) throw new JsonException($"{info.Length} bytes, more than a consent file holds");
            var saved = JsonSerializer.Deserialize<Saved>(File.ReadAllBytes(_path));
            if (saved is null) throw new JsonException("empty file");
            Answered = saved.Answered;
            Consent = saved.Consent;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SetAside(e.Message);
        }
    }

    private void SetAside(string reason)
    {
        var aside = _path + ".unreadable";
        try
        {
            File.Move(_path!, aside, overwrite: true);
            _log.Warning($"Consent choice file '{_path}' is unreadable ({reason}); moved to '{aside}', the player will be asked again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Consent choice file '{_path}' is unreadable ({reason}) and could not be moved aside ({e.Message}); the player will be asked again.");
        }
    }

    public bool Answered { get; private set; }
    public bool Consent { get; private set; }

    public void Save(bool consent)
    {
        Answered = true;
        Consent = consent;
        if (_path is null) return;
        // One name per process: two games on one folder never write into each other's temporary file.
        var temp = _path + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                JsonSerializer.Serialize(stream, new Saved(true, consent));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The answer still holds for this session; say once that it will not be remembered.
            if (_saveFailed) return;
            _saveFailed = true;
            _log.Warning($"Consent choice could not be saved to '{_path}' ({e.Message}); it holds until the game ends.");
        }
    }
}

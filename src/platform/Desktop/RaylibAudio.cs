using Countersteer.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>Raylib's audio device, or silence when none opens (as under a virtual screen).</summary>
public sealed class RaylibAudio : IDisposable
{
    public const string NoDeviceWarning = "No audio device could be opened; the game runs silent.";

    private RaylibAudio(bool ready) => IsReady = ready;

    /// <summary>False when the game runs silent.</summary>
    public bool IsReady { get; private set; }

    public static RaylibAudio Open(Log log)
    {
        bool ready;
        try
        {
            // The warning below replaces raylib's and the sound library's own complaints.
            RL.SetTraceLogLevel(TraceLogLevel.None);
            ready = NativeStderr.Muted(() =>
            {
                RL.InitAudioDevice();
                return RL.IsAudioDeviceReady();
            });
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!ready) log.Warning(NoDeviceWarning);
        return new RaylibAudio(ready);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        IsReady = false;
        RL.CloseAudioDevice();
    }
}

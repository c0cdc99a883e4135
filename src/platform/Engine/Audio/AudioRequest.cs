namespace Countersteer.Engine;

/// <summary>What a device was asked to do, as recorded headless.</summary>
public enum AudioCommand { Start, Stop, Update, MasterVolume }

/// <summary>One recorded request: the command and the voice's state at that moment.</summary>
public readonly record struct AudioRequest(AudioCommand command, string clip, string source, bool oneShot, float volume, float pitch, bool loop, bool paused);

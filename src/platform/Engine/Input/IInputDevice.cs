using System.Text;

namespace Countersteer.Engine;

/// <summary>A source of raw input (the window's keyboard, mouse and touch screen, or a script in tests).</summary>
public interface IInputDevice
{
    /// <summary>
    /// Writes this frame's device state into <paramref name="into"/>. Held keys, buttons and the pointer position
    /// still hold the last frame's values; scroll, typed characters and the touch list arrive empty.
    /// </summary>
    void Poll(RawInput into);
}

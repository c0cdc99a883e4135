using System.Numerics;
using System.Text;

namespace Countersteer.Engine;

/// <summary>
/// The raw device state of one frame: what is held now, where the pointer is, and what arrived since the
/// last frame. A backend fills it in <see cref="IInputDevice.Poll"/>; the input service derives
/// presses, releases, axes and touch phases from consecutive snapshots.
/// </summary>
public sealed class RawInput
{
    private readonly bool[] _keys = new bool[KeyCodes.Count];
    private readonly bool[] _taps = new bool[KeyCodes.Count];

    /// <summary>Keys held down now (mouse buttons go in <see cref="mouseButtons"/>).</summary>
    public bool this[KeyCode key]
    {
        get => (uint)key < (uint)_keys.Length && !KeyCodes.IsMouse(key) && _keys[(int)key];
        set
        {
            if ((uint)key < (uint)_keys.Length && !KeyCodes.IsMouse(key)) _keys[(int)key] = value;
        }
    }

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 mousePosition;
    /// <summary>Left, right and middle buttons held down now.</summary>
    public readonly bool[] mouseButtons = new bool[3];
    /// <summary>Wheel notches turned since the last frame; positive is away from the player.</summary>
    public float scrollDelta;
    /// <summary>The device has a touch screen (the mouse then stops acting as finger 0).</summary>
    public bool touchScreen;
    /// <summary>Fingers on the screen now.</summary>
    public readonly List<RawTouch> touches = new();
    /// <summary>
    /// What was typed since the last frame, in the order it came: printable characters, and
    /// <see cref="BackspaceTyped"/> or <see cref="ReturnTyped"/> for each press of those keys.
    /// </summary>
    public readonly StringBuilder typed = new();

    /// <summary>Stands for one Backspace press in <see cref="typed"/>.</summary>
    public const char BackspaceTyped = '\b';
    /// <summary>Stands for one Return (or keypad Enter) press in <see cref="typed"/>.</summary>
    public const char ReturnTyped = '\n';

    /// <summary>Puts one press of an editing key (Backspace, Return, keypad Enter) into <see cref="typed"/> at its place; other keys type nothing.</summary>
    public void TypeKey(KeyCode key)
    {
        if (key == KeyCode.Backspace) typed.Append(BackspaceTyped);
        else if (key is KeyCode.Return or KeyCode.KeypadEnter) typed.Append(ReturnTyped);
    }

    /// <summary>
    /// Records a key or mouse button (<see cref="KeyCode.Mouse0"/> and up) that was pressed and released again since
    /// the last frame: the input service reports it held for this one frame, so the press is not lost.
    /// </summary>
    public void Tap(KeyCode key)
    {
        if ((uint)key < (uint)_taps.Length) _taps[(int)key] = true;
    }

    /// <summary>Whether a key or mouse button was pressed and released since the last frame.</summary>
    public bool Tapped(KeyCode key) => (uint)key < (uint)_taps.Length && _taps[(int)key];

    /// <summary>Forgets the taps (they last one frame, as scroll and typed characters do).</summary>
    public void ClearTaps() => Array.Clear(_taps);

    /// <summary>Releases everything and forgets what arrived (scroll, typed characters, touches).</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_taps);
        Array.Clear(mouseButtons);
        scrollDelta = 0f;
        touches.Clear();
        typed.Clear();
    }

    /// <summary>Makes this snapshot equal to another (a backend that reads its devices in BeginFrame hands its snapshot over in Poll).</summary>
    public void CopyFrom(RawInput other)
    {
        Array.Copy(other._keys, _keys, _keys.Length);
        Array.Copy(other._taps, _taps, _taps.Length);
        Array.Copy(other.mouseButtons, mouseButtons, mouseButtons.Length);
        mousePosition = other.mousePosition;
        scrollDelta = other.scrollDelta;
        touchScreen = other.touchScreen;
        touches.Clear();
        touches.AddRange(other.touches);
        typed.Clear();
        typed.Append(other.typed);
    }

    internal bool KeyAt(int index) => _keys[index];
    internal bool TapAt(int index) => _taps[index];
}

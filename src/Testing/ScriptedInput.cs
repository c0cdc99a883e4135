using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Testing;

/// <summary>
/// Input a test plays into the headless backend's device state: what it sets is what the device reports from the next frame on.
/// Held keys, buttons, fingers and the pointer position stay until changed; scroll and typed text last one frame.
/// Positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class ScriptedInput
{
    private readonly RawInput _state;

    public ScriptedInput(RawInput state) => _state = state;

    public ScriptedInput PressKey(KeyCode key)
    {
        if (KeyCodes.IsMouse(key)) return PressMouse(key - KeyCode.Mouse0);
        if (!_state[key]) _state.TypeKey(key);
        _state[key] = true;
        return this;
    }

    public ScriptedInput ReleaseKey(KeyCode key)
    {
        if (KeyCodes.IsMouse(key)) return ReleaseMouse(key - KeyCode.Mouse0);
        _state[key] = false;
        return this;
    }

    /// <summary>Presses and releases a key or mouse button within the next frame, as a quick tap or a touchpad click does; several taps in one frame all reach a text field.</summary>
    public ScriptedInput Tap(KeyCode key)
    {
        if (KeyCodes.IsMouse(key)) CheckButton(key - KeyCode.Mouse0);
        else _state.TypeKey(key);
        _state.Tap(key);
        return this;
    }

    public ScriptedInput MoveMouse(float x, float y)
    {
        _state.mousePosition = new Vector2(x, y);
        return this;
    }

    public ScriptedInput MoveMouse(Vector2 position) => MoveMouse(position.X, position.Y);

    public ScriptedInput PressMouse(int button = 0)
    {
        _state.mouseButtons[CheckButton(button)] = true;
        return this;
    }

    public ScriptedInput ReleaseMouse(int button = 0)
    {
        _state.mouseButtons[CheckButton(button)] = false;
        return this;
    }

    /// <summary>Turns the wheel by some notches in the next frame.</summary>
    public ScriptedInput Scroll(float notches)
    {
        _state.scrollDelta += notches;
        return this;
    }

    /// <summary>Types printable characters in the next frame.</summary>
    public ScriptedInput Type(string characters)
    {
        _state.typed.Append(characters);
        return this;
    }

    /// <summary>Puts a finger down (the device becomes a touch screen from then on).</summary>
    public ScriptedInput TouchDown(int fingerId, Vector2 position)
    {
        _state.touchScreen = true;
        int i = Find(fingerId);
        if (i >= 0) throw new InvalidOperationException($"Finger {fingerId} is already down.");
        _state.touches.Add(new RawTouch(fingerId, position));
        return this;
    }

    public ScriptedInput TouchMove(int fingerId, Vector2 position)
    {
        int i = FindOrThrow(fingerId);
        _state.touches[i] = new RawTouch(fingerId, position);
        return this;
    }

    public ScriptedInput TouchUp(int fingerId)
    {
        _state.touches.RemoveAt(FindOrThrow(fingerId));
        return this;
    }

    /// <summary>The system takes the finger away: reported once as cancelled.</summary>
    public ScriptedInput TouchCancel(int fingerId)
    {
        int i = FindOrThrow(fingerId);
        _state.touches[i] = new RawTouch(fingerId, _state.touches[i].position, canceled: true);
        return this;
    }

    /// <summary>Releases every key, button and finger.</summary>
    public ScriptedInput ReleaseAll()
    {
        bool touch = _state.touchScreen;
        var pos = _state.mousePosition;
        _state.Clear();
        _state.touchScreen = touch;
        _state.mousePosition = pos;
        return this;
    }

    private int Find(int fingerId)
    {
        for (int i = 0; i < _state.touches.Count; i++)
            if (_state.touches[i].fingerId == fingerId) return i;
        return -1;
    }

    private int FindOrThrow(int fingerId)
    {
        int i = Find(fingerId);
        return i >= 0 ? i : throw new InvalidOperationException($"Finger {fingerId} is not down.");
    }

    private static int CheckButton(int button) =>
        (uint)button <= 2u ? button : throw new ArgumentOutOfRangeException(nameof(button), $"Mouse button {button} does not exist; use 0, 1 or 2.");
}

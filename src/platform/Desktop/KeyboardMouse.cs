using System.Numerics;
using Countersteer.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>Reads the window's keyboard and mouse into the engine's raw input, and applies the cursor's lock and visibility.</summary>
public sealed class KeyboardMouse : IDisposable
{
    private static readonly (KeyCode engine, KeyboardKey raylib)[] Keys = BuildKeyTable();
    private readonly bool[] _windowSaw = new bool[3];
    // raylib's character queue holds at most 16 a frame.
    private readonly int[] _chars = new int[32];
    private X11ClickWatch? _clicks;
    private bool _cursorHidden;
    private bool _cursorLocked;
    private Vector2 _lockedAt;
    // The pointer at the last frame with no button down (window pixels, y down): where a press began, even when
    // the pointer had moved on by the frame that saw the button down.
    private Vector2 _beforePress;
    private Vector2 _polled;
    private int _settleFrames;
    private const int SettleFrames = 6;

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>This frame's state: held keys and buttons, the pointer (origin bottom-left, y up), the wheel and typed letters.</summary>
    public void Poll(RawInput into, int screenHeight)
    {
        foreach (var (engine, raylib) in Keys) into[engine] = RL.IsKeyDown(raylib);
        int chars = 0;
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && c != 127 && chars < _chars.Length) _chars[chars++] = c;
        // raylib queues every press and every character apart; they are put back in one order by letting each
        // press of a printing key take the next character (a press with Ctrl or Alt types none, so its
        // character may slide to an earlier place, but never past another character).
        int next = 0;
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (IsPrinting(key))
            {
                if (next < chars) Type(into, _chars[next++]);
            }
            else if (EngineKey(key) is KeyCode edit) into.TypeKey(edit);
            // A press that is no longer down was released within the frame.
            if (!RL.IsKeyDown(key) && EngineKey(key) is KeyCode tapped) into.Tap(tapped);
        }
        while (next < chars) Type(into, _chars[next++]);
        var mouse = RL.GetMousePosition();
        if (_settleFrames > 0)
        {
            _settleFrames--;
            // The motion of raylib's own warp to the window centre on unlock can arrive after ours and is then
            // taken for the pointer's place, while the pointer stands where the lock began: put it there again.
            var centre = new Vector2(RL.GetScreenWidth() / 2, RL.GetScreenHeight() / 2);
            if (mouse == centre && _lockedAt != centre)
            {
                RL.SetMousePosition((int)_lockedAt.X, (int)_lockedAt.Y);
                mouse = _lockedAt;
            }
        }
        into.mousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        into.mouseButtons[0] = RL.IsMouseButtonDown(MouseButton.Left);
        into.mouseButtons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        into.mouseButtons[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        if (!into.mouseButtons[0] && !into.mouseButtons[1] && !into.mouseButtons[2]) _beforePress = mouse;
        _polled = mouse;
        if (_clicks is not null)
        {
            for (int b = 0; b < 3; b++) _windowSaw[b] = RL.IsMouseButtonDown((MouseButton)b) || RL.IsMouseButtonReleased((MouseButton)b);
            _clicks.Poll(_windowSaw);
            // The server's events are the whole screen's: only a click on our focused window counts.
            bool inside = RL.IsWindowFocused() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < RL.GetScreenWidth() && mouse.Y < RL.GetScreenHeight();
            for (int b = 0; b < 3; b++)
                if (inside && _clicks.Tapped(b)) into.Tap(KeyCode.Mouse0 + b);
        }
        into.scrollDelta = RL.GetMouseWheelMove();
        into.touchScreen = false;
    }

    private static void Type(RawInput into, int codePoint)
    {
        if (codePoint < 0x10000) into.typed.Append((char)codePoint);
        else into.typed.Append(char.ConvertFromUtf32(codePoint));
    }

    /// <summary>Keys that type a character: raylib numbers them by their character, the keypad's digits and signs apart.</summary>
    private static bool IsPrinting(KeyboardKey key) =>
        (int)key is >= 32 and < 256 || (key >= KeyboardKey.Kp0 && key <= KeyboardKey.KpEqual && key != KeyboardKey.KpEnter);

    /// <summary>Starts watching for clicks that come and go between two frames; logs why when that cannot be done.</summary>
    public void WatchQuickClicks(Log log)
    {
        if (_clicks is not null) return;
        _clicks = new X11ClickWatch();
        if (_clicks.unavailable is { } why) log.Info($"Clicks shorter than a frame may be missed: {why}.");
    }

    private static KeyCode? EngineKey(KeyboardKey key)
    {
        foreach (var (engine, raylib) in Keys)
            if (raylib == key) return engine;
        return null;
    }

    public void Dispose()
    {
        _clicks?.Dispose();
        _clicks = null;
    }

    /// <summary>Shows, hides, locks or frees the pointer as the game asks; only changes are passed on.</summary>
    public void ApplyCursor(bool visible, CursorLockMode lockState)
    {
        bool locked = lockState == CursorLockMode.Locked;
        if (locked != _cursorLocked)
        {
            // A locked pointer is hidden and held by the window, and reports movement only. Raylib centres the
            // pointer on both changes; putting it back where it was keeps the lock from reading as a jump, and
            // the freed pointer comes back where the lock began (where the drag was pressed).
            if (locked)
            {
                // Where the press began, not where the pointer has gone since; a lock without a press, where it is.
                _lockedAt = RL.IsMouseButtonDown(MouseButton.Left) || RL.IsMouseButtonDown(MouseButton.Right) || RL.IsMouseButtonDown(MouseButton.Middle)
                    ? _beforePress : _polled;
                RL.DisableCursor();
            }
            else
            {
                RL.EnableCursor();
                _settleFrames = SettleFrames;
            }
            RL.SetMousePosition((int)_lockedAt.X, (int)_lockedAt.Y);
            _cursorLocked = locked;
            _cursorHidden = locked;
        }
        if (!locked && _cursorHidden == visible)
        {
            if (visible) RL.ShowCursor();
            else RL.HideCursor();
            _cursorHidden = !visible;
        }
    }
}

namespace Countersteer.Store;

/// <summary>A rectangle in screen pixels, origin top-left, y down (the GUI pass's frame).</summary>
public readonly record struct DialogRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

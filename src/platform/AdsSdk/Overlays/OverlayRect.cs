namespace Countersteer.AdsSdk;

/// <summary>A rectangle in screen pixels, origin top-left, y down.</summary>
public readonly record struct OverlayRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
    public float CenterX => X + Width / 2;
    public float CenterY => Y + Height / 2;
}

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// The road's lanes across x (the road runs along +z): lane 0 is the leftmost. In two-way the left half
/// (the first ⌊count / 2⌋ lanes) carries traffic towards −z, everything else drives towards +z.
/// </summary>
public sealed class HighwayLanes
{
    public HighwayLanes(int count, float width, bool twoWay, float centreX = 0f)
    {
        if (count < 1 || count > 12) throw new ArgumentOutOfRangeException(nameof(count), $"A highway has 1 to 12 lanes, not {count}.");
        if (!(width > 1f)) throw new ArgumentOutOfRangeException(nameof(width), $"Lane width {width} is too narrow.");
        this.count = count;
        this.width = width;
        this.twoWay = twoWay && count >= 2;
        this.centreX = centreX;
        oncomingCount = this.twoWay ? count / 2 : 0;
    }

    public int count { get; }
    public float width { get; }
    public bool twoWay { get; }
    public float centreX { get; }
    /// <summary>Lanes 0 to oncomingCount − 1 drive towards −z.</summary>
    public int oncomingCount { get; }
    public float roadWidth => count * width;

    public float CentreOf(int lane) => centreX + (lane - (count - 1) * 0.5f) * width;

    /// <summary>+1 for traffic towards +z, −1 for oncoming lanes.</summary>
    public int DirectionOf(int lane) => lane < oncomingCount ? -1 : 1;

    /// <summary>The lane under an x position, clamped to the road.</summary>
    public int LaneAt(float x) => Math.Clamp((int)MathF.Floor((x - centreX) / width + count * 0.5f), 0, count - 1);

    /// <summary>Whether two lanes are side by side and carry traffic the same way.</summary>
    public bool SameWayNeighbours(int a, int b) => Math.Abs(a - b) == 1 && DirectionOf(a) == DirectionOf(b);
}

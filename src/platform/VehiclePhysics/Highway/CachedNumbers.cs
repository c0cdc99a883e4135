using System.Globalization;

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// Decimal texts of small whole numbers, all made at first use (about 1.3 MB, a few milliseconds, while the
/// first highway scene loads), so a readout that changes every frame neither allocates nor makes the heap
/// creep up as a run's figures climb.
/// </summary>
internal static class CachedNumbers
{
    private const int Size = 20_000;
    private static readonly string[] s_texts = Fill(i => i.ToString(CultureInfo.InvariantCulture));
    private static readonly string[] s_hundredths = Fill(Format);

    public static string Of(int value) =>
        (uint)value < Size ? s_texts[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A count of hundredths written with two decimals: 1234 → "12.34".</summary>
    public static string Hundredths(int value) =>
        (uint)value < Size ? s_hundredths[value] : Format(value);

    private static string[] Fill(Func<int, string> text)
    {
        var all = new string[Size];
        for (int i = 0; i < Size; i++) all[i] = text(i);
        return all;
    }

    private static string Format(int hundredths) => (hundredths / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
}

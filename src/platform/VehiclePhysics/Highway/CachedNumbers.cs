using System.Globalization;

namespace Countersteer.Vehicles.Highway;

/// <summary>Decimal texts of small whole numbers, made once each, so a readout that changes every frame does not allocate.</summary>
internal static class CachedNumbers
{
    private const int Size = 20_000;
    private static readonly string?[] s_texts = new string?[Size];
    private static readonly string?[] s_hundredths = new string?[Size];

    public static string Of(int value) =>
        (uint)value < Size ? s_texts[value] ??= value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A count of hundredths written with two decimals: 1234 → "12.34".</summary>
    public static string Hundredths(int value) =>
        (uint)value < Size ? s_hundredths[value] ??= Format(value) : Format(value);

    private static string Format(int hundredths) => (hundredths / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
}

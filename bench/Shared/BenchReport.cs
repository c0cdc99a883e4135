using System.Globalization;

namespace Countersteer.Bench;

/// <summary>
/// What every benchmark shares: percentiles, and the result lines that bench/run-all gathers into its table
/// ("RESULT" goal | measured | verdict, tab-separated).
/// </summary>
internal static class BenchReport
{
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public static double Median(IReadOnlyList<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// A line for the table; <paramref name="pass"/> null when the figure has no goal, shown for information
    /// with <paramref name="why"/> ("info: ..." saying why it has none).
    /// </summary>
    public static void Result(string goal, string measured, bool? pass, string? why = null)
    {
        if (pass is null && why is null) throw new ArgumentException($"The row '{goal}' has no goal and does not say why.", nameof(why));
        Console.WriteLine($"RESULT\t{goal}\t{measured}\t{(pass is null ? why : pass.Value ? "pass" : "FAIL")}");
    }

    public static string Ms(double value) => value.ToString("0.00", CultureInfo.InvariantCulture) + " ms";
}

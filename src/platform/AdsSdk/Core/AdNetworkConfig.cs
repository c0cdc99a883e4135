/*
 * Reads the network's settings from YAML and rejects values that the rest of the code could not
 * use. Load reads the file and hands its text to Parse, which deserializes it, fills in
 * collections left null, and validates last. Unreadable files, malformed YAML and bad values
 * surface as InvalidDataException with the source name in front, so a caller can report them
 * alike.
 */
using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Countersteer.AdsSdk;

/// <summary>The house advertising network: seed, timings, adapters and the ad units it serves.</summary>
public sealed class AdNetworkConfig
{
    public const string FileName = "adnetwork.yaml";

    public int Seed { get; set; } = 1;
    public double InitLatency { get; set; } = 0.25;
    /// <summary>Seconds between two loads of a banner view that stays on screen.</summary>
    public double BannerRefresh { get; set; } = 30;
    public RewardConfig Reward { get; set; } = new();
    public List<AdapterConfig> Adapters { get; set; } = new();
    /// <summary>
    /// Ids are matched by exact case.
    /// </summary>
    public Dictionary<string, AdUnitConfig> Units { get; set; } = new(StringComparer.Ordinal);
    /// <summary>How identifiers missing from <see cref="Units"/> answer; none means they fail as unknown.</summary>
    public AdUnitConfig? DefaultUnit { get; set; }

    /// <summary>A network that knows no ad unit (every load fails unless a test scripts it).</summary>
    public static AdNetworkConfig Empty() => new();

    public static AdNetworkConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            // Rethrown as the type Parse uses, with the path added and the cause kept inside.
            throw new InvalidDataException($"{path}: cannot read the advertising network file: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static AdNetworkConfig Parse(string text, string source)
    {
        var deserializer = new DeserializerBuilder()
            .WithNamingConvention(CamelCaseNamingConvention.Instance)
            .WithDuplicateKeyChecking()
            .Build();
        AdNetworkConfig config;
        try
        {
            // An empty document deserializes to null and yields the defaults, a network with no
            // units.
            config = deserializer.Deserialize<AdNetworkConfig?>(text) ?? new AdNetworkConfig();
        }
        catch (YamlException e)
        {
            // The inner exception, when there is one, tells what was wrong with the value; the
            // outer one supplies the line.
            var cause = e.InnerException?.Message ?? e.Message;
            throw new InvalidDataException($"{source}:{e.Start.Line}: {cause}", e);
        }
        // Rebuilt because the deserializer may have put in its own dictionary, or null for a key
        // without a value; the copy is never null and compares ids ordinally.
        config.Units = new Dictionary<string, AdUnitConfig>(config.Units ?? new(), StringComparer.Ordinal);
        config.Adapters ??= new();
        config.Reward ??= new();
        // Must follow the null replacements above, since it loops over the units and adapters.
        config.Validate(source);
        return config;
    }

    /// <summary>
    /// Stops at the first bad value, so one run reports one problem.
    /// </summary>
    private void Validate(string source)
    {
        foreach (var (id, unit) in Units)
            Check(unit, $"ad unit '{id}'", source);
        if (DefaultUnit is not null) Check(DefaultUnit, "defaultUnit", source);
        if (InitLatency < 0) throw new InvalidDataException($"{source}: initLatency must be 0 or more, got {InitLatency}.");
        if (BannerRefresh <= 0) throw new InvalidDataException($"{source}: bannerRefresh must be above 0, got {BannerRefresh}.");
        foreach (var a in Adapters)
            if (string.IsNullOrEmpty(a.Name)) throw new InvalidDataException($"{source}: an adapter has no name.");
    }

    private static void Check(AdUnitConfig unit, string what, string source)
    {
        // An id written with nothing under it arrives as null despite the declared type.
        if (unit is null) throw new InvalidDataException($"{source}: {what} has no settings.");
        // NaN compares false with both bounds and needs its own test; 0 and 1 pass, 1.2 is
        // refused.
        if (unit.FillRate is < 0 or > 1 || double.IsNaN(unit.FillRate))
            throw new InvalidDataException($"{source}: {what} has fillRate {unit.FillRate}; it must be between 0 and 1.");
        if (unit.Latency < 0 || double.IsNaN(unit.Latency))
            throw new InvalidDataException($"{source}: {what} has latency {unit.Latency}; it must be 0 or more.");
    }
}

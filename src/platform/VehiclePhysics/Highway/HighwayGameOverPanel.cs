using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>The results of a finished run: distance, near misses, high-speed and wrong-side time, and the totals.</summary>
public sealed class HighwayGameOverPanel : Behaviour
{
    /// <summary>The object shown with the results; this object when unset.</summary>
    public GameObject? panel;
    public Text? reasonText;
    public Text? distanceText;
    public Text? nearMissText;
    public Text? highSpeedText;
    public Text? oppositeText;
    /// <summary>The shown total, the opposite-direction amount included.</summary>
    public Text? totalText;
    /// <summary>What was added to the player's money.</summary>
    public Text? paidText;

    /// <summary>The earnings last shown; null until the panel has been shown.</summary>
    public HighwayEarnings? shown { get; private set; }

    public void Show(in HighwayRunStats stats, HighwayEarnings earnings, HighwayRunEnd reason)
    {
        var c = CultureInfo.InvariantCulture;
        shown = earnings;
        Set(reasonText, reason switch
        {
            HighwayRunEnd.TimeUp => "TIME UP",
            HighwayRunEnd.Exploded => "BOOM!",
            _ => "CRASHED",
        });
        Set(distanceText, string.Format(c, "{0:0.00} km   +{1}", stats.distanceKm, earnings.distancePay));
        Set(nearMissText, string.Format(c, "{0}   +{1}", stats.nearMisses, earnings.nearMissPay));
        Set(highSpeedText, string.Format(c, "{0:0.0} s   +{1}", stats.highSpeedSeconds, earnings.overspeedPay));
        Set(oppositeText, string.Format(c, "{0:0.0} s   +{1}", stats.oppositeSeconds, earnings.oppositeAmount));
        Set(totalText, earnings.shownTotal.ToString(c));
        Set(paidText, "+" + earnings.paid.ToString(c));
        (panel.Alive() ?? gameObject).SetActive(true);
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text) text.text = value;
    }
}

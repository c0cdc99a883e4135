/*
 * Fills in and reveals the results card of a finished run, and sends its two buttons back to the
 * game. Awake either builds a card in code or accepts the one the scene has bound, then hides it.
 * HighwayMode calls Show after its results delay, when the money has already been added, so the
 * figures here are displayed and not paid. The built buttons reach the game through a field that
 * HighwayMode sets to itself at its Start if it is still null.
 */
using System.Globalization;
using System.Numerics;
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

    /// <summary>The game whose restart and menu the built panel's buttons call; scene data binds its own buttons.</summary>
    public HighwayMode? game;

    /// <summary>The earnings last shown; null until the panel has been shown.</summary>
    public HighwayEarnings? shown { get; private set; }

    protected override void Awake()
    {
        // Binding either of the two counts as a scene layout: nothing is built then, and Set skips
        // the texts left unbound.
        if (panel is null && totalText is null) Build();
        // Build has pointed the panel at its card by now, so a built card is hidden too. With no
        // panel bound, nothing is hidden here.
        if (panel is not null && panel) panel.SetActive(false);
    }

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
        // Hundredths cut, not rounded, as the HUD shows them.
        Set(distanceText, string.Format(c, "{0:0.00} km   +{1}", Math.Floor(stats.distanceKm * 100.0) / 100.0, earnings.distancePay));
        Set(nearMissText, string.Format(c, "{0}   +{1}", stats.nearMisses, earnings.nearMissPay));
        // Seconds are rounded to one decimal for display, while the pay was worked out from the
        // unrounded reading, so multiplying the shown time by the rate need not give the shown
        // pay.
        Set(highSpeedText, string.Format(c, "{0:0.0} s   +{1}", stats.highSpeedSeconds, earnings.overspeedPay));
        Set(oppositeText, string.Format(c, "{0:0.0} s   +{1}", stats.oppositeSeconds, earnings.oppositeAmount));
        // The total can exceed the paid line below it: pays of 100, 50 and 30 with an opposite
        // amount of 40 show 220 here and +180 there.
        Set(totalText, earnings.shownTotal.ToString(c));
        Set(paidText, "+" + earnings.paid.ToString(c));
        (panel.Alive() ?? gameObject).SetActive(true);
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text) text.text = value;
    }

    private void Build()
    {
        HudWidgets.MakeCanvas(gameObject, 20);
        var card = HudWidgets.Box(transform, "Results", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 430), new Color(0.06f, 0.07f, 0.09f, 0.9f));
        panel = card.gameObject;
        var t = card.transform;
        var dim = new Color(0.75f, 0.78f, 0.83f, 1f);
        reasonText = HudWidgets.Label(t, "Reason", "", 44, new Vector2(0, 170), new Vector2(480, 56), TextAnchor.MiddleCenter, new Color(1f, 0.55f, 0.2f, 1f));
        // The order matters, since the texts are handed to their fields by index after the loop.
        // Rows step down by 44 from 105 to -27, which keeps them above the total at -80.
        string[] rows = { "DISTANCE", "NEAR MISSES", "HIGH SPEED", "WRONG WAY" };
        var texts = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 105 - i * 44;
            HudWidgets.Label(t, rows[i] + " Label", rows[i], 22, new Vector2(-110, y), new Vector2(240, 34), TextAnchor.MiddleLeft, dim);
            texts[i] = HudWidgets.Label(t, rows[i], "", 24, new Vector2(120, y), new Vector2(220, 34), TextAnchor.MiddleRight);
        }
        (distanceText, nearMissText, highSpeedText, oppositeText) = (texts[0], texts[1], texts[2], texts[3]);
        HudWidgets.Label(t, "Total Label", "TOTAL", 26, new Vector2(-110, -80), new Vector2(240, 40), TextAnchor.MiddleLeft, dim);
        totalText = HudWidgets.Label(t, "Total", "0", 40, new Vector2(120, -80), new Vector2(220, 48), TextAnchor.MiddleRight);
        paidText = HudWidgets.Label(t, "Paid", "", 22, new Vector2(120, -116), new Vector2(220, 30), TextAnchor.MiddleRight, new Color(0.4f, 0.85f, 0.5f, 1f));
        // The lambda reads the field at the click, not now, because Awake may build this button
        // before HighwayMode has filled the field in.
        Button(t, "Restart", "RESTART", new Vector2(-120, -175), () => game.Alive()?.Restart());
        Button(t, "Menu", "MENU", new Vector2(120, -175), () => game.Alive()?.MainMenu());
    }

    private static void Button(Transform parent, string name, string label, Vector2 at, Action click)
    {
        var rt = HudWidgets.Box(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(200, 56));
        rt.gameObject.AddComponent<Image>().color = new Color(0.95f, 0.5f, 0.15f, 1f);
        rt.gameObject.AddComponent<Button>().onClick.AddListener(click);
        HudWidgets.Label(rt.transform, "Label", label, 24, Vector2.Zero, new Vector2(200, 56), TextAnchor.MiddleCenter);
    }
}

/*
 * Polls the game every frame for its score, distance, near misses and mode state, and rewrites a
 * text when its number has changed. Near misses also arrive as an event, subscribed to in Start
 * and dropped in OnDestroy, which shows a popup that Update later hides. Each readout's last
 * written number is kept in a field, and the clock and the bomb share one because a run has at
 * most one of them. The caption over the clock is set once, in Start.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// The highway's readouts: the run's score and distance, near misses with a popup at each, time attack's
/// clock and bomb mode's limit. Builds its own canvas when the scene gives it no texts.
/// </summary>
public sealed class HighwayHud : Behaviour
{
    public HighwayMode? game;
    public Text? scoreText;
    public Text? distanceText;
    public Text? nearMissText;
    /// <summary>Time attack's seconds left, or bomb mode's limit and whether it is armed.</summary>
    public Text? modeText;
    /// <summary>The caption under <see cref="modeText"/> ("TIME LEFT" in time attack).</summary>
    public Text? modeLabel;
    /// <summary>The near-miss popup, shown for <see cref="popupSeconds"/>.</summary>
    public Text? popupText;
    public float popupSeconds = 1.3f;

    /// <summary>
    /// The starting values lie outside what score, distance and near misses can reach, so the first
    /// Update writes each text. Despite its name, the distance field holds hundredths of a
    /// kilometre, so one step is 10 metres.
    /// </summary>
    private int _score = -1, _metres = -1, _misses = -1, _modeValue = int.MinValue;
    private float _popupLeft;
    private Action<NearMissEvent>? _onNearMiss;

    protected override void Awake()
    {
        // The score text alone decides: when it is unset, Build replaces the other texts as well,
        // even those the scene has bound.
        if (scoreText is null) Build();
        if (popupText is not null) popupText.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        var g = Required(game);
        // Kept in a field so that OnDestroy removes the same delegate, and can tell from null that
        // Start never subscribed.
        _onNearMiss = ShowNearMiss;
        g.NearMissed += _onNearMiss;
        // HighwayMode creates the clock in its own Start and the caption is not refreshed later,
        // so this relies on that Start having run first.
        if (modeLabel is not null && modeLabel) modeLabel.text = g.clock is not null ? "TIME LEFT" : "";
    }

    protected override void OnDestroy()
    {
        if (game is not null && _onNearMiss is not null) game.NearMissed -= _onNearMiss;
    }

    /// <summary>
    /// The count is the run's total, put into the event by HighwayMode, so the second near miss
    /// reads "NEAR MISS x2". A new one during a popup restarts its time instead of adding to it.
    /// </summary>
    private void ShowNearMiss(NearMissEvent e)
    {
        if (popupText is null || !popupText) return;
        if (e.count > 1) popupText.SetText($"NEAR MISS x{e.count}");
        else popupText.text = "NEAR MISS";
        popupText.gameObject.SetActive(true);
        _popupLeft = popupSeconds;
    }

    protected override void Update()
    {
        var g = game;
        if (g is null || !g) return;
        var stats = g.stats;
        Show(scoreText, g.earnings.shownTotal, ref _score, 1);
        // The cast cuts instead of rounding: 1.239 km becomes 123 and reads 1.23, in line with the
        // results panel.
        Show(distanceText, (int)(stats.distanceKm * 100.0), ref _metres, 100);
        Show(nearMissText, stats.nearMisses, ref _misses, 1);
        // Rounded up, so 0.2 seconds left still reads 1 and 0 appears when the time is really
        // gone.
        if (g.clock is { } clock) Show(modeText, (int)MathF.Ceiling(clock.timeLeft), ref _modeValue, 1);
        else if (g.bomb is { } bomb) ShowBomb(bomb);
        if (_popupLeft > 0f)
        {
            // Unscaled time keeps the popup running out while a pause holds the time scale at 0.
            _popupLeft -= Time.unscaledDeltaTime;
            if (_popupLeft <= 0f && popupText is not null && popupText) popupText.gameObject.SetActive(false);
        }
    }

    private void ShowBomb(BombFuse bomb)
    {
        // Packs the whole-number limit and the armed flag into one number, so a change in either
        // triggers a rewrite: a limit of 80 gives 160 before arming and 161 after.
        int value = (int)bomb.speedLimit * 2 + (bomb.armed ? 1 : 0);
        if (modeText is null || value == _modeValue) return;
        _modeValue = value;
        if (bomb.armed) modeText.SetText($"KEEP ABOVE {(int)bomb.speedLimit}");
        else modeText.SetText($"REACH {(int)bomb.speedLimit}");
    }

    /// <summary>Writes a number (in hundredths when <paramref name="scale"/> is 100) only when it changed.</summary>
    private static void Show(Text? text, int value, ref int shown, int scale)
    {
        // Leaves the remembered number alone when there is no text, so a text bound later still
        // gets its first write.
        if (text is null || value == shown) return;
        shown = value;
        if (scale == 100) text.SetText($"{value / 100.0:0.00}");
        else text.SetText($"{value}");
    }

    private void Build()
    {
        HudWidgets.MakeCanvas(gameObject, 12);
        var panel = HudWidgets.Box(transform, "Run", new Vector2(0f, 1f), new Vector2(150, -78), new Vector2(260, 130), new Color(0f, 0f, 0f, 0.45f));
        HudWidgets.Label(panel.transform, "Score Label", "SCORE", 16, new Vector2(-50, 42), new Vector2(140, 22), TextAnchor.MiddleLeft, new Color(1f, 0.62f, 0.2f, 1f));
        scoreText = HudWidgets.Label(panel.transform, "Score", "0", 40, new Vector2(-10, 12), new Vector2(220, 44), TextAnchor.MiddleLeft);
        HudWidgets.Label(panel.transform, "Distance Label", "KM", 16, new Vector2(-90, -30), new Vector2(60, 22), TextAnchor.MiddleLeft, new Color(0.8f, 0.82f, 0.86f, 1f));
        distanceText = HudWidgets.Label(panel.transform, "Distance", "0.00", 24, new Vector2(-35, -30), new Vector2(80, 28), TextAnchor.MiddleLeft);
        HudWidgets.Label(panel.transform, "Near Miss Label", "NEAR", 16, new Vector2(40, -30), new Vector2(60, 22), TextAnchor.MiddleLeft, new Color(0.8f, 0.82f, 0.86f, 1f));
        nearMissText = HudWidgets.Label(panel.transform, "Near Misses", "0", 24, new Vector2(100, -30), new Vector2(60, 28), TextAnchor.MiddleLeft);
        modeText = HudWidgets.Label(transform, "Mode", "", 40, Vector2.Zero, new Vector2(600, 50), TextAnchor.MiddleCenter);
        var mode = modeText.rectTransform;
        // Anchoring to the top middle makes the offset below count down from the screen's top
        // edge; the caption gets the same anchor and sits 34 units lower.
        mode.anchorMin = mode.anchorMax = new Vector2(0.5f, 1f);
        mode.anchoredPosition = new Vector2(0, -50);
        modeLabel = HudWidgets.Label(transform, "Mode Label", "", 16, Vector2.Zero, new Vector2(300, 22), TextAnchor.MiddleCenter, new Color(0.85f, 0.87f, 0.9f, 1f));
        var label = modeLabel.rectTransform;
        label.anchorMin = label.anchorMax = new Vector2(0.5f, 1f);
        label.anchoredPosition = new Vector2(0, -84);
        popupText = HudWidgets.Label(transform, "Near Miss Popup", "NEAR MISS", 52, new Vector2(0, 120), new Vector2(700, 70), TextAnchor.MiddleCenter, new Color(1f, 0.78f, 0.15f, 1f));
    }
}

/*
 * Paints the advertising screens afresh on each call, from flat rectangles, house pictures and
 * text. Paint walks the stack and picks a drawing method by overlay type; that method scales its
 * reference measurements to the screen and draws back to front, since later drawing covers
 * earlier. Button rectangles are read from the overlays, so the stack must have been arranged for
 * the same screen size beforehand, while a banner's place is worked out here. Pictures, wrapped
 * texts and the reward label are cached between calls.
 */
using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.AdsSdk;

/// <summary>Draws the SDK's screens in the GUI pass: banners first, then the overlays from the bottom up.</summary>
internal sealed class OverlayPainter
{
    /// <summary>Lower GUI depths draw over higher ones: this is above anything the game draws.</summary>
    public const int Depth = GuiDepth.AdsOverlay;

    private static readonly Color Night = new(0.06f, 0.07f, 0.09f);
    private static readonly Color Panel = new(0.13f, 0.14f, 0.17f);
    private static readonly Color Muted = new(0.62f, 0.64f, 0.68f);
    private static readonly Color Badge = new(0.98f, 0.8f, 0.15f);
    private static readonly Color Blue = new(0.16f, 0.45f, 0.9f);
    private static readonly Color Disabled = new(0.3f, 0.31f, 0.34f);

    private readonly HousePictures _pictures = new();
    private readonly GuiText _text = new();
    // Texts that change at most once a second, kept so a frame with an ad on screen allocates nothing.
    private readonly Dictionary<(string, int), string> _wrapped = new();
    /// <summary>
    /// The last reward label and the values it was built from. A running countdown goes from 5 to 1
    /// and an earned reward gives 0, so the initial -1 makes the first call build a text.
    /// </summary>
    private (int secondsLeft, bool earned, string text) _rewardLabel = (-1, false, "");

    public void Paint(OverlayStack stack, float width, float height)
    {
        GUI.depth = Depth;
        foreach (var banner in stack.Banners) Banner(banner, width, height);
        foreach (var overlay in stack.Overlays)
        {
            // A rewarded overlay is passed twice: the second argument switches on the countdown
            // label and progress bar that an interstitial lacks. An overlay of a type not listed
            // here draws nothing.
            switch (overlay)
            {
                case RewardedOverlay r: FullScreenAd(r, width, height, r); break;
                case InterstitialOverlay i: FullScreenAd(i, width, height, null); break;
                case AppOpenOverlay a: AppOpen(a, width, height); break;
                case InspectorOverlay n: Inspector(n, width, height); break;
                case ConsentFormOverlay f: Consent(f, width, height); break;
            }
        }
        // Leaves the shared GUI colour white, so that no tint carries over to what is drawn next.
        GUI.color = Color.white;
    }

    // --- Formats

    private void Banner(BannerView view, float width, float height)
    {
        // A view without a creative has nothing to show and leaves no empty strip.
        if (view.Creative is not { } c) return;
        var r = ToRect(OverlayLayout.Banner(view.Size, view.Position, width, height));
        // Pixels per unit of a 50-unit-high design. On a 720-pixel-high screen a 50-point banner
        // is 100 pixels high, so k is 2. The contents end 314 units from the left, which fits a
        // width of 320.
        float k = r.height / 50f;
        Fill(r, Color.white);
        Fill(new Rect(r.x, r.y + r.height - 2 * k, r.width, 2 * k), c.Car);
        // The slot is narrower than the 16:9 picture, so cropping trims its left and right sides
        // instead of squashing it.
        GUI.DrawTexture(new Rect(r.x + 4 * k, r.y + 4 * k, 62 * k, 42 * k), _pictures.For(c), ScaleMode.ScaleAndCrop);
        Pill(new Rect(r.x + 70 * k, r.y + 5 * k, 18 * k, 11 * k), "Ad", 8 * k, Badge, Night);
        Text(new Rect(r.x + 92 * k, r.y + 3 * k, 150 * k, 15 * k), c.Headline, 11 * k, Night, TextAnchor.MiddleLeft);
        Text(new Rect(r.x + 70 * k, r.y + 19 * k, 175 * k, 26 * k), Wrapped(c.Body, 36), 8.5f * k, Disabled, TextAnchor.MiddleLeft);
        Pill(new Rect(r.x + 248 * k, r.y + 12 * k, 66 * k, 26 * k), "Open", 10 * k, c.Car, On(c.Car));
    }

    private void FullScreenAd(FullScreenAdOverlay o, float width, float height, RewardedOverlay? rewarded)
    {
        float s = OverlayLayout.Scale(width, height);
        var c = o.Ad.Creative;
        Fill(new Rect(0, 0, width, height), Night);
        // 720 by 405 has the picture's own 16:9 shape, so nothing is cropped. The larger rectangle
        // filled before it remains visible as a 4-unit frame.
        var picture = new Rect(60 * s, 100 * s, 720 * s, 405 * s);
        Fill(new Rect(picture.x - 4 * s, picture.y - 4 * s, picture.width + 8 * s, picture.height + 8 * s), c.Car);
        GUI.DrawTexture(picture, _pictures.For(c), ScaleMode.ScaleAndCrop);

        float x = 830 * s;
        Pill(new Rect(x, 110 * s, 46 * s, 26 * s), "Ad", 15 * s, Badge, Night);
        Text(new Rect(x, 150 * s, 420 * s, 80 * s), Wrapped(c.Headline, 18), 32 * s, Color.white, TextAnchor.UpperLeft);
        Text(new Rect(x, 215 * s, 400 * s, 110 * s), Wrapped(c.Body, 30), 20 * s, Muted, TextAnchor.UpperLeft);
        Pill(new Rect(x, 400 * s, 300 * s, 64 * s), c.CallToAction, 22 * s, c.Car, On(c.Car));
        Text(new Rect(60 * s, height - 60 * s, 600 * s, 30 * s), "Countersteer house advertisement", 15 * s, Disabled, TextAnchor.MiddleLeft);

        if (rewarded is not null)
        {
            var label = RewardLabel(rewarded);
            Pill(new Rect(20 * s, 20 * s, 300 * s, 52 * s), label, 20 * s, rewarded.RewardEarned ? new Color(0.2f, 0.7f, 0.35f) : Panel, Color.white);
            // Share of the watch time that has passed, for the bar's width: 2.5 s gives 0.5. The
            // clamp keeps the bar full while the overlay stays open after 5 s.
            float done = (float)Math.Clamp(rewarded.ShownSeconds / RewardedOverlay.WatchTime, 0, 1);
            var bar = new Rect(0, height - 10 * s, width, 10 * s);
            Fill(bar, Panel);
            Fill(new Rect(0, bar.y, width * done, bar.height), Badge);
        }
        Buttons(o, s, Blue);
    }

    private void AppOpen(AppOpenOverlay o, float width, float height)
    {
        float s = OverlayLayout.Scale(width, height);
        var c = o.Ad.Creative;
        Fill(new Rect(0, 0, width, height), Color.Lerp(c.Sky, Color.black, 0.55f));
        Text(new Rect(0, 40 * s, width, 60 * s), "COUNTERSTEER", 44 * s, Color.white, TextAnchor.MiddleCenter);
        // Centred from the real screen width, because a screen wider than 16:9 is scaled by its
        // height and has room left at the sides.
        var picture = new Rect((width - 640 * s) / 2, 120 * s, 640 * s, 360 * s);
        GUI.DrawTexture(picture, _pictures.For(c), ScaleMode.ScaleAndCrop);
        Pill(new Rect(picture.x + 12 * s, picture.y + 12 * s, 46 * s, 26 * s), "Ad", 15 * s, Badge, Night);
        Text(new Rect(0, 495 * s, width, 40 * s), c.Headline + " - " + c.CallToAction, 24 * s, Color.white, TextAnchor.MiddleCenter);
        Buttons(o, s, c.Car);
    }

    /// <summary>Text colour that reads on a background: dark on light colours, white on dark ones.</summary>
    private static Color On(Color back) => 0.299f * back.r + 0.587f * back.g + 0.114f * back.b > 0.6f ? Night : Color.white;

    private void Inspector(InspectorOverlay o, float width, float height)
    {
        float s = OverlayLayout.Scale(width, height);
        Fill(new Rect(0, 0, width, height), new Color(0, 0, 0, 0.8f));
        var panel = new Rect(60 * s, 90 * s, width - 120 * s, height - 130 * s);
        Fill(panel, Panel);
        Text(new Rect(80 * s, 20 * s, 600 * s, 52 * s), "Ad inspector", 30 * s, Color.white, TextAnchor.MiddleLeft);
        // Column offsets in reference units from the panel's inner edge. These, the headings and
        // each row's cells are matched by index, so a new column must be added to all three.
        float[] columns = { 0, 150, 520, 1010, 1080 };
        string[] heads = { "Format", "Ad unit", "State", "Loads", "Fills" };
        float rowHeight = 30 * s;
        float y = panel.y + 12 * s;
        for (int i = 0; i < heads.Length; i++)
            Text(new Rect(panel.x + (16 + columns[i]) * s, y, 400 * s, rowHeight), heads[i], 17 * s, Badge, TextAnchor.MiddleLeft);
        // Read once per paint, because each read of Rows asks the network for its statuses again.
        var rows = o.Rows;
        // Rows that fit under the heading with a 10-unit margin; later ones are not drawn. At 1280
        // × 720 this is (680 - 102 - 30 - 10) / 30, cut to 17. A negative result simply draws no
        // rows.
        int fit = (int)((panel.yMax - y - rowHeight - 10 * s) / rowHeight);
        for (int r = 0; r < rows.Count && r < fit; r++)
        {
            y += rowHeight;
            var row = rows[r];
            string[] cells =
            {
                row.Format.ToString(), row.AdUnitId.Length == 0 ? "(empty)" : row.AdUnitId, Shorten(row.State, 44),
                row.Loads.ToString(CultureInfo.InvariantCulture), row.Fills.ToString(CultureInfo.InvariantCulture),
            };
            for (int i = 0; i < cells.Length; i++)
                Text(new Rect(panel.x + (16 + columns[i]) * s, y, 480 * s, rowHeight), cells[i], 16 * s, Color.white, TextAnchor.MiddleLeft);
        }
        // With no rows y is still at the heading, so the message takes the first row's place.
        if (rows.Count == 0)
            Text(new Rect(panel.x + 16 * s, y + rowHeight, 600 * s, rowHeight), "No ad unit has been requested yet.", 16 * s, Muted, TextAnchor.MiddleLeft);
        Buttons(o, s, Blue);
    }

    private void Consent(ConsentFormOverlay o, float width, float height)
    {
        float s = OverlayLayout.Scale(width, height);
        Fill(new Rect(0, 0, width, height), new Color(0, 0, 0, 0.65f));
        var card = OverlayLayout.ConsentCard(width, height);
        Fill(new Rect(card.X, card.Y, card.Width, card.Height), Color.white);
        Text(new Rect(card.X + 40 * s, card.Y + 30 * s, card.Width - 80 * s, 50 * s), ConsentFormOverlay.Title, 32 * s, Night, TextAnchor.MiddleLeft);
        Text(new Rect(card.X + 40 * s, card.Y + 100 * s, card.Width - 80 * s, 180 * s), Wrapped(ConsentFormOverlay.Text, 66), 19 * s, Disabled, TextAnchor.UpperLeft);
        // Both ids must exist on the form, as the result is used without a null check. These two
        // are drawn here and not through Buttons, which would give them the same accent colour.
        var consent = o.Button("consent")!;
        var refuse = o.Button("do_not_consent")!;
        Pill(ToRect(consent.Rect), consent.Label, 22 * s, Blue, Color.white);
        Pill(ToRect(refuse.Rect), refuse.Label, 22 * s, new Color(0.88f, 0.89f, 0.91f), Night);
    }

    private string RewardLabel(RewardedOverlay o)
    {
        if (_rewardLabel.secondsLeft == o.SecondsLeft && _rewardLabel.earned == o.RewardEarned) return _rewardLabel.text;
        // The cast holds because a RewardedOverlay can only be constructed with a RewardedAd.
        var reward = ((RewardedAd)o.Ad).Reward;
        var text = o.RewardEarned
            ? string.Create(CultureInfo.InvariantCulture, $"Reward earned: {reward.Amount} {reward.Type}")
            : string.Create(CultureInfo.InvariantCulture, $"Reward in {o.SecondsLeft} s");
        _rewardLabel = (o.SecondsLeft, o.RewardEarned, text);
        return text;
    }

    /// <summary>
    /// Wraps a text once per column width and keeps the result. Entries are not removed, so this
    /// suits fixed texts, not ones that change as time passes.
    /// </summary>
    private string Wrapped(string text, int columns)
    {
        if (!_wrapped.TryGetValue((text, columns), out var lines)) _wrapped[(text, columns)] = lines = Wrap(text, columns);
        return lines;
    }

    /// <summary>
    /// Draws the overlay's buttons where Arrange put them; a disabled one turns grey whatever the
    /// accent.
    /// </summary>
    private void Buttons(AdOverlay o, float s, Color accent)
    {
        foreach (var b in o.Buttons)
            Pill(ToRect(b.Rect), b.Label, 20 * s, b.Enabled ? accent : Disabled, b.Enabled ? On(accent) : Muted);
    }

    // --- Drawing helpers

    private static Rect ToRect(OverlayRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void Fill(Rect r, Color c) => GUI.DrawRect(r, c);

    private void Pill(Rect r, string label, float size, Color back, Color fore)
    {
        Fill(r, back);
        Text(r, label, size, fore, TextAnchor.MiddleCenter);
    }

    private void Text(Rect r, string text, float size, Color color, TextAnchor anchor)
        => _text.Draw(r, text, size, color, anchor);

    /// <summary>Breaks text into lines of at most about <paramref name="columns"/> characters, at spaces.</summary>
    internal static string Wrap(string text, int columns)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            // The 1 counts the joining space. With 9 columns, "Turn left now" keeps "Turn left"
            // (9) and moves "now" down, as 13 is too long. A word longer than the limit gets its
            // own line, unbroken.
            if (line.Length > 0 && line.Length + 1 + word.Length > columns)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        // The loop stores a line only when the next word overflows it, so the last one is added
        // here. Empty text yields an empty string.
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines);
    }

    /// <summary>
    /// The dots count towards the limit: with max 44, a longer text keeps 41 characters. max must
    /// be at least 3 whenever text is cut.
    /// </summary>
    private static string Shorten(string text, int max) => text.Length <= max ? text : text[..(max - 3)] + "...";
}

/*
 * Inspects one frame of the UI and returns its faults as text, an empty list meaning none were
 * found. Problems makes the host current and prepares hit testing, then walks the draw list,
 * testing each visible item against the window and passing text to Overflow. Overflow tries
 * shrinking sizes for best-fit text and measures each one with Wrap. Overlaps works from the live
 * Button objects instead of draw items, using raycasts to keep the reachable ones and comparing
 * those in pairs.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Testing;

/// <summary>
/// Looks at what the UI would draw this frame, through its own rectangles, and lists what a player would see as
/// broken: a visible element outside the window, two buttons a player can press lying over each other, a text
/// that does not fit its rectangle at the game's font.
/// </summary>
public sealed class LayoutCheck
{
    // Matches the desktop text painter: line height 1.15 of the letter size, wrapping at spaces.
    private const float LineHeight = 1.15f;
    /// <summary>
    /// Tolerance in pixels for all comparisons: an edge may pass the window by 1.5, and buttons
    /// must overlap by more than 1.5 on both axes to be reported.
    /// </summary>
    private const float Slack = 1.5f;

    private readonly FontAdvances _regular;
    private readonly FontAdvances _bold;

    public LayoutCheck(FontAdvances regular, FontAdvances bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>The game's two typefaces from content/fonts/.</summary>
    public static LayoutCheck ForContent(string contentRoot) => new(
        FontAdvances.Load(Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf")),
        FontAdvances.Load(Path.Combine(contentRoot, "fonts", "DejaVuSans-Bold.ttf")));

    /// <summary>Every problem on screen now, one line each naming the object path.</summary>
    public List<string> Problems(EngineHost host)
    {
        host.MakeCurrent();
        var ui = host.UiSystem;
        ui.PrepareHits();
        var draw = ui.BuildDrawList();
        float w = host.Backend.ScreenWidth, h = host.Backend.ScreenHeight;
        var problems = new List<string>();
        foreach (ref readonly var item in draw.Items)
        {
            // Items with alpha of 0.01 or less, or without area, are skipped before any check, so
            // text in a zero-height rectangle is not measured.
            if (item.color.a <= 0.01f || item.rect.width <= 0 || item.rect.height <= 0) continue;
            var path = UiDriver.PathOf(item.graphic.gameObject);
            var r = item.rect;
            if (r.xMin < -Slack || r.yMin < -Slack || r.xMax > w + Slack || r.yMax > h + Slack)
                problems.Add($"'{path}' lies outside the {w}×{h} window: {Describe(r)}");
            if (item.kind == UiDrawKind.Text && !string.IsNullOrEmpty(item.text) && Overflow(item) is { } why)
                problems.Add($"'{path}' text \"{item.text}\" does not fit its rectangle: {why}");
        }
        Overlaps(host, problems);
        return problems;
    }

    private string? Overflow(in UiDrawItem item)
    {
        var font = item.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic ? _bold : _regular;
        // Taking the larger limit keeps the start at or above the minimum. Text without best fit
        // has size equal to min, so it gets exactly one attempt.
        float size = item.bestFit ? MathF.Max(item.bestFitMaxSize, item.bestFitMinSize) : item.fontSize;
        float min = item.bestFit ? MathF.Max(1f, item.bestFitMinSize) : size;
        float spacing = item.lineSpacing > 0 ? item.lineSpacing : 1f;
        while (true)
        {
            var (width, lines) = Wrap(item.text!, font, size, item.rect.width);
            // The last line adds only its letter size: three lines at size 20 and spacing 1 need 2
            // × 20 × 1.15 + 20 = 66 px.
            float height = (lines - 1) * size * LineHeight * spacing + size;
            bool fits = width <= item.rect.width + Slack && height <= item.rect.height + Slack;
            if (fits) return null;
            if (size <= min) return $"needs {width:0}×{height:0} px at size {size:0.#}, has {item.rect.width:0}×{item.rect.height:0}";
            // Shrinks by 8 %, or at least 1 px, so the loop ends; 40 becomes 36.8. Clamping to min
            // makes sure the smallest size is tried before failure is reported.
            size = MathF.Max(min, size - MathF.Max(1f, size * 0.08f));
        }
    }

    /// <summary>The widest line and the line count when the text wraps at spaces within <paramref name="maxWidth"/>.</summary>
    private static (float width, int lines) Wrap(string text, FontAdvances font, float size, float maxWidth)
    {
        float widest = 0;
        int lines = 0;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            float line = 0, trailingSpace = 0;
            bool empty = true;
            int i = 0;
            while (i < paragraph.Length)
            {
                int j = i;
                bool space = paragraph[i] == ' ';
                while (j < paragraph.Length && (paragraph[j] == ' ') == space) j++;
                float wordWidth = font.Width(paragraph.AsSpan(i, j - i), size);
                if (space)
                {
                    // Spaces before a paragraph's first word add no width.
                    if (!empty) { line += wordWidth; trailingSpace = wordWidth; }
                }
                else
                {
                    // With maxWidth 100, words of 60 and 50 and a space of 5 reach 115, so the
                    // first line closes at 65 - 5 = 60. A single word wider than maxWidth is not
                    // split, and its full width goes into widest.
                    if (!empty && line + wordWidth > maxWidth)
                    {
                        widest = MathF.Max(widest, line - trailingSpace);
                        lines++;
                        line = 0;
                    }
                    line += wordWidth;
                    trailingSpace = 0;
                    empty = false;
                }
                i = j;
            }
            widest = MathF.Max(widest, line - trailingSpace);
            // A blank paragraph still counts as one line.
            lines++;
        }
        return (widest, lines);
    }

    private static void Overlaps(EngineHost host, List<string> problems)
    {
        var reachable = new List<(Button button, Rect rect, string path)>();
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
        {
            if (!b.isActiveAndEnabled || !b.IsInteractable()) continue;
            var rt = b.GetComponent<RectTransform>();
            if (rt is null) continue;
            var rect = rt.screenRect;
            var hit = host.UiSystem.RaycastTop(rect.center);
            // The topmost hit at the centre must be the button or its descendant; a button covered
            // there is left out of the comparison.
            if (hit is null || (hit.gameObject != b.gameObject && !hit.transform.IsChildOf(b.transform))) continue;
            reachable.Add((b, rect, UiDriver.PathOf(b.gameObject)));
        }
        for (int i = 0; i < reachable.Count; i++)
        for (int j = i + 1; j < reachable.Count; j++)
        {
            var (a, ra, pa) = reachable[i];
            var (b, rb, pb) = reachable[j];
            if (a.transform.IsChildOf(b.transform) || b.transform.IsChildOf(a.transform)) continue;
            // Negative when the rectangles are apart; spans 0 to 100 and 90 to 190 give 10.
            float ox = MathF.Min(ra.xMax, rb.xMax) - MathF.Max(ra.xMin, rb.xMin);
            float oy = MathF.Min(ra.yMax, rb.yMax) - MathF.Max(ra.yMin, rb.yMin);
            if (ox > Slack && oy > Slack) problems.Add($"buttons '{pa}' and '{pb}' overlap by {ox:0}×{oy:0} px");
        }
    }

    private static string Describe(Rect r) => $"({r.xMin:0}, {r.yMin:0}) to ({r.xMax:0}, {r.yMax:0})";
}

namespace Countersteer.Engine;

/// <summary>
/// Draws the platform's notice in the GUI pass at <see cref="GuiDepth.PlatformNotice"/>, over the first screen and
/// any advertisement, with a pointer catcher so the game underneath gets no press; a click or a key dismisses it.
/// </summary>
public sealed class PlatformNotice : Behaviour
{
    private static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Panel = new(0.12f, 0.13f, 0.16f, 0.97f);
    private static readonly Color Edge = new(0.95f, 0.62f, 0.2f, 1f);
    private readonly GUIStyle _text = new() { alignment = TextAnchor.MiddleCenter, fontSize = 22 };
    private readonly GUIStyle _hint = new() { alignment = TextAnchor.MiddleCenter, fontSize = 16, normal = { textColor = new Color(0.75f, 0.75f, 0.78f, 1f) } };
    private PlatformNotices? _notices;
    private GameObject? _catcher;
    private string? _shownText;
    private string[] _lines = Array.Empty<string>();

    internal void Bind(PlatformNotices notices)
    {
        _notices = notices;
        _catcher = PointerCatcher.Create(transform, PointerCatcherOrder.PlatformNotice);
    }

    /// <summary>Keeps the catcher up exactly while a notice shows (frame start, before UI input).</summary>
    internal void Refresh(bool showing)
    {
        if (_catcher != null && _catcher.activeSelf != showing) _catcher.SetActive(showing);
    }

    protected override void Update()
    {
        // A mouse press counts as a key too; the GUI pass takes it, so that the game never sees it.
        bool mouse = Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2);
        if (_notices?.Current is not null && Input.anyKeyDown && !mouse) _notices.Dismiss();
    }

    protected override void OnGUI()
    {
        var e = GuiEvent.current;
        var text = _notices?.Current;
        if (e is null || text is null) return;
        if (!ReferenceEquals(text, _shownText))
        {
            _shownText = text;
            _lines = Wrap(text);
        }
        if (e.type == GuiEventType.MouseDown)
        {
            e.Use();
            _notices!.Dismiss();
            return;
        }
        if (e.type != GuiEventType.Repaint) return;
        GUI.depth = GuiDepth.PlatformNotice;
        float w = Screen.width, h = Screen.height, k = h / 720f;
        GUI.DrawRect(new Rect(0, 0, w, h), Shade);
        float lineH = 34 * k, boxW = 900 * k, boxH = (_lines.Length * 34 + 90) * k;
        var box = new Rect((w - boxW) / 2, (h - boxH) / 2, boxW, boxH);
        GUI.DrawRect(new Rect(box.x - 3 * k, box.y - 3 * k, box.width + 6 * k, box.height + 6 * k), Edge);
        GUI.DrawRect(box, Panel);
        _text.fontSize = (int)(22 * k);
        _hint.fontSize = (int)(16 * k);
        for (int i = 0; i < _lines.Length; i++)
            GUI.Label(new Rect(box.x, box.y + (24 + i * 34) * k, box.width, lineH), _lines[i], _text);
        GUI.Label(new Rect(box.x, box.yMax - 46 * k, box.width, 30 * k), "Click or press a key to continue", _hint);
    }

    /// <summary>One sentence a line, long ones broken between words.</summary>
    internal static string[] Wrap(string text, int width = 64)
    {
        var lines = new List<string>();
        foreach (var sentence in System.Text.RegularExpressions.Regex.Split(text, @"(?<=\.) "))
        {
            var line = "";
            foreach (var word in sentence.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line);
                    line = "";
                }
                line = line.Length == 0 ? word : line + " " + word;
            }
            if (line.Length > 0) lines.Add(line);
        }
        return lines.ToArray();
    }
}

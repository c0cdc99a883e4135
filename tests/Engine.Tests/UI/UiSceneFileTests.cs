/*
 * Checks a menu written as YAML from loading to drawing. The constructor writes a content root
 * into a temporary directory, the test loads its scene into a headless host, and the widgets are
 * then clicked, dragged and turned into a draw list. The scene text binds widget events to methods
 * by name, and MenuJournal gathers those calls in one list, so their order is checked as well as
 * their values. The host closes when the test method ends, before Dispose deletes the directory it
 * read from.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.UI;

/// <summary>Takes the calls a menu scene binds to its widgets.</summary>
public class MenuJournal : Behaviour
{
    public List<string> log = new();
    public void Hit(string what) => log.Add(what);
    public void Volume(float v) => log.Add("volume " + v);
}

public sealed class UiSceneFileTests : IDisposable
{
    private const string Menu = """
        objects:
          - name: Canvas
            components:
              - Canvas: {sortingOrder: 2}
              - CanvasScaler: {matchWidthOrHeight: 1}
            children:
              - name: Panel
                components:
                  - RectTransform: {m_AnchorMin: [0, 0], m_AnchorMax: [1, 1], m_SizeDelta: [0, 0]}
                  - Image: {color: [0, 0, 0, 1]}
                  - CanvasGroup: {m_Alpha: 0.5}
                children:
                  - name: Play
                    components:
                      - RectTransform: {m_SizeDelta: [200, 60], m_AnchoredPosition: [0, -100]}
                      - Image
                      - MenuJournal
                      - Button:
                          onClick:
                            - {target: Canvas/Panel/Play, component: MenuJournal, method: Hit, string: play}
                  - name: Volume
                    components:
                      - RectTransform: {m_SizeDelta: [300, 30]}
                      - Image
                      - Slider:
                          maxValue: 10
                          wholeNumbers: true
                          m_Value: 4
                          onValueChanged:
                            - {target: Canvas/Panel/Play, component: MenuJournal, method: Volume}
                  - name: Title
                    components:
                      - RectTransform: {m_AnchorMin: [0, 1], m_AnchorMax: [1, 1], m_SizeDelta: [0, 80], m_Pivot: [0.5, 1]}
                      - Text: {text: COUNTERSTEER, fontSize: 40, alignment: MiddleCenter, raycastTarget: false}
        """;

    /// <summary>
    /// The GUID keeps test runs that overlap from sharing a directory, which the recursive delete
    /// in Dispose would otherwise pull from under another run.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "countersteer-ui-scene-" + Guid.NewGuid().ToString("N"));

    public UiSceneFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        // The scene name must agree in three places: this list, the YAML file's name and the
        // LoadScene call.
        File.WriteAllText(Path.Combine(_root, "build.txt"), "Menu\n");
        File.WriteAllText(Path.Combine(_root, "scenes", "Menu.yaml"), Menu);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void MenuFromASceneFileLaysOutDrawsAndAnswersPresses()
    {
        using var host = new EngineHost(new HeadlessBackend(1920, 1080), new EngineOptions { ContentRoot = _root, Seed = 1 });
        ContentSetup.Attach(host);
        host.LoadScene("Menu");
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));

        var journal = host.FindByPath("Canvas/Panel/Play")!.GetComponent<MenuJournal>()!;
        host.Ui().Click("Canvas/Panel/Play");
        // The drag is in screen pixels: at a scale of 1.5 the slider's 300 units span 450 pixels,
        // so its half is 225. Pressing the middle already moves the value from 4 to 5, which gives
        // the first volume entry.
        host.Ui().Drag("Canvas/Panel/Volume", new Vector2(225, 0)); // from the middle (5) to the right end (10)
        Assert.Equal(new[] { "play", "volume 5", "volume 6", "volume 7", "volume 8", "volume 9", "volume 10" }, journal.log);

        var items = host.UiSystem.BuildDrawList().Items.ToArray();
        var title = items.Single(i => i.kind == UiDrawKind.Text);
        Assert.Equal(("COUNTERSTEER", 60f, TextAnchor.MiddleCenter), (title.text, title.fontSize, title.alignment));
        // The anchors stretch the title over the full 1920 width, and its pivot hangs it from the
        // top edge. Its 80 units of height become 120 pixels, just as font size 40 becomes 60
        // above.
        Assert.Equal(new Rect(0, 0, 1920, 120), title.rect);
        // The panel's image comes first, behind its children: its own alpha of 1 times the
        // CanvasGroup's 0.5.
        Assert.Equal(0.5f, items[0].color.a);
    }
}

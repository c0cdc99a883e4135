/*
 * Checks how pointer, touch and keyboard input reaches UI elements, and in what order their events
 * fire. The tests drive the UI in two ways: host.Ui() clicks, drags or hit-tests by path or point,
 * while host.Input() queues raw input that takes effect at the next host.Step(). Results are read
 * from listeners that append to lists or count clicks, and from PointerJournal, which writes each
 * event with its pointer id. In these tests the mouse has id -1 and a touch keeps the id it was
 * given.
 */
using System.Numerics;
using static Countersteer.Engine.Tests.UI.UiFixture;

namespace Countersteer.Engine.Tests.UI;

/// <summary>Records the UI events it gets, with the pointer id.</summary>
public class PointerJournal : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Public and replaceable, so a test can point the journal and its own listeners at one list
    /// and see their relative order.
    /// </summary>
    public List<string> log = new();
    /// <summary>
    /// Reached by name through an EventBinding rather than through a pointer interface, so renaming
    /// it must go through nameof.
    /// </summary>
    public void Bound() => log.Add("bound");
    public void OnPointerDown(PointerEventData e) => log.Add($"down {e.pointerId}");
    public void OnPointerUp(PointerEventData e) => log.Add($"up {e.pointerId}");
    public void OnPointerClick(PointerEventData e) => log.Add($"click {e.pointerId}");
    public void OnPointerEnter(PointerEventData e) => log.Add($"enter {e.pointerId}");
    public void OnPointerExit(PointerEventData e) => log.Add($"exit {e.pointerId}");
    public void OnBeginDrag(PointerEventData e) => log.Add($"begin {e.pointerId}");
    public void OnDrag(PointerEventData e) => log.Add($"drag {e.pointerId}");
    public void OnEndDrag(PointerEventData e) => log.Add($"end {e.pointerId}");
}

/// <summary>A raycast filter with a fixed answer.</summary>
public class FixedFilter : Behaviour, ICanvasRaycastFilter
{
    /// <summary>
    /// True lets the element be hit at any point; false makes the ray pass on to what lies below.
    /// The point and the camera play no part.
    /// </summary>
    public bool valid;
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => valid;
}

public class EventSystemTests
{
    /// <summary>
    /// A 400 × 400 image in the middle of the canvas. It has to be created after the element it
    /// should hide, since later siblings are on top.
    /// </summary>
    private static Image Cover(Canvas canvas) => Element(canvas, "Cover", new Vector2(400, 400)).With<Image>();

    [Fact]
    public void ClickRunsSceneBindingsFirstAndRemovingCodeListenersKeepsThem()
    {
        using var host = TestHost.Create();
        var button = Button(Canvas(), "Go", new Vector2(100, 40));
        var journal = button.gameObject.AddComponent<PointerJournal>();
        // The binding finds its target by component and method name, as scene data would, and
        // isn't in the set that RemoveAllListeners clears.
        button.onClick.bindings.Add(new EventBinding { target = button.gameObject, component = nameof(PointerJournal), method = nameof(PointerJournal.Bound) });
        var log = new List<string>();
        button.onClick.AddListener(() => log.Add("first"));
        button.onClick.AddListener(() => log.Add("second"));
        // From here the journal and the two listeners share one list, which is what makes the
        // order between them visible.
        journal.log = log;

        host.Ui().Click("Canvas/Go");
        Assert.Equal(new[] { "down -1", "enter -1", "up -1", "bound", "first", "second", "click -1" }, log);

        log.Clear();
        button.onClick.RemoveAllListeners();
        host.Ui().Click("Canvas/Go");
        // No enter this time: the pointer has rested on the button since the first click. The
        // bound call survives while first and second are gone.
        Assert.Equal(new[] { "down -1", "up -1", "bound", "click -1" }, log);
    }

    [Fact]
    public void SliderAndToggleRaiseValueChangedOnlyOnChange()
    {
        using var host = TestHost.Create();
        var canvas = Canvas();
        var slider = Element(canvas, "Slider", new Vector2(200, 20)).With<Slider>();
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // With whole numbers and a maximum of 10, 3 raises an event and the second 3 doesn't; 3.2
        // rounds to 3, so nothing changes; 20 is clamped to 10 and raises one; 11 is clamped to
        // the same 10; NaN raises none.
        foreach (var v in new[] { 3f, 3f, 3.2f, 20f, 11f, float.NaN }) slider.value = v;
        slider.SetValueWithoutNotify(5);
        Assert.Equal(new[] { 3f, 10f }, values);
        Assert.Equal(5f, slider.value);

        var toggle = Element(canvas, "Toggle", new Vector2(40, 40), new Vector2(0, 200)).With<Toggle>();
        // The Image gives the click a graphic to land on.
        toggle.gameObject.AddComponent<Image>();
        var states = new List<bool>();
        toggle.onValueChanged.AddListener(states.Add);
        toggle.isOn = true;
        toggle.isOn = true;
        toggle.SetIsOnWithoutNotify(true);
        host.Ui().Click("Canvas/Toggle");
        // The first assignment raises true, the repeat and the silent setter raise nothing, and
        // the click flips the toggle to false.
        Assert.Equal(new[] { true, false }, states);
    }

    [Fact]
    public void DraggingASliderMovesItsValueAndRaisesDragBeginAndEndOnce()
    {
        using var host = TestHost.Create();
        var rt = Element(Canvas(), "Camber", new Vector2(200, 20));
        rt.With<Image>();
        var slider = rt.With<Slider>();
        slider.minValue = -1;
        slider.maxValue = 1;
        var log = new List<string>();
        slider.onBeginDrag.AddListener(() => log.Add("begin"));
        slider.onEndDrag.AddListener(() => log.Add("end"));

        // The value range is 2 units over a width of 200, so 50 to the right of the centre adds 50
        // / 200 × 2 = 0.5.
        host.Ui().Drag("Canvas/Camber", new Vector2(50, 0));
        Assert.Equal(0.5f, slider.value, 4); // pressed at the centre (0), dragged a quarter of the width
        Assert.Equal(new[] { "begin", "end" }, log);

        slider.interactable = false;
        host.Ui().Drag("Canvas/Camber", new Vector2(-100, 0));
        // A drag of -100 from the centre would reach the minimum of -1 if the slider still
        // listened. Neither its value nor the begin and end events may respond.
        Assert.Equal(0.5f, slider.value, 4);
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// Both cases keep interactable true, so blocksRaycasts alone decides the outcome. A click by
    /// path throws when another element would take the hit, and the message has to name both the
    /// wanted and the covering element.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]   // covered
    [InlineData(false, true, false)] // rays pass through the group
    public void CanvasGroupThatLetsRaysThroughUncoversWhatIsBelow(bool blocksRaycasts, bool interactable, bool covered)
    {
        using var host = TestHost.Create();
        var canvas = Canvas();
        int clicks = 0;
        Button(canvas, "Back", new Vector2(100, 40)).onClick.AddListener(() => clicks++);
        var group = Cover(canvas).gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocksRaycasts;
        group.interactable = interactable;
        if (covered)
        {
            var e = Assert.Throws<InvalidOperationException>(() => host.Ui().Click("Canvas/Back"));
            Assert.Contains("'Canvas/Back'", e.Message);
            Assert.Contains("covered by 'Canvas/Cover'", e.Message);
        }
        else
        {
            host.Ui().Click("Canvas/Back");
            Assert.Equal(1, clicks);
        }
    }

    /// <summary>
    /// Unlike a covered button, a button in a non-interactable group still takes the hit, so Click
    /// doesn't throw; the press simply has no effect. Turning the group back on works at once,
    /// without rebuilding anything.
    /// </summary>
    [Fact]
    public void NonInteractableGroupSwallowsTheClick()
    {
        using var host = TestHost.Create();
        var canvas = Canvas();
        var panel = Element(canvas, "Panel", new Vector2(300, 300));
        var group = panel.With<CanvasGroup>();
        int clicks = 0;
        var button = Button(panel, "Buy", new Vector2(100, 40));
        button.onClick.AddListener(() => clicks++);
        group.interactable = false;
        host.Ui().Click("Canvas/Panel/Buy");
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
        group.interactable = true;
        host.Ui().Click("Canvas/Panel/Buy");
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The filter sits on the cover, not on the button. When it accepts the point the cover takes
    /// the hit and the click throws; when it refuses, the ray goes on to the button and counts one
    /// click.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void RaycastFilterThatRefusesLetsTheRayPass(bool valid, int expectedClicks)
    {
        using var host = TestHost.Create();
        var canvas = Canvas();
        int clicks = 0;
        Button(canvas, "Back", new Vector2(100, 40)).onClick.AddListener(() => clicks++);
        Cover(canvas).gameObject.AddComponent<FixedFilter>().valid = valid;
        if (valid) Assert.Throws<InvalidOperationException>(() => host.Ui().Click("Canvas/Back"));
        else host.Ui().Click("Canvas/Back");
        Assert.Equal(expectedClicks, clicks);
    }

    /// <summary>
    /// A and B span 50 pixels either side of the centre and C spans 200, so the centre tests
    /// overlap and a point 100 to the right meets C alone. At the centre B beats A as the later
    /// sibling, and both beat C through their canvas until its order drops below C's.
    /// </summary>
    [Fact]
    public void TopmostElementWinsByCanvasOrderThenHierarchyOrder()
    {
        using var host = TestHost.Create();
        var low = Canvas("Low", sortingOrder: 0);
        var high = Canvas("High", sortingOrder: 3);
        Element(high, "A", new Vector2(100, 100)).With<Image>();
        Element(high, "B", new Vector2(100, 100)).With<Image>();
        Element(low, "C", new Vector2(400, 400)).With<Image>();
        var centre = new Vector2(640, 360);
        Assert.Equal("High/B", host.Ui().HitAt(centre));
        Assert.Equal("Low/C", host.Ui().HitAt(centre + new Vector2(100, 0)));
        high.sortingOrder = -1;
        Assert.Equal("Low/C", host.Ui().HitAt(centre));
        Assert.Null(host.Ui().HitAt(new Vector2(5, 5)));
    }

    /// <summary>
    /// The two failures must read differently, so that a mistyped path can be told from an object
    /// that exists but is switched off.
    /// </summary>
    [Fact]
    public void PressByPathNamesThePathWhenMissingOrInactive()
    {
        using var host = TestHost.Create();
        var button = Button(Canvas(), "Play", new Vector2(100, 40));
        var missing = Assert.Throws<InvalidOperationException>(() => host.Ui().Click("Canvas/Pause"));
        Assert.Contains("'Canvas/Pause': no object at that path", missing.Message);
        button.gameObject.SetActive(false);
        var inactive = Assert.Throws<InvalidOperationException>(() => host.Ui().Click("Canvas/Play"));
        Assert.Contains("'Canvas/Play': the object is inactive", inactive.Message);
    }

    [Fact]
    public void PointerEventsBubbleToTheNearestHandlerWithTheirPointerIds()
    {
        using var host = TestHost.Create();
        var pad = Element(Canvas(), "Pad", new Vector2(300, 300));
        var journal = pad.With<PointerJournal>();
        Element(pad, "Art", new Vector2(300, 300)).With<Image>(); // the hit element has no handler of its own
        var input = host.Input();

        // The move gets a frame of its own, so enter is logged before the press arrives.
        input.MoveMouse(640, 360);
        host.Step();
        Assert.True(host.EventSystem.IsPointerOverGameObject());
        input.PressMouse();
        host.Step();
        // Moving 20 pixels with the button held is enough to start a drag, and begin and the first
        // drag come in the same frame.
        input.MoveMouse(660, 360);
        host.Step();
        input.ReleaseMouse();
        host.Step();
        input.MoveMouse(10, 10);
        host.Step();
        Assert.False(host.EventSystem.IsPointerOverGameObject());
        // The release still counts as a click after the drag, because the pointer went down and up
        // over the same element. The order up, click, end is part of what is checked.
        Assert.Equal(new[] { "enter -1", "down -1", "begin -1", "drag -1", "up -1", "click -1", "end -1", "exit -1" }, journal.log);

        journal.log.Clear();
        // The mouse was left at (10, 10), outside the pad, so the entries that follow come from
        // the touch alone. A touch has no hover: enter comes with the press and exit with the
        // release.
        input.TouchDown(3, new Vector2(600, 300));
        host.Step();
        Assert.True(host.EventSystem.IsPointerOverGameObject(3));
        input.TouchUp(3);
        host.Step();
        Assert.False(host.EventSystem.IsPointerOverGameObject(3));
        Assert.Equal(new[] { "enter 3", "down 3", "up 3", "click 3", "exit 3" }, journal.log);
    }

    [Fact]
    public void InputFieldTakesTypedTextUpToItsLimitAndEndsTheEditOnReturn()
    {
        using var host = TestHost.Create();
        var field = Element(Canvas(), "Name", new Vector2(200, 30)).With<InputField>();
        field.gameObject.AddComponent<Image>();
        field.characterLimit = 5;
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        host.Ui().Click("Canvas/Name");
        Assert.True(field.isFocused);
        // Seven characters against a limit of 5: the field keeps "Drift" and reports one change
        // for the whole batch, not one for each letter.
        host.Input().Type("Drifter");
        host.Step();
        host.Input().PressKey(KeyCode.Backspace);
        host.Step();
        host.Input().ReleaseKey(KeyCode.Backspace).PressKey(KeyCode.Return);
        host.Step();
        Assert.Equal(new[] { "Drift", "Drif" }, changes);
        Assert.Equal(new[] { "Drif" }, ends);
        Assert.False(field.isFocused);
        field.text = "Countersteer";
        // The limit also applies to text set from code, even though the field no longer has focus.
        Assert.Equal("Count", field.text);
    }

    [Fact]
    public void EveryPressAndCharacterOfAFrameReachesTheFieldInOrder()
    {
        using var host = TestHost.Create();
        var field = Element(Canvas(), "Name", new Vector2(200, 30)).With<InputField>();
        field.gameObject.AddComponent<Image>();
        field.text = "Drifter King";
        host.Ui().Click("Canvas/Name");
        Assert.True(field.isFocused);

        // Five quick Backspace presses within one frame, as a fast typist or a slow frame brings them.
        for (int i = 0; i < 5; i++) host.Input().Tap(KeyCode.Backspace);
        host.Step();
        Assert.Equal("Drifter", field.text);

        // One press a frame, frame after frame.
        for (int i = 0; i < 3; i++)
        {
            host.Input().Tap(KeyCode.Backspace);
            host.Step();
        }
        Assert.Equal("Drif", field.text);

        // Characters and presses mixed in one frame keep their order; Return ends the edit there.
        host.Input().Type("t").Tap(KeyCode.Backspace).Type("ted").Tap(KeyCode.Backspace).Type("d").Tap(KeyCode.Return).Type("x");
        host.Step();
        Assert.Equal("Drifted", field.text);
        Assert.False(field.isFocused);
    }
}

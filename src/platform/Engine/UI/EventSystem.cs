using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Routes the pointers (the mouse as pointer −1, each finger of a touch screen by its finger id) to the
/// topmost UI element under them: down, up, click, enter, exit and drag events go to the nearest object
/// up the hierarchy that handles them. Runs every frame before Update.
/// </summary>
public sealed class EventSystem : IEngineService
{
    private readonly EngineHost _host;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly BaseEventData _selectionEvent = new();
    private GameObject? _selected;

    internal EventSystem(EngineHost host)
    {
        _host = host;
        BackKey = new BackKeyRouter(host);
    }

    /// <summary>Who gets each press of the back key.</summary>
    public BackKeyRouter BackKey { get; }

    /// <summary>The event system of the host running on this thread.</summary>
    public static EventSystem current => EngineHost.Current.EventSystem;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject => _selected == null ? null : _selected;

    /// <summary>The last object that received a click (tests check where a press went).</summary>
    public GameObject? lastClicked { get; internal set; }

    /// <summary>True when the mouse pointer is over a UI element that catches rays.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(PointerEventData.MouseId);

    /// <summary>True when that pointer (−1 the mouse, or a finger id) is over a UI element that catches rays.</summary>
    public bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.pointerEnter != null;

    /// <summary>Makes an object the selected one; the old one hears of its deselection first.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == _selected) return;
        var old = _selected;
        _selected = go;
        _selectionEvent.Reset();
        if (old != null) Execute<IDeselectHandler>(old!, _selectionEvent, static (h, e) => h.OnDeselect(e));
        _selectionEvent.Reset();
        if (go != null) Execute<ISelectHandler>(go!, _selectionEvent, static (h, e) => h.OnSelect(e));
    }

    /// <summary>The topmost element catching rays at a screen point (pixels, y up), with the current layout.</summary>
    public GameObject? RaycastTop(Vector2 screenPoint)
    {
        _host.UiSystem.PrepareHits();
        return _host.UiSystem.RaycastTop(screenPoint)?.gameObject;
    }

    void IEngineService.OnBeforeUpdate(EngineHost host) => Process();

    private void Process()
    {
        var ui = _host.UiSystem;
        var input = _host.InputState;
        ui.PrepareHits();

        foreach (var t in input.realTouches)
        {
            var p = Pointer(t.fingerId);
            bool pressed = t.phase == TouchPhase.Began;
            bool released = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPointer(p, t.position, pressed, released, touch: true);
        }

        var mouse = Pointer(PointerEventData.MouseId);
        ProcessPointer(mouse, input.mousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), touch: false);

        if (_selected != null)
        {
            _selectionEvent.Reset();
            Execute<IUpdateSelectedHandler>(_selected!, _selectionEvent, static (h, e) => h.OnUpdateSelected(e));
        }
        BackKey.Route();
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(id);
            _pointers[id] = p;
        }
        return p;
    }

    private void ProcessPointer(PointerEventData p, Vector2 position, bool pressed, bool released, bool touch)
    {
        p.Reset();
        // Movement in the frame of the press is not part of a drag.
        p.delta = pressed ? Vector2.Zero : position - p.position;
        p.position = position;
        p.button = PointerEventData.InputButton.Left;
        var hitGo = _host.UiSystem.RaycastTop(position)?.gameObject;
        p.pointerCurrentRaycast = new RaycastResult { gameObject = hitGo, screenPosition = position };

        if (pressed) Press(p, hitGo, touch);
        if (released) Release(p, hitGo, touch);
        else
        {
            UpdateHover(p, hitGo);
            Drag(p);
        }
    }

    private void Press(PointerEventData p, GameObject? hitGo, bool touch)
    {
        p.eligibleForClick = true;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        if (touch) UpdateHover(p, hitGo);

        // A press outside the selected element deselects it (a text field ends its edit).
        var selectable = HandlerOf<ISelectHandler>(hitGo);
        if (selectable != _selected) SetSelectedGameObject(null);

        var press = ExecuteHierarchy<IPointerDownHandler>(hitGo, p, static (h, e) => h.OnPointerDown(e));
        press ??= HandlerOf<IPointerClickHandler>(hitGo);
        p.pointerPress = press;
        p.rawPointerPress = hitGo;
        p.clickTime = _host.Time.unscaledTime;
        p.pointerDrag = HandlerOf<IDragHandler>(hitGo);
        if (p.pointerDrag != null) Execute<IInitializePotentialDragHandler>(p.pointerDrag!, p, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Release(PointerEventData p, GameObject? hitGo, bool touch)
    {
        if (p.pointerPress != null) Execute<IPointerUpHandler>(p.pointerPress!, p, static (h, e) => h.OnPointerUp(e));
        var clickHandler = HandlerOf<IPointerClickHandler>(hitGo);
        if (p.eligibleForClick && clickHandler != null && p.pointerPress == clickHandler)
        {
            p.clickCount++;
            lastClicked = clickHandler;
            Execute<IPointerClickHandler>(clickHandler!, p, static (h, e) => h.OnPointerClick(e));
        }
        if (p.pointerDrag != null && p.dragging) Execute<IEndDragHandler>(p.pointerDrag!, p, static (h, e) => h.OnEndDrag(e));
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
        // A lifted finger is nowhere; the mouse stays over whatever it is on.
        UpdateHover(p, touch ? null : hitGo);
    }

    private void Drag(PointerEventData p)
    {
        var drag = p.pointerDrag;
        if (drag == null || !p.IsPointerMoving()) return;
        if (!p.dragging)
        {
            float threshold = pixelDragThreshold;
            if (p.useDragThreshold && (p.position - p.pressPosition).LengthSquared() < threshold * threshold) return;
            Execute<IBeginDragHandler>(drag!, p, static (h, e) => h.OnBeginDrag(e));
            p.dragging = true;
            // Once a drag starts, the press no longer counts as a click on another handler.
            if (p.pointerPress != drag)
            {
                if (p.pointerPress != null) Execute<IPointerUpHandler>(p.pointerPress!, p, static (h, e) => h.OnPointerUp(e));
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        Execute<IDragHandler>(drag!, p, static (h, e) => h.OnDrag(e));
    }

    /// <summary>Exit to the objects the pointer left, enter to those it came into, below their common ancestor.</summary>
    private void UpdateHover(PointerEventData p, GameObject? target)
    {
        var old = p.pointerEnter;
        if (old == target && (target != null || p.hovered.Count == 0)) return;
        if (target == null || old == null)
        {
            for (int i = 0; i < p.hovered.Count; i++)
                if (p.hovered[i] != null) Execute<IPointerExitHandler>(p.hovered[i], p, static (h, e) => h.OnPointerExit(e));
            p.hovered.Clear();
            p.pointerEnter = null;
            if (target == null) return;
        }
        var common = old == null ? null : CommonAncestor(old!, target!);
        if (old != null)
        {
            for (var t = old!.transform; t is not null && t.gameObject != common; t = t.parent)
            {
                Execute<IPointerExitHandler>(t.gameObject, p, static (h, e) => h.OnPointerExit(e));
                p.hovered.Remove(t.gameObject);
            }
        }
        p.pointerEnter = target;
        int insertAt = 0;
        for (var t = target!.transform; t is not null && t.gameObject != common; t = t.parent)
        {
            Execute<IPointerEnterHandler>(t.gameObject, p, static (h, e) => h.OnPointerEnter(e));
            p.hovered.Insert(insertAt++, t.gameObject);
        }
    }

    private static GameObject? CommonAncestor(GameObject a, GameObject b)
    {
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    // --- Delivery

    /// <summary>The nearest object from <paramref name="go"/> upwards with a live handler of that kind.</summary>
    internal static GameObject? HandlerOf<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Receives(comps[i])) return true;
        return false;
    }

    private static bool Receives(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    private GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = HandlerOf<T>(go);
        if (target != null) Execute(target!, e, call);
        return target;
    }

    /// <summary>Calls every live handler of that kind on the object; an exception ends only that handler.</summary>
    private void Execute<T>(GameObject go, BaseEventData e, Action<T, BaseEventData> call) where T : class => Run(go, e, call);

    private void Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class => Run(go, e, call);

    private void Run<T, TData>(GameObject go, TData e, Action<T, TData> call) where T : class
    {
        if (go == null || !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !Receives(comps[i])) continue;
            try
            {
                call(handler, e);
            }
            catch (Exception ex)
            {
                _host.ReportException(ex, $"{typeof(T).Name} on '{go.path}'");
            }
        }
    }

    void IEngineService.OnSceneUnloaded(EngineHost host, Scene scene)
    {
        // A selected object destroyed with its scene reads as none; drop the reference too.
        if (_selected == null) _selected = null;
    }
}

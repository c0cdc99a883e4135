using System.Numerics;
using System.Text;
using Countersteer.Engine;

namespace Countersteer.Testing;

/// <summary>
/// Presses UI elements by object path the way a player does: the headless backend's mouse moves to the
/// element's centre and is pressed and released there, so canvas groups and elements on top block it as they
/// would block a player.
/// </summary>
public sealed class UiDriver
{
    private readonly EngineHost _host;

    public UiDriver(EngineHost host) => _host = host;

    /// <summary>
    /// Clicks the element at <paramref name="path"/> ("Canvas/Panel/Button"): one frame with the press at its
    /// centre, one with the release. Fails, naming the path, when the object is missing or inactive, or when
    /// something else catches the pointer at its centre.
    /// </summary>
    public void Click(string path)
    {
        var centre = Reachable(path, "click");
        var expected = EventSystem.HandlerOf<IPointerClickHandler>(_host.UiSystem.RaycastTop(centre)!.gameObject);
        var input = _host.Input();
        _host.EventSystem.lastClicked = null;
        input.MoveMouse(centre).PressMouse(0);
        _host.Step();
        input.ReleaseMouse(0);
        _host.Step();
        if (expected != null && _host.EventSystem.lastClicked != expected)
            throw new InvalidOperationException($"UI click on '{path}': the press did not reach '{PathOf(expected!)}' (something changed between press and release).");
    }

    /// <summary>Presses at the element's centre, drags by <paramref name="by"/> pixels (y up) over some frames, and releases.</summary>
    public void Drag(string path, Vector2 by, int frames = 5)
    {
        var centre = Reachable(path, "drag");
        if (frames < 1) frames = 1;
        var input = _host.Input();
        input.MoveMouse(centre).PressMouse(0);
        _host.Step();
        for (int i = 1; i <= frames; i++)
        {
            input.MoveMouse(centre + by * (i / (float)frames));
            _host.Step();
        }
        input.ReleaseMouse(0);
        _host.Step();
    }

    /// <summary>The element's centre on the screen (pixels, y up), with the current layout.</summary>
    public Vector2 CentreOf(string path)
    {
        var go = Find(path, "locate");
        _host.UiSystem.PrepareHits();
        var rt = go.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"UI locate on '{path}': the object is not a UI element (it has no RectTransform).");
        return rt.screenRect.center;
    }

    /// <summary>The object path of whatever catches the pointer at a screen point (pixels, y up), or null.</summary>
    public string? HitAt(Vector2 screenPoint)
    {
        _host.UiSystem.PrepareHits();
        var g = _host.UiSystem.RaycastTop(screenPoint);
        return g is null ? null : PathOf(g.gameObject);
    }

    /// <summary>The element's centre, after checking that the pointer would reach the element there.</summary>
    private Vector2 Reachable(string path, string what)
    {
        var go = Find(path, what);
        if (go.GetComponent<RectTransform>() is not { } rt)
            throw new InvalidOperationException($"UI {what} on '{path}': the object is not a UI element (it has no RectTransform).");
        _host.MakeCurrent();
        _host.UiSystem.PrepareHits();
        var centre = rt.screenRect.center;
        var hit = _host.UiSystem.RaycastTop(centre);
        if (hit is null)
            throw new InvalidOperationException($"UI {what} on '{path}': nothing catches the pointer at its centre ({centre.X:0.#}, {centre.Y:0.#}); is a canvas group letting rays through, or is it off screen?");
        if (hit.gameObject != go && !hit.transform.IsChildOf(go.transform))
            throw new InvalidOperationException($"UI {what} on '{path}': it is covered by '{PathOf(hit.gameObject)}' at its centre ({centre.X:0.#}, {centre.Y:0.#}).");
        return centre;
    }

    private GameObject Find(string path, string what)
    {
        var go = _host.FindByPath(path) ?? throw new InvalidOperationException($"UI {what} on '{path}': no object at that path.");
        if (!go.activeInHierarchy)
            throw new InvalidOperationException($"UI {what} on '{path}': the object is inactive.");
        return go;
    }

    /// <summary>"Root/Child/Leaf" for an object.</summary>
    public static string PathOf(GameObject go)
    {
        var sb = new StringBuilder(go.name);
        for (var t = go.transform.parent; t is not null; t = t.parent) sb.Insert(0, '/').Insert(0, t.gameObject.name);
        return sb.ToString();
    }
}

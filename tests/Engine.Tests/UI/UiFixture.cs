/*
 * Builds canvases and elements for the UI tests, which import these helpers with using static.
 * Canvas makes a root, Element hangs a child under any component, and With adds a component and
 * returns it, so calls can be chained.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.UI;

/// <summary>Builds small UI trees for tests.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A child element with point anchors at <paramref name="anchor"/>, a size and a position (canvas units).</summary>
    public static RectTransform Element(Component parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors coincide, so sizeDelta is the element's actual size. Callers that want a
        // stretched element pass a zero size and spread the anchors afterwards.
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static T With<T>(this RectTransform rt) where T : Component => rt.gameObject.AddComponent<T>();

    /// <summary>
    /// The Image is what the pointer hits; the Button beside it on the same object reacts to the
    /// click.
    /// </summary>
    public static Button Button(Component parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = Element(parent, name, size, position);
        rt.With<Image>();
        return rt.With<Button>();
    }

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        // Each component is checked separately, and a NaN fails because its comparison is false.
        Assert.True(MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance
            && MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}

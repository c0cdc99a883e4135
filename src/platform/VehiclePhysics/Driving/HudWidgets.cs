/*
 * Creates plain UI objects under a given parent, with Label building on Box, and gives a root
 * object whichever canvas components it lacks.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>Small builders for the package's own screens (the driving screen, the highway's HUD and panels).</summary>
internal static class HudWidgets
{
    public static void MakeCanvas(GameObject root, int order)
    {
        // The order reaches only a canvas added here; one already on the root keeps its own.
        if (root.GetComponent<Canvas>() is null) root.AddComponent<Canvas>().sortingOrder = order;
        if (root.GetComponent<CanvasScaler>() is null) root.AddComponent<CanvasScaler>();
        if (root.GetComponent<RectTransform>() is null) root.AddComponent<RectTransform>();
    }

    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? fill = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors share one point, so the size delta is the box's actual size and does not
        // change with the parent's.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        // Without a fill no Image is added, so a caller can add its own, as the driving screen's
        // buttons do.
        if (fill is { } colour)
        {
            var image = go.AddComponent<Image>();
            image.color = colour;
            image.raycastTarget = false;
        }
        return rt;
    }

    public static Text Label(Transform parent, string name, string text, int size, Vector2 position, Vector2 box, TextAnchor align, Color? colour = null)
    {
        var rt = Box(parent, name, new Vector2(0.5f, 0.5f), position, box);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = FontStyle.Bold;
        t.alignment = align;
        t.raycastTarget = false;
        t.color = colour ?? Color.white;
        return t;
    }
}

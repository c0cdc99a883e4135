/*
 * Builds the driving screen's widgets in code for a DrivingHud that wakes without a speed text.
 * Build completes the root's canvas components, then adds the dial and buttons through HudWidgets,
 * storing the speed text, gear text and controls group on the hud. The buttons are not stored
 * there: DrivingHud.Awake collects them from its children afterwards if its array is empty, then
 * applies the display mode to the controls group.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>The driving screen's own layout on the 1280×720 reference canvas.</summary>
internal static class DrivingHudLayout
{
    public static void Build(DrivingHud hud)
    {
        var root = hud.gameObject;
        if (root.GetComponent<Canvas>() is null) root.AddComponent<Canvas>().sortingOrder = 10;
        if (root.GetComponent<CanvasScaler>() is null) root.AddComponent<CanvasScaler>();
        if (root.GetComponent<RectTransform>() is null) root.AddComponent<RectTransform>();

        var dial = Element(root.transform, "Speedometer", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(230, 110));
        dial.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.45f);
        dial.gameObject.GetComponent<Image>()!.raycastTarget = false;
        hud.speedText = Label(dial, "Speed", "0", 56, new Vector2(-20, 8), new Vector2(150, 70), TextAnchor.MiddleRight);
        Label(dial, "Unit", "km/h", 18, new Vector2(-20, -34), new Vector2(150, 24), TextAnchor.MiddleRight);
        hud.gearText = Label(dial, "Gear", "N", 44, new Vector2(78, 0), new Vector2(60, 70), TextAnchor.MiddleCenter);

        var controls = Element(root.transform, "Controls", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Stretches the group over the whole root, because its buttons are anchored to its
        // corners; at zero size the corners would coincide and the pedals' negative offsets would
        // put them left of that point.
        controls.anchorMin = Vector2.Zero;
        controls.anchorMax = Vector2.One;
        controls.sizeDelta = Vector2.Zero;
        hud.controls = controls.gameObject.AddComponent<CanvasGroup>();

        var bottomLeft = Vector2.Zero;
        var bottomRight = new Vector2(1f, 0f);
        var topRight = Vector2.One;
        // Each button names the key that does the same.
        Button(controls, "SteerLeft", HudButtonType.SteerLeft, "←", "← / A", bottomLeft, new Vector2(110, 110), new Vector2(150, 150));
        Button(controls, "SteerRight", HudButtonType.SteerRight, "→", "→ / D", bottomLeft, new Vector2(290, 110), new Vector2(150, 150));
        Button(controls, "Brake", HudButtonType.Brake, "BRAKE", "↓ / S", bottomRight, new Vector2(-300, 95), new Vector2(150, 120));
        Button(controls, "Throttle", HudButtonType.Throttle, "GAS", "↑ / W", bottomRight, new Vector2(-110, 125), new Vector2(150, 180));
        Button(controls, "Handbrake", HudButtonType.Handbrake, "HAND", "Space", bottomRight, new Vector2(-300, 235), new Vector2(150, 90));
        // The engine and headlight buttons hang from the root, so they stay when Minimal display
        // hides the controls group; PressType skips inactive buttons, so the E and H keys depend
        // on this.
        Button(root.transform, "EngineStart", HudButtonType.EngineStart, "ENGINE  E", null, topRight, new Vector2(-85, -50), new Vector2(130, 56));
        Button(root.transform, "Headlights", HudButtonType.Headlights, "LIGHTS  H", null, topRight, new Vector2(-230, -50), new Vector2(130, 56));
    }

    private static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        HudWidgets.Box(parent, name, anchor, position, size);

    private static Text Label(RectTransform parent, string name, string text, int size, Vector2 position, Vector2 box, TextAnchor align) =>
        HudWidgets.Label(parent.transform, name, text, size, position, box, align);

    private static void Button(Component parent, string name, HudButtonType type, string label, string? key, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Element(parent.transform, name, anchor, position, size);
        // Added before the HudButton, which looks for an Image on its own object when it wakes.
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<HudButton>();
        b.buttonType = type;
        b.Refresh();
        // A single character gets 60; longer labels get 34 on buttons taller than 100, otherwise
        // 20 without a key hint or 22 with one. GAS (180 high) gets 34, HAND (90 high) 22.
        int fontSize = label.Length == 1 ? 60 : size.Y > 100 ? 34 : key is null ? 20 : 22;
        float lift = key is null ? 0f : 10f;
        // With a hint the box loses 20 in height and moves up 10, keeping its top edge and freeing
        // the bottom: on a 150-high button it spans -55 to 75 about the centre.
        var text = Label(rt, "Label", label, fontSize, new Vector2(0, lift), size - new Vector2(0, lift * 2f), TextAnchor.MiddleCenter);
        text.color = new Color(1f, 1f, 1f, 0.95f);
        if (key is null) return;
        var hint = Label(rt, "Key", key, 18, new Vector2(0, 20 - size.Y * 0.5f), new Vector2(size.X, 24), TextAnchor.MiddleCenter);
        hint.color = new Color(0.82f, 0.86f, 0.94f, 0.95f);
    }
}

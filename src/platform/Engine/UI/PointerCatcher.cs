namespace Countersteer.Engine;

/// <summary>
/// A full-screen, invisible canvas that takes every pointer ray, so windows drawn outside the UI (advertisements,
/// store dialogs) keep presses from reaching the game's widgets underneath.
/// </summary>
public static class PointerCatcher
{
    /// <summary>Creates the catcher under <paramref name="parent"/>, inactive; activate it while the window is up.</summary>
    public static GameObject Create(Transform parent, int sortingOrder)
    {
        var catcher = new GameObject("Pointer Catcher") { hideInHierarchy = true };
        catcher.transform.SetParent(parent, false);
        catcher.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var surface = new GameObject("Surface") { hideInHierarchy = true };
        surface.transform.SetParent(catcher.transform, false);
        var image = surface.AddComponent<Image>();
        image.color = Color.clear;
        image.rectTransform.StretchToParent();
        catcher.SetActive(false);
        return catcher;
    }
}

using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Hides its own object once every watched object is hidden: a heading over offers that were all taken
/// would otherwise stand over nothing.
/// </summary>
public class HideWhenAllHidden : Behaviour
{
    public List<GameObject> watched = new();

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (watched.Count == 0) return;
        for (int i = 0; i < watched.Count; i++)
            if (watched[i] && watched[i].activeSelf) return;
        gameObject.SetActive(false);
    }
}

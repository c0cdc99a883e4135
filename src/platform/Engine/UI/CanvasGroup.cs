namespace Countersteer.Engine;

/// <summary>Fades, disables and un-hits a whole subtree: alpha multiplies every colour below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float m_Alpha = 1f;
    /// <summary>False makes every selectable below not interactable.</summary>
    public bool interactable = true;
    /// <summary>False lets pointer rays pass through every element below.</summary>
    public bool blocksRaycasts = true;
    /// <summary>True stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups;

    /// <summary>Opacity 0–1; values outside are clamped.</summary>
    public float alpha
    {
        get => Clamp(m_Alpha);
        set => m_Alpha = Clamp(value);
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Mathf.Clamp01(v);
}

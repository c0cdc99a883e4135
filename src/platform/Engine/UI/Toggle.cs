namespace Countersteer.Engine;

/// <summary>An on/off control; its value-changed event runs only when the value changes.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Raised with the new value.</summary>
    [Serializable]
    public class ToggleEvent : GameEvent<bool> { }

    [SerializeField] private bool m_IsOn;
    [SerializeField] private ToggleGroup? m_Group;
    /// <summary>Shown while on (the checkmark).</summary>
    public Graphic? graphic;
    public ToggleEvent onValueChanged = new();

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    /// <summary>Toggles in one group switch each other off.</summary>
    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            if (ReferenceEquals(m_Group, value)) return;
            m_Group?.Unregister(this);
            m_Group = value;
            if (isActiveAndEnabled) Join();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable() => Join();

    protected override void OnDisable()
    {
        base.OnDisable();
        m_Group?.Unregister(this);
    }

    private void Join()
    {
        if (m_Group is null) return;
        m_Group.Register(this);
        if (m_IsOn) m_Group.TurnedOn(this);
    }

    internal void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        // A group that may not be all off keeps its last toggle on.
        if (!value && m_Group is not null && m_Group.isActiveAndEnabled && !m_Group.allowSwitchOff && !m_Group.AnyOtherOn(this)) return;
        m_IsOn = value;
        if (value && m_Group is not null && m_Group.isActiveAndEnabled) m_Group.TurnedOn(this);
        if (notify) onValueChanged.Invoke(m_IsOn);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActiveAndInteractable()) return;
        isOn = !isOn;
    }

    internal override void ApplyVisualState(bool groupsInteractable)
    {
        base.ApplyVisualState(groupsInteractable);
        if (graphic is not null) graphic.shownByToggle = m_IsOn ? 1f : 0f;
    }
}

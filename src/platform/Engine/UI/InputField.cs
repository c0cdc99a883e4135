namespace Countersteer.Engine;

/// <summary>
/// A one-line text entry. Pressing it starts an edit; typed characters go in (up to the limit), each Backspace
/// removes the last one, Return, Escape or a press elsewhere ends the edit.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler
{
    /// <summary>Raised with the text after every change.</summary>
    [Serializable]
    public class OnChangeEvent : GameEvent<string> { }

    /// <summary>Raised with the text when an edit ends.</summary>
    [Serializable]
    public class SubmitEvent : GameEvent<string> { }

    [SerializeField] private string m_Text = "";
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    /// <summary>Shows the text.</summary>
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public bool readOnly;
    public OnChangeEvent onValueChanged = new();
    public SubmitEvent onEndEdit = new();

    public bool isFocused { get; private set; }

    /// <summary>The text (cut to the limit); setting it raises value-changed when it changes.</summary>
    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    private void SetText(string? input, bool notify)
    {
        input ??= "";
        if (characterLimit > 0 && input.Length > characterLimit) input = input[..characterLimit];
        if (input == m_Text) return;
        m_Text = input;
        ShowText();
        if (notify) onValueChanged.Invoke(m_Text);
    }

    private void ShowText()
    {
        if (textComponent is not null) textComponent.text = m_Text;
        if (placeholder is not null) placeholder.shownByToggle = m_Text.Length == 0 ? 1f : 0f;
    }

    protected override void OnEnable() => ShowText();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField();
    }

    /// <summary>Starts an edit.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndInteractable() || readOnly) return;
        isFocused = true;
    }

    /// <summary>Ends an edit, raising the edit-ended event.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(m_Text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused) return;
        var input = host.InputState;
        // Every press of the frame is in the typed stream, in order, so quick presses are never merged into one.
        var s = m_Text;
        bool ended = false;
        foreach (char c in input.inputString)
        {
            if (c == RawInput.ReturnTyped)
            {
                ended = true;
                break;
            }
            if (c == RawInput.BackspaceTyped)
            {
                if (s.Length > 0) s = s[..^1];
                continue;
            }
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && s.Length >= characterLimit) continue;
            s += c;
        }
        SetText(s, true);
        if (ended || input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || host.EventSystem.BackKey.Take())
            EventSystem.current.SetSelectedGameObject(null);
    }

    internal override void ApplyVisualState(bool groupsInteractable)
    {
        base.ApplyVisualState(groupsInteractable);
        ShowText();
    }
}

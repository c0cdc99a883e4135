using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>A button that shows its object on the first press, hides it on the next, and so on.</summary>
public class ButtonStates : Behaviour
{
    public GameObject? m_State;
    public bool state;

    protected override void Start() => state = true;

    public void ChangeState()
    {
        Required(m_State).SetActive(state);
        state = !state;
    }
}

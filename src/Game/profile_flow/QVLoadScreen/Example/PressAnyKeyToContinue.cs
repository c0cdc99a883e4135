using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Hidden until a manually activated load waits, then releases it on any key or button.</summary>
public class PressAnyKeyToContinue : Behaviour
{
    public Text? text;
    public bool sceneIsReady;

    protected override void Start()
    {
        text = GetComponent<Text>();
        Required(text).enabled = false;
        QVLoadScreen.Instance.OnStartWaitingEventToActivateScene += OnSceneWaiting;
    }

    private void OnSceneWaiting()
    {
        Required(text).enabled = true;
        sceneIsReady = true;
    }

    protected override void Update()
    {
        if (sceneIsReady && Input.anyKeyDown) QVLoadScreen.Instance.ActivateScene();
    }
}

using System.Collections;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The one scene loader: shows a loading scene, lets it settle, gives a ready interstitial its
/// chance, then loads the target asynchronously while publishing a 0–100 progress.
/// </summary>
public class QVLoadScreen : Behaviour
{
    public delegate void LoadEvent();

    private static readonly HostKey<QVLoadScreen> instance = new();

    /// <summary>Progress of the current load, 0–100; keeps its last value after a load.</summary>
    public int Progress;

    private bool _activeScene;

    public event LoadEvent? OnStartWaitingEventToActivateScene;
    public event LoadEvent? OnStartLoadEventAddictive;
    public event LoadEvent? OnEndLoadEventAddictive;

    /// <summary>The loader, created hidden and kept across scene loads on first use.</summary>
    public static QVLoadScreen Instance
    {
        get
        {
            if (instance.Value.Alive() is { } live) return live;
            var go = GameObject.CreateEmpty("_QVLoadScreen", hidden: true);
            var loader = go.AddComponent<QVLoadScreen>();
            instance.Value = loader;
            DontDestroyOnLoad(go);
            return loader;
        }
    }

    /// <summary>The scene the current (or last) load brings in; the loading scene names it to the player.</summary>
    public string LoadingScene { get; private set; } = "";

    /// <summary>True while a manually activated load holds its scene back.</summary>
    public bool IsHoldingScene => !_activeScene;

    public void LoadLevel(string levelName, string customLoadScene) => LoadLevel(levelName, false, customLoadScene);

    public void LoadLevel(string levelName, bool manualSceneActivation, string customLoadScene)
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        StopAllCoroutines();
        StartCoroutine(LoadRoutine(levelName, manualSceneActivation, customLoadScene));
    }

    /// <summary>Releases a manually held scene.</summary>
    public void ActivateScene() => _activeScene = true;

    public void LoadLevelAddictive(string name)
    {
        StopAllCoroutines();
        StartCoroutine(AdditiveRoutine(name));
    }

    private IEnumerator LoadRoutine(string levelName, bool manual, string loadScene)
    {
        Progress = 11;
        OnStartWaitingEventToActivateScene = null;
        _activeScene = true;
        LoadingScene = levelName;

        SceneManager.LoadScene(loadScene);
        // The settle below is the time to get the target ready.
        SceneManager.PrepareScene(levelName);
        yield return null;
        yield return null;
        yield return new WaitForSeconds(1f);

        var ads = AdsManager.Instance;
        if (ads.IsInterstitialLoaded())
            yield return StartCoroutine(ads.ShowInterstitialRoutine(null));

        var load = SceneManager.LoadSceneAsync(levelName);
        if (manual)
        {
            load.allowSceneActivation = false;
            _activeScene = false;
        }

        bool waitingRaised = false;
        while (!load.isDone)
        {
            if (!manual)
            {
                Progress = RoundHalfEven(load.progress * 100f);
            }
            else if (load.progress < 0.9f)
            {
                Progress = RoundHalfEven(Mathf.Clamp(load.progress / 0.9f * 100f, 0f, 100f));
            }
            else
            {
                Progress = 100;
                if (!load.allowSceneActivation)
                {
                    if (!waitingRaised)
                    {
                        waitingRaised = true;
                        OnStartWaitingEventToActivateScene?.Invoke();
                    }
                    while (!_activeScene) yield return null;
                    load.allowSceneActivation = true;
                }
            }
            yield return null;
        }
        OnStartWaitingEventToActivateScene = null;
    }

    private IEnumerator AdditiveRoutine(string name)
    {
        Progress = 0;
        OnStartLoadEventAddictive?.Invoke();
        yield return null;
        var load = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
        while (!load.isDone)
        {
            Progress = RoundHalfEven(load.progress * 100f);
            yield return null;
        }
        OnEndLoadEventAddictive?.Invoke();
        OnStartLoadEventAddictive = null;
        OnEndLoadEventAddictive = null;
    }

    /// <summary>Nearest integer, halves to the even neighbour, on the single-precision value.</summary>
    internal static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}

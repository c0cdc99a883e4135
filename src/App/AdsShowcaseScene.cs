using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game;

namespace Countersteer.App;

/// <summary>
/// "AdsShowcase-Interstitial", "-Rewarded", "-Banner", "-AppOpen", "-Inspector": a small lit yard that starts the
/// advertising SDK and shows that screen as soon as it can, for checking the overlays by eye and in screenshots.
/// The advertisements load only where the settings give floors (--platform android or ios); with
/// --consent-region eea the consent form comes up first.
/// </summary>
public static class AdsShowcaseScene
{
    public const string Prefix = "AdsShowcase-";

    public static void Register(EngineHost host)
    {
        foreach (var format in Enum.GetValues<AdsShowcase.Format>())
        {
            var f = format;
            host.Scenes.Register(Prefix + f, h => Build(f));
        }
    }

    private static void Build(AdsShowcase.Format format)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 3, -8);
        camera.transform.LookAt(new Vector3(0, 0.5f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.45f, 0.62f, 0.8f);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50, -30, 0);
        sun.AddComponent<Light>().type = LightType.Directional;

        Shape("Yard", PrimitiveType.Plane, Vector3.Zero, new Vector3(3, 1, 3), new Color(0.35f, 0.36f, 0.38f));
        var car = new GameObject("Car");
        car.transform.rotation = Quat.Euler(0, 35, 0);
        Shape("Body", PrimitiveType.Cube, new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4f), new Color(0.9f, 0.35f, 0.1f), car.transform);
        Shape("Cabin", PrimitiveType.Cube, new Vector3(0, 1.1f, -0.3f), new Vector3(1.5f, 0.5f, 2f), new Color(0.15f, 0.15f, 0.18f), car.transform);
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
        {
            var wheel = Shape("Wheel", PrimitiveType.Cylinder, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.12f, 0.7f), new Color(0.08f, 0.08f, 0.09f), car.transform);
            wheel.transform.localRotation = Quat.Euler(0, 0, 90);
        }

        new GameObject("StartUp").AddComponent<AdsStartUp>();
        new GameObject("Consent").AddComponent<ConsentManager>();
        new GameObject("Showcase").AddComponent<AdsShowcase>().format = format;
    }

    private static GameObject Shape(string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = type;
        renderer.material.color = color;
        return go;
    }
}

/// <summary>Shows one advertising format once the manager can; the rewarded one logs its outcome.</summary>
public sealed class AdsShowcase : Behaviour
{
    public enum Format { Interstitial, Rewarded, Banner, AppOpen, Inspector }

    public Format format;
    private bool _done;

    protected override void Update()
    {
        if (_done) return;
        var ads = AdsManager.Instance;
        switch (format)
        {
            case Format.Interstitial when ads.IsInterstitialLoaded():
                ads.ShowInterstitial(() => Debug.Log("Showcase: interstitial closed"));
                _done = true;
                break;
            case Format.Rewarded when ads.CanShowRewardAd():
                ads.ShowRewarded(earned => Debug.Log("Showcase: reward earned " + earned));
                _done = true;
                break;
            case Format.Banner when Time.time > 1.5f:
                // The first preload, at about 0.75 s, has loaded the settings by now.
                ads.RequestBannerTop();
                _done = true;
                break;
            case Format.AppOpen when Time.time > 3f:
                ads.ShowAppOpenAdIfAvailable();
                _done = true;
                break;
            case Format.Inspector when Time.time > 3f:
                ads.OpenAdInspector();
                _done = true;
                break;
        }
    }
}

using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The loading scene's line under the title: says what is being loaded, by the kind of scene.</summary>
public sealed class LoadingCaption : Behaviour
{
    public Text? caption;
    public string garageText = "Opening the garage";
    public string highwayText = "Getting the highway ready";
    public string cityText = "Getting the city ready";
    public string parkingText = "Getting the car park ready";
    /// <summary>The drift worlds' line, and the line for any scene of no known kind.</summary>
    public string trackText = "Getting the track ready";

    protected override void Start() => Required(caption).text = TextFor(QVLoadScreen.Instance.LoadingScene);

    /// <summary>The line for a scene by its name.</summary>
    public string TextFor(string scene) => scene switch
    {
        "Garage" => garageText,
        "OpenCityParking" => parkingText,
        "Torvel City" or "scene_night" => cityText,
        _ when scene.StartsWith("Highway", StringComparison.Ordinal) => highwayText,
        _ => trackText,
    };
}

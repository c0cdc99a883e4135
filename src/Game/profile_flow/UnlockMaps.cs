/*
 * Reads the profile once, in Start, so a value stored later does not show until another instance
 * starts.
 */
using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Fills the map screen: the city map's lock and each map's best free-roam score.</summary>
public class UnlockMaps : Behaviour
{
    public GameObject? m_CityMap;
    public GameObject? m_MountainMapLock;
    public GameObject? m_CityMapLock;
    public Text? m_WinterScore;
    public Text? m_DesertScore;
    public Text? m_MountainScore;
    public Text? m_CityScore;

    protected override void Start()
    {
        // An absent key reads 0, which leaves the map locked.
        bool open = ProfileStore.GetInt("city_map") != 0;
        Required(m_CityMapLock).SetActive(!open);
        CityMapButton().interactable = open;
        Required(m_WinterScore).text = BestScoreLabel("WinterScene");
        Required(m_DesertScore).text = BestScoreLabel("DesertScene");
        Required(m_MountainScore).text = BestScoreLabel("MountainScene");
        Required(m_CityScore).text = BestScoreLabel("Torvel City");
    }

    /// <summary>
    /// Throws when the Button is missing, after the lock is set but before any score is filled in.
    /// </summary>
    private Button CityMapButton() => Required(m_CityMap).GetComponent<Button>()
        ?? throw new MissingReferenceException($"UnlockMaps on '{gameObject.path}': m_CityMap has no Button.");

    /// <summary>
    /// A map with no stored score shows "Best score: 0"; 12500 shows as "Best score: 12500",
    /// without group separators.
    /// </summary>
    private static string BestScoreLabel(string sceneKey) =>
        "Best score: " + ProfileStore.GetInt(sceneKey).ToString(CultureInfo.InvariantCulture);
}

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
        bool open = ProfileStore.GetInt("city_map") != 0;
        m_CityMapLock!.SetActive(!open);
        m_CityMap!.GetComponent<Button>()!.interactable = open;
        m_WinterScore!.text = BestScoreLabel("WinterScene");
        m_DesertScore!.text = BestScoreLabel("DesertScene");
        m_MountainScore!.text = BestScoreLabel("MountainScene");
        m_CityScore!.text = BestScoreLabel("Torvel City");
    }

    private static string BestScoreLabel(string sceneKey) =>
        "Best score: " + ProfileStore.GetInt(sceneKey).ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// A world card of the map screen: shows the stars earned in its world and stays locked until the stars of
/// worlds 0–2 together reach its threshold. An open card's press fills the level grid with its world's levels;
/// selecting the world and showing the grid come first, from the card button's scene bindings.
/// </summary>
public class MenuTotalStars : Behaviour
{
    /// <summary>The career worlds whose stars open the cards.</summary>
    private const int CountedWorlds = 3;

    public int Id;
    public Text? WorldStarsStats;
    public Text? WolrdStarsUnlockStats;
    public int TotalWorldStarsNeeded;
    public GameObject? LockPanel;
    public LevelSelection? LevelSelection;

    protected override void Start()
    {
        var career = CareerManager.Instance;
        career.CurrentWorldId = Id;
        int levels = career.GetWorldLevelsNumber(Id);
        Required(WorldStarsStats).text = Invariant(StarsOfCurrentWorld(career, levels)) + "/" + Invariant(levels * 3);
        if (WolrdStarsUnlockStats == null || LockPanel == null) return;

        int total = 0;
        for (int world = 0; world < CountedWorlds; world++)
        {
            career.CurrentWorldId = world;
            total += StarsOfCurrentWorld(career, career.GetWorldLevelsNumber(world));
        }

        var button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"MenuTotalStars on '{name}': the card has no Button.");
        if (total < TotalWorldStarsNeeded)
        {
            button.interactable = false;
            Required(LockPanel).SetActive(true);
            Required(WolrdStarsUnlockStats).text = "UNLOCK: " + Invariant(total) + "/" + Invariant(TotalWorldStarsNeeded);
        }
        else
        {
            button.interactable = true;
            Required(LockPanel).SetActive(false);
            button.onClick.AddListener(ShowLevels);
        }
    }

    /// <summary>The card's own click action; the grid keeps the page it showed last.</summary>
    private void ShowLevels()
    {
        var grid = LevelSelection ?? throw new InvalidOperationException($"MenuTotalStars on '{name}': no LevelSelection set.");
        grid.totalLevels = CareerManager.Instance.GetWorldLevelsNumber(Id);
        grid.SetLevels();
        grid.NavigationState();
    }

    private static int StarsOfCurrentWorld(CareerManager career, int levels)
    {
        int sum = 0;
        for (int level = 0; level < levels; level++) sum += career.GetLevelStars(level);
        return sum;
    }

    private static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>One cell of the level grid: the level number, its lock, its stars (none in parking) and the mark on the next level to play.</summary>
public class LevelCell : Behaviour
{
    public Text? text;
    /// <summary>Star fill of an open cell.</summary>
    public Image? stars;
    public GameObject? locked;
    /// <summary>The mark: the next level to play, or the cell just pressed.</summary>
    public GameObject? selected;
    /// <summary>The star bar.</summary>
    public Image? StarFiller;
    public int level;
    /// <summary>The star row and bar with their backs, hidden in a world that gives no stars (parking).</summary>
    public GameObject[] starPieces = Array.Empty<GameObject>();

    /// <summary>Sets the cell up for a level of the current world.</summary>
    public void SetCell(int level)
    {
        this.level = level;
        var career = CareerManager.Instance;
        int s = career.GetLevelStars(level);
        int f = career.GetLevelLockedState(level);
        int o = level == 0 ? 1 : f;
        bool starred = !career.IsParkingWorld(career.CurrentWorldId);
        foreach (var piece in starPieces)
            piece.Alive()?.SetActive(starred);

        var button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"LevelCell on '{name}': the cell has no Button.");
        if (o == 0)
        {
            button.interactable = false;
            Required(locked).SetActive(true);
        }
        else
        {
            button.interactable = true;
            Required(locked).SetActive(false);
            if (s >= 1 && o == 1) Required(stars).fillAmount = s * 0.3333f;
        }

        Required(text).text = (level + 1).ToString(CultureInfo.InvariantCulture);
        // The mark sits on the last open level, whose successor is still locked.
        if (o == 1 && career.GetLevelLockedState(level + 1) == 0) Required(selected).SetActive(true);

        if (s >= 3) Required(StarFiller).fillAmount = 1f;
        else if (s == 2) Required(StarFiller).fillAmount = 0.666f;
        else if (s == 1) Required(StarFiller).fillAmount = 0.333f;
    }

    public void SetSelected(bool state) => Required(selected).SetActive(state);
}

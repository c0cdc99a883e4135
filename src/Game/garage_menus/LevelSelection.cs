using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The level grid: six cells per page from the resource "cell" in the panel's child "LevelsGrid", with
/// previous and next buttons. Pressing an open cell marks it, stores the level and starts it through the loader.
/// </summary>
public class LevelSelection : Behaviour
{
    public const string GridName = "LevelsGrid";
    public const string CellResource = "cell";
    public const int CellsPerPage = 6;

    public int totalLevels;
    /// <summary>The page shown, from 0: page p holds levels 6p to 6p + 5.</summary>
    public int currentTab;
    /// <summary>The grid container, looked up each time the panel is enabled.</summary>
    public RectTransform? parent;
    public Button? previous_btn;
    public Button? next_btn;

    protected override void OnEnable() => parent = transform.Find(GridName)?.gameObject.GetComponent<RectTransform>();

    public void SetLevels()
    {
        var grid = parent ?? throw new InvalidOperationException(
            $"LevelSelection on '{name}': no grid container; the panel needs a child \"{GridName}\" and must be enabled before it is filled.");
        // The old cells go at the end of the frame; hidden now, so the grid never lays out both pages at once.
        foreach (var child in grid.transform)
        {
            child.gameObject.SetActive(false);
            Destroy(child.gameObject);
        }
        for (int i = 0; i < CellsPerPage; i++)
        {
            int index = currentTab * CellsPerPage + i;
            if (index >= totalLevels) continue;
            var template = Resources.Load<GameObject>(CellResource)
                ?? throw new InvalidOperationException($"LevelSelection on '{name}': there is no resource \"{CellResource}\" (the level cell template).");
            var cell = Instantiate(template, grid.transform);
            cell.transform.localScale = Vector3.One;
            var levelCell = cell.GetComponent<LevelCell>()
                ?? throw new InvalidOperationException($"LevelSelection: the resource \"{CellResource}\" has no LevelCell on its root.");
            levelCell.SetCell(index);
            var button = cell.GetComponent<Button>()
                ?? throw new InvalidOperationException($"LevelSelection: the resource \"{CellResource}\" has no Button on its root.");
            button.onClick.AddListener(() => SelectedCell(grid, cell, index));
            button.onClick.AddListener(StartGame);
        }
    }

    /// <summary>The previous button shows off the first page, the next button while the next page holds a level.</summary>
    public void NavigationState()
    {
        Required(previous_btn).gameObject.SetActive(currentTab != 0);
        Required(next_btn).gameObject.SetActive((currentTab + 1) * CellsPerPage < totalLevels);
    }

    public void NextPage()
    {
        currentTab++;
        SetLevels();
        NavigationState();
    }

    public void PreviousPage()
    {
        currentTab--;
        SetLevels();
        NavigationState();
    }

    public void SetWorldData(int levels)
    {
        totalLevels = levels;
        SetLevels();
        NavigationState();
    }

    /// <summary>Moves the mark to the pressed cell and stores its level as the one to play.</summary>
    public void SelectedCell(RectTransform parent, GameObject cell, int index)
    {
        if (parent == null) throw new ArgumentNullException(nameof(parent), "LevelSelection.SelectedCell: the grid container \"parent\" is missing.");
        foreach (var child in parent.transform)
        {
            var other = child.gameObject.GetComponent<LevelCell>()
                ?? throw new InvalidOperationException($"LevelSelection.SelectedCell: '{child.gameObject.name}' under \"{GridName}\" is not a level cell.");
            other.SetSelected(false);
        }
        (cell.GetComponent<LevelCell>()
            ?? throw new InvalidOperationException($"LevelSelection.SelectedCell: '{cell.name}' is not a level cell.")).SetSelected(true);
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, index);
    }

    /// <summary>Starts the stored level: career mode, the current world's scene through the loader.</summary>
    public void StartGame()
    {
        ProfileStore.SetInt(PlayerProfile.FreeRoam, 0);
        var career = CareerManager.Instance;
        QVLoadScreen.Instance.LoadLevel(career.GetWorldSceneName(career.CurrentWorldId), false, "LoadScreen");
    }
}

/*
 * Drives the garage menu through clicks on UI paths and checks what an Escape press closes. Garage
 * loads the scene, Escape sends one full key press, and Shown reads whether a screen is visible.
 * Between them the tests fix the order: a text edit or an open purchase dialog takes the press
 * first, then the topmost panel or screen, and the garage screen ignores it.
 */
namespace Countersteer.Game.Tests;

/// <summary>Escape in the menu: one press does one thing, topmost first.</summary>
public class BackKeyTests
{
    private const string Career = "Canvas/Garage Screen/Bottom Panel/Career";

    private static EngineHost Garage()
    {
        var host = MenuHost.Create();
        host.LoadScene("Garage");
        host.Step();
        return host;
    }

    private static void Escape(EngineHost host)
    {
        // Press and release each get a frame, so the next call counts as a new press and the menu
        // has settled before it is read.
        host.Input().PressKey(KeyCode.Escape);
        host.Step();
        host.Input().ReleaseKey(KeyCode.Escape);
        host.Step();
    }

    /// <summary>
    /// Visibility includes the parents, so a panel under a hidden screen counts as hidden. A path
    /// that matches nothing throws instead of reading as hidden.
    /// </summary>
    private static bool Shown(EngineHost host, string path) => host.FindByPath(path)!.activeInHierarchy;

    // Each row: the presses that open the screen, then what one Escape leaves shown and hidden.
    public static TheoryData<string, string[], string, string> Screens => new()
    {
        { "map back to garage", new[] { Career }, "Canvas/Garage Screen", "Canvas/Map Screen" },
        { "grid back to map", new[] { Career, "Canvas/Map Screen/Worlds/Winter Card" }, "Canvas/Map Screen", "Canvas/Map Screen/Level Grid" },
        { "shop back to garage", new[] { "Canvas/Garage Screen/Bottom Panel/Shop" }, "Canvas/Garage Screen", "Canvas/Shop Screen" },
        { "shop back to map", new[] { Career, "Canvas/Top Bar/Money/Add" }, "Canvas/Map Screen", "Canvas/Shop Screen" },
        { "settings closes", new[] { "Canvas/Top Bar/Settings" }, "Canvas/Garage Screen", "Canvas/Settings Panel" },
        { "terms close", new[] { "Canvas/Top Bar/Settings", "Canvas/Settings Panel/Window/Terms" }, "Canvas/Garage Screen", "Canvas/Terms Panel" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void OneEscapeClosesTheTopmostScreenOnly(string what, string[] presses, string shown, string hidden)
    {
        // The text just labels the row in the test results.
        _ = what;
        using var host = Garage();
        foreach (var p in presses) host.Ui().Click(p);
        // Makes sure the clicks did open the screen; otherwise finding it hidden at the end would
        // prove nothing.
        Assert.True(Shown(host, hidden));
        Escape(host);
        Assert.True(Shown(host, shown));
        Assert.False(Shown(host, hidden));
    }

    [Fact]
    public void OnTheGarageScreenEscapeDoesNothing()
    {
        using var host = Garage();
        Escape(host);
        Assert.True(Shown(host, "Canvas/Garage Screen"));
        Assert.False(host.ShouldQuit);
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void EscapeWalksBackOneScreenAtATimeFromTheGrid()
    {
        using var host = Garage();
        host.Ui().Click(Career);
        host.Ui().Click("Canvas/Map Screen/Worlds/Winter Card");
        Escape(host);
        Assert.True(Shown(host, "Canvas/Map Screen"));
        Escape(host);
        Assert.True(Shown(host, "Canvas/Garage Screen"));
        // A third press has nowhere further back to go and must leave the garage showing.
        Escape(host);
        Assert.True(Shown(host, "Canvas/Garage Screen"));
    }

    [Fact]
    public void ThePurchaseDialogTakesTheEscapeBeforeTheShop()
    {
        using var host = Garage();
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Shop");
        host.Ui().Click("Canvas/Shop Screen/Packs/Small Pack");
        // The product id is set while the test store's dialog is open and null once it has closed,
        // so it stands in for the dialog's visibility.
        Assert.NotNull(StoreService.Of(host).Test.OpenProductId);
        Escape(host);
        Assert.Null(StoreService.Of(host).Test.OpenProductId);
        Assert.True(Shown(host, "Canvas/Shop Screen"));
        Escape(host);
        Assert.True(Shown(host, "Canvas/Garage Screen"));
    }

    [Fact]
    public void ATextEditEndsBeforeAnythingCloses()
    {
        using var host = Garage();
        host.Ui().Click(Career);
        // The input field is made here for the test and placed under the map screen, so both the
        // edit and the screen could react to the same key.
        var field = new GameObject("Name Field");
        field.transform.SetParent(host.FindByPath("Canvas/Map Screen")!.transform, false);
        var input = field.AddComponent<InputField>();
        EventSystem.current.SetSelectedGameObject(field);
        // Focus is read one frame after the field is selected.
        host.Step();
        Assert.True(input.isFocused);
        // The first press just ends the edit; the second, with nothing focused, closes the map.
        Escape(host);
        Assert.False(input.isFocused);
        Assert.True(Shown(host, "Canvas/Map Screen"));
        Escape(host);
        Assert.False(Shown(host, "Canvas/Map Screen"));
    }
}

namespace Countersteer.App.Tests;

/// <summary>The executable on the menu scene, with the presses a screenshot run makes.</summary>
public sealed class MenuRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("countersteer-menu-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ClicksPressButtonsByPathInOrderAndNameAPathWithoutOne()
    {
        var r = GameProcess.Run(new[]
        {
            "--headless", "--fast", "--seconds", "1.5", "--scene", "Garage", "--profile", Path.Combine(_folder, "profile"),
            "--click", "Canvas/Garage Screen/Bottom Panel/Career", "--click", "Canvas/Garage Screen/Bottom Panel/Shop",
            "--click", "Canvas/Map Screen/Worlds/Winter Card",
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Contains("[Info] --click: pressing 'Canvas/Garage Screen/Bottom Panel/Career'.", r.Output);
        // The career press left the garage screen, so its shop button is gone.
        Assert.Equal("[Error] --click: no active, interactable button at 'Canvas/Garage Screen/Bottom Panel/Shop'.", r.Errors.Trim());
        Assert.Contains("[Info] --click: pressing 'Canvas/Map Screen/Worlds/Winter Card'.", r.Output);
    }
}

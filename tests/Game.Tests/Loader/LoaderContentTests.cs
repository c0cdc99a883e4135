/*
 * Loads the shipped content on a test host, with ContentSetup attached, and checks that its scenes
 * and panel are wired. The loading scenes are driven through the shared QVLoadScreen.Instance,
 * either by setting its progress directly or by starting a load, and their widgets are then read
 * by path.
 */
namespace Countersteer.Game.Tests;

/// <summary>The shipped loading scenes, demo scenes and cross-promotion panel load and are wired.</summary>
public class LoaderContentTests
{
    private static EngineHost ContentHost()
    {
        var host = GameHost.Create();
        ContentSetup.Attach(host);
        return host;
    }

    [Theory]
    [InlineData("LoadScreen")]
    [InlineData("LoadScreenPressToContinue")]
    [InlineData("BigScene")]
    [InlineData("AddictiveScene")]
    public void SceneLoadsWithoutErrors(string scene)
    {
        using var host = ContentHost();
        host.LoadScene(scene);
        // Three frames let the scene's components start and update, so errors logged after the
        // load itself are caught too.
        host.RunFrames(3);
        Assert.Equal(scene, host.Scenes.activeSceneName);
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void TheLoadingSceneShowsTheLoadersProgress()
    {
        using var host = ContentHost();
        host.LoadScene("LoadScreen");
        // No load is running; the number is set by hand, and the slider and label must pick it up
        // on the following frames.
        QVLoadScreen.Instance.Progress = 42;
        host.RunFrames(2);
        Assert.Equal(42f, GameObject.Find("Canvas/Progress")!.GetComponent<Slider>()!.value);
        Assert.Equal("42%", GameObject.Find("Canvas/Percent")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The line depends on the target: "Garage" reads the same in both loading scenes.
    /// </summary>
    [Theory]
    [InlineData("Garage", "LoadScreen", "Opening the garage")]
    [InlineData("WinterScene", "LoadScreen", "Getting the track ready")]
    [InlineData("HighwaySunny", "LoadScreen", "Getting the highway ready")]
    [InlineData("scene_night", "LoadScreen", "Getting the city ready")]
    [InlineData("OpenCityParking", "LoadScreen", "Getting the car park ready")]
    [InlineData("Garage", "LoadScreenPressToContinue", "Opening the garage")]
    public void TheLoadingSceneSaysWhatIsLoading(string target, string loadScene, string line)
    {
        using var host = ContentHost();
        QVLoadScreen.Instance.LoadLevel(target, false, loadScene);
        // Three frames are enough to enter the loading scene but far too few to leave it, so the
        // tagline can still be read.
        host.RunFrames(3);
        Assert.Equal(loadScene, host.Scenes.activeSceneName);
        Assert.Equal(line, GameObject.Find("Canvas/Tagline")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void ThePanelTemplateIsWiredToTheShippedDatabase()
    {
        using var host = ContentHost();
        var template = Resources.Load<GameObject>("CrossPromotion/CrossPromotionPanel")!;
        var panel = template.GetComponent<CrossPromotion>()!;
        // Compared by reference, so the panel must hold the very database object that Resources
        // returns, not an equal one.
        Assert.Same(Resources.Load<CrossPromotion_Database>(CrossPromotion_Database.ResourcePath), panel.crossPromotion_Database);
        Assert.Same(template, panel.Panel_CrossPromotion);
        Assert.NotNull(panel.Text_Corner);
        Assert.NotNull(panel.Image_Frame);
    }
}

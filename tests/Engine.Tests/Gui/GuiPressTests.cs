using System.Numerics;

namespace Countersteer.Engine.Tests.Gui;

public class GuiPressTests
{
    // Two buttons side by side: "a" left of x = 100, "b" from 100 to 200, nothing beyond.
    private static string? Hit(float x, float y) => x < 100 ? "a" : x < 200 ? "b" : null;

    private static GuiEvent Event(GuiEventType type, float x, int button = 0) => new(type, new Vector2(x, 10), button);

    [Theory]
    [InlineData(50f, 60f, 0, true, "a")]     // down and up on the same button
    [InlineData(50f, 150f, 0, true, null)]   // slid off onto another button
    [InlineData(250f, 250f, 0, true, null)]  // on nothing
    [InlineData(50f, 60f, 1, true, null)]    // right button where only the left one presses
    [InlineData(150f, 160f, 1, false, "b")]  // right button where any one presses
    public void AButtonCountsOnlyWhenReleasedOverTheOneItWasPressedOn(float down, float up, int button, bool leftOnly, string? expected)
    {
        var press = new GuiPress<string>(Hit, leftOnly);
        var pressEvent = Event(GuiEventType.MouseDown, down, button);
        Assert.Null(press.Handle(pressEvent));
        var releaseEvent = Event(GuiEventType.MouseUp, up, button);
        Assert.Equal(expected, press.Handle(releaseEvent));
        Assert.Null(press.Pressed);
        Assert.Equal(GuiEventType.Ignore, pressEvent.type);
        Assert.Equal(GuiEventType.Ignore, releaseEvent.type);
    }

    [Fact]
    public void PointerEventsAreTakenAndOthersLeftAloneAndACancelForgetsThePress()
    {
        var press = new GuiPress<string>(Hit, leftButtonOnly: true);
        press.Handle(Event(GuiEventType.MouseDown, 50));
        Assert.Equal("a", press.Pressed);
        foreach (var type in new[] { GuiEventType.MouseDrag, GuiEventType.MouseMove })
        {
            var e = Event(type, 50);
            press.Handle(e);
            Assert.Equal(GuiEventType.Ignore, e.type);
        }
        foreach (var type in new[] { GuiEventType.Layout, GuiEventType.Repaint })
        {
            var e = Event(type, 50);
            press.Handle(e);
            Assert.Equal(type, e.type);
        }
        press.Cancel();
        Assert.Null(press.Handle(Event(GuiEventType.MouseUp, 50)));
    }

    [Fact]
    public void ThePlatformNoticeStacksOverTheAdsWhichStackOverTheStoreDialog()
    {
        // Lower GUI depths draw over higher ones; higher catcher orders take the pointer first.
        Assert.True(GuiDepth.PlatformNotice < GuiDepth.AdsOverlay && GuiDepth.AdsOverlay < GuiDepth.PurchaseDialog);
        Assert.True(PointerCatcherOrder.PlatformNotice > PointerCatcherOrder.AdsOverlay
            && PointerCatcherOrder.AdsOverlay > PointerCatcherOrder.PurchaseDialog);
    }
}

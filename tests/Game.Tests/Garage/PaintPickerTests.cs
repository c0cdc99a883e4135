/*
 * Drives the colour picker with a simulated pointer and follows a picked colour to the car's
 * paint, the Buy button and the profile. Pointer is the base of the input: it sets position and
 * button and steps one frame, and DragOverPalette strings such frames into a press, a drag and a
 * release. OpenPaint brings up the garage with a chosen balance and waits until the picker is
 * fully shown, since picks are taken only then. The tests rely on the first-run colour being
 * white, so a car that is no longer white has been repainted.
 */
using System.Numerics;

namespace Countersteer.Game.Tests;

/// <summary>The paint picker: its placement and pick on the screen, the live preview on the car and the purchase.</summary>
public class PaintPickerTests
{
    private const string Paint = "Canvas/Garage Screen/Paint Panel";

    /// <summary>A palette whose pixel (x, y) reads (x / 255, y / 255, 0, 1), so a pick names its own pixel.</summary>
    private static Texture2D CoordinatePalette()
    {
        var t = new Texture2D(256, 256);
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++) t.SetPixel(x, y, new Color(x / 255f, y / 255f, 0f, 1f));
        return t;
    }

    /// <summary>Holds the mouse at a GUI point (origin top-left) for a frame, pressed or not.</summary>
    private static void Pointer(EngineHost host, Vector2 gui, bool pressed)
    {
        // GUI points count down from the top and the mouse counts up from the bottom, so the
        // height is flipped here and callers can work in the picker's own coordinates.
        var input = host.Input().MoveMouse(gui.X, host.Backend.ScreenHeight - gui.Y);
        // Passing pressed on successive calls keeps the button down, which makes a drag; the first
        // call without it is the release.
        if (pressed) input.PressMouse();
        else input.ReleaseMouse();
        host.Step();
    }

    [Fact]
    public void OnAFullHdScreenThePaletteSitsRightOfCentreAndAPickReadsThePixelUnderThePointer()
    {
        using var host = GarageRig.Host(1920, 1080);
        var picker = new GameObject("Picker").AddComponent<ColorPicker>();
        Assert.Equal(360, picker.sizeFull);
        Assert.Equal((ESTATE.Showing, 20, 0.25f, 16f), (picker.mState, picker.sizeHidden, picker.animTime, picker.alphaGradientHeight));
        Assert.Equal(("OnSetNewColor", "OnGetColor"), (picker.colorSetFunctionName, picker.colorGetFunctionName));
        picker.colorSpace = CoordinatePalette();

        // The first GUI events draw the palette and leave the pointer alone.
        Pointer(host, new Vector2(1600f, 300f), pressed: false);
        // The palette spans 1510 to 1870 across, leaving 50 pixels to the right edge of a 1920
        // screen.
        Assert.Equal(new Vector2(1510f, 180f), picker.startPos);
        // A fully transparent colour means nothing has been picked: the pointer is over the
        // palette, but the picker is still opening.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), picker.TempColor);

        // Longer than the animTime of 0.25 s, so the opening animation has ended and picks count.
        host.RunSeconds(0.3f);
        Assert.Equal(ESTATE.Showed, picker.mState);
        Pointer(host, new Vector2(1600f, 300f), pressed: false);
        // The pointer is 90 right of and 120 below the corner of a 360 square. Across, 90 / 360 *
        // 256 = 64; down, 120 / 360 * 256 is about 85.3, and since texture rows count from the
        // bottom, 256 - 85.3 falls in row 170.
        Assert.Equal(new Color(64f / 255f, 170f / 255f, 0f, 1f), picker.TempColor);
        // The area is 376 high: the 360 of the palette plus the 16 of the alpha gradient strip.
        Assert.Equal(new Rect(1510f, 180f, 360f, 376f), picker.pickerArea);
        Assert.Equal(new Color(255f / 255f, 235f / 255f, 4f / 255f, 1f), ColorPicker.FrameColor);
    }

    [Fact]
    public void TheGeneratedPaletteHasNoTransparentPixel()
    {
        using var host = GarageRig.Host();
        var palette = ColorPalette.Build();
        Assert.All(palette.GetPixels32(), p => Assert.Equal(255, p.a));
        // Opaque pixels alone would also pass for a blank picture, so a strong red must be present
        // too.
        Assert.Contains(palette.GetPixels32(), p => p.r > 200 && p.g < 60 && p.b < 60);
    }

    [Fact]
    public void TheHiddenPickersPaletteIsDrawnAheadAndIsThePaletteItShows()
    {
        using var host = GarageRig.Garage(FirstRunSetup.Run);
        var cache = PictureCache.Of(host);
        Assert.True(cache.IsPaletteDrawnAhead);
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Paint");
        host.Step();
        // Opening the panel takes the prepared palette out of the cache, so the flag falls after a
        // single step.
        Assert.False(cache.IsPaletteDrawnAhead);
        var picker = host.FindByPath(Paint + "/Picker")!.GetComponent<ColorPicker>()!;
        // Comparing with a fresh build pixel by pixel works only while Build gives the same
        // picture each time; a random element would break this test.
        Assert.Equal(ColorPalette.Build().GetPixels32(), picker.colorSpace!.GetPixels32());
    }

    [Fact]
    public void DraggingOverThePalettePaintsTheCarLiveHoldsTheCameraAndBringsUpTheBuyButton()
    {
        using var host = GarageRig.Garage(FirstRunSetup.Run);
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Paint");
        host.RunSeconds(2f);
        var picker = host.FindByPath(Paint + "/Picker")!.GetComponent<ColorPicker>()!;
        Assert.True(picker.isActiveAndEnabled);
        Assert.Equal(Color.white, picker.SelectedColor);
        host.RunSeconds(0.5f);
        var car = VehiclePhysics.ActiveCar!;
        var corner = picker.startPos;
        var camera = Morvane.OrbitCamera.zt_CameraOrbit.Instance!.transform;
        // The camera's pose is saved before the drag, because the same pointer movement would
        // orbit the camera if the picker did not hold it.
        var view = (camera.position, camera.rotation);
        Pointer(host, corner + new Vector2(20f, 120f), pressed: true);
        for (int x = 30; x <= 150; x += 30) Pointer(host, corner + new Vector2(x, 120f), pressed: true);
        host.RunFrames(10);
        Assert.Equal(view, (camera.position, camera.rotation));
        // Rotation is blocked while the button is down and comes back below, after the release.
        Assert.False(Morvane.OrbitCamera.zt_CameraOrbit.Instance!.CanRotate);
        Assert.True(host.FindByPath(Paint + "/Buy")!.activeSelf);
        var previewed = car.paint!.color;
        Assert.NotEqual(Color.white, previewed);
        Assert.Equal(picker.SelectedColor, previewed);

        // Lifting the finger beside the palette keeps the last colour; nothing is stored before the purchase.
        Pointer(host, new Vector2(100f, 400f), pressed: true);
        Pointer(host, new Vector2(100f, 400f), pressed: false);
        Assert.Equal(previewed, car.paint!.color);
        Assert.True(Morvane.OrbitCamera.zt_CameraOrbit.Instance!.CanRotate);
        Assert.Equal(Color.white, ColorPrefString.Read("car_color_0"));
    }

    /// <summary>
    /// The two balances sit on either side of the price: 500 is just enough and leaves 0, while 499
    /// must change nothing in the profile.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void BuyingThePreviewedColourCostsFiveHundredAndStoresItForTheSelectedCar(int balance, bool bought)
    {
        using var host = GarageRig.Garage(() => { FirstRunSetup.Run(); ProfileStore.SetInt("money", balance); });
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Paint");
        host.RunSeconds(2.5f);
        var picker = host.FindByPath(Paint + "/Picker")!.GetComponent<ColorPicker>()!;
        var red = new Color(0.8f, 0.1f, 0.1f, 1f);
        // The colour is set directly and pushed to the car by ChangeColor, so the stored value is
        // known exactly; the Buy button is then shown by hand, as no pointer press has brought it
        // up.
        picker.TempColor = red;
        picker.ChangeColor();
        host.FindByPath(Paint + "/Buy")!.SetActive(true);
        host.Ui().Click(Paint + "/Buy");
        Assert.Equal(bought ? 0 : balance, ProfileStore.GetInt("money"));
        Assert.Equal(bought ? red : Color.white, ColorPrefString.Read("car_color_0"));
        // Pins the exact text in the profile, because a changed encoding could still pass the read
        // above while no longer matching profiles already saved.
        Assert.Equal(bought ? "AM3MTD/NzMw9zczMPQAAgD8=" : ColorPrefString.Encode(Color.white), ProfileStore.GetString("car_color_0"));
        Assert.Equal(!bought, host.FindByPath("Canvas/No Coins Popup")!.activeSelf);
        // A refused purchase leaves the offer standing beside the popup, so the player can still
        // buy the colour later.
        Assert.Equal(!bought, host.FindByPath(Paint + "/Buy")!.activeSelf);
    }

    /// <summary>The garage with the paint panel open and its picker shown in full.</summary>
    private static (EngineHost host, ColorPicker picker) OpenPaint(int balance = 5000)
    {
        var host = GarageRig.Garage(() => { FirstRunSetup.Run(); ProfileStore.SetInt("money", balance); });
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Paint");
        // Covers both the panel's opening and the picker's own animation; a shorter wait could
        // lose the first press. The caller owns the returned host and has to dispose it.
        host.RunSeconds(2.5f);
        return (host, host.FindByPath(Paint + "/Picker")!.GetComponent<ColorPicker>()!);
    }

    /// <summary>Presses on the palette, drags across it and lets go there.</summary>
    private static void DragOverPalette(EngineHost host, ColorPicker picker, float row = 120f)
    {
        // The row is a distance in pixels below the palette's top. Tests that need two different
        // colours pass different rows, since the drag ends at the same x of 150 each time.
        Pointer(host, picker.startPos + new Vector2(20f, row), pressed: true);
        for (int x = 30; x <= 150; x += 30) Pointer(host, picker.startPos + new Vector2(x, row), pressed: true);
        Pointer(host, picker.startPos + new Vector2(150f, row), pressed: false);
    }

    private static bool BuyShown(EngineHost host) => host.FindByPath(Paint + "/Buy")!.activeSelf;

    [Fact]
    public void ClosingThePanelWithoutBuyingPutsTheStoredColourBackAndTheNextBuyStoresTheColourOnTheCar()
    {
        var (host, picker) = OpenPaint();
        using var _ = host;
        var car = VehiclePhysics.ActiveCar!;
        DragOverPalette(host, picker);
        Assert.NotEqual(Color.white, car.paint!.color);
        Assert.True(BuyShown(host));

        host.Ui().Click("Canvas/Garage Screen/Back");
        // Checked without a step in between: the stored colour is back as soon as Back is clicked,
        // not when the panel has finished closing.
        Assert.Equal(Color.white, car.paint!.color);
        Assert.False(BuyShown(host));

        // Reopened, the picker, the car and the offer agree; a new colour bought is the one on the car.
        host.RunSeconds(2f);
        host.Ui().Click("Canvas/Garage Screen/Bottom Panel/Paint");
        host.RunSeconds(2.5f);
        Assert.False(BuyShown(host));
        // Both must be white again; a picker still holding the dropped colour could sell something
        // other than what the car shows.
        Assert.Equal((Color.white, Color.white), (picker.SelectedColor, car.paint!.color));
        // Row 60 ends on another colour than the first drag's row 120, so a leftover of the first
        // pick would not pass for the new one.
        DragOverPalette(host, picker, row: 60f);
        var shown = car.paint!.color;
        host.Ui().Click(Paint + "/Buy");
        Assert.Equal(4500, ProfileStore.GetInt("money"));
        Assert.Equal(shown, ColorPrefString.Read("car_color_0"));
        Assert.Equal(shown, car.paint!.color);
        Assert.False(BuyShown(host));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    public enum PalettePointer { Hover, Click, Drag }

    [Theory]
    [InlineData(PalettePointer.Hover, false)]
    [InlineData(PalettePointer.Click, true)]
    [InlineData(PalettePointer.Drag, true)]
    public void OnlyAPressOnThePaletteRepaintsTheCarAndWhatRepaintsItIsOfferedForSale(PalettePointer how, bool repaints)
    {
        var (host, picker) = OpenPaint();
        using var _ = host;
        var car = VehiclePhysics.ActiveCar!;
        var at = picker.startPos + new Vector2(90f, 120f);
        switch (how)
        {
            case PalettePointer.Hover:
                // Six frames from x = 20 to 150 sweep the palette with the button up, so movement
                // alone is put to the test.
                for (int x = 20; x <= 150; x += 26) Pointer(host, picker.startPos + new Vector2(x, 120f), pressed: false);
                break;
            case PalettePointer.Click:
                // The pointer first rests on the spot unpressed, so the press that follows comes
                // without movement and cannot count as a drag.
                Pointer(host, at, pressed: false);
                Pointer(host, at, pressed: true);
                Pointer(host, at, pressed: false);
                break;
            case PalettePointer.Drag:
                DragOverPalette(host, picker);
                break;
        }
        host.RunFrames(2);
        Assert.Equal(repaints, car.paint!.color != Color.white);
        Assert.Equal(repaints, BuyShown(host));
        // Holds in the three cases alike: after a hover both colours are still white, after a
        // press both are the new one.
        Assert.Equal(car.paint!.color, picker.SelectedColor);
    }

    [Fact]
    public void TheNoCoinsPopupCoversThePaletteWhichThenNeitherShinesThroughNorRepaintsTheCar()
    {
        // A balance of 100 is below the price of 500, so the click on Buy brings up the popup
        // instead of selling.
        var (host, picker) = OpenPaint(balance: 100);
        using var _ = host;
        var car = VehiclePhysics.ActiveCar!;
        DragOverPalette(host, picker);
        var tried = car.paint!.color;
        host.Ui().Click(Paint + "/Buy");
        Assert.True(host.FindByPath("Canvas/No Coins Popup")!.activeSelf);

        // Row 40 would give another colour than the one tried at row 120, so a pick getting
        // through the popup would show on the car.
        DragOverPalette(host, picker, row: 40f);
        Assert.Equal(tried, car.paint!.color);
        // The covered palette must not take hold of the camera either, or the orbit would stay
        // locked after the drag.
        Assert.True(Morvane.OrbitCamera.zt_CameraOrbit.Instance!.CanRotate);
        host.Step();
        // Single also checks that the palette is drawn exactly once in the frame; its tint tells
        // whether it is shown as covered.
        var palette = host.Gui.commands.ToArray().Single(c => c.texture == picker.colorSpace);
        Assert.Equal(ColorPicker.CoveredTint, palette.color);

        // Once the popup is closed the palette is bright and live again.
        host.Ui().Click("Canvas/No Coins Popup/Window/OK");
        host.Step();
        Assert.Equal(Color.white, host.Gui.commands.ToArray().Single(c => c.texture == picker.colorSpace).color);
        DragOverPalette(host, picker, row: 40f);
        // The same drag that did nothing under the popup now repaints the car, so it was the popup
        // that blocked it.
        Assert.NotEqual(tried, car.paint!.color);
    }

    [Fact]
    public void TheColourStoredAlreadyIsNeverChargedAgain()
    {
        var (host, picker) = OpenPaint();
        using var _ = host;
        DragOverPalette(host, picker);
        // Called directly because the Buy button disappears after the first sale. The second call
        // finds the colour already stored and takes nothing, so 5000 falls by 500 only once.
        picker.PayForColor();
        picker.PayForColor();
        Assert.Equal(4500, ProfileStore.GetInt("money"));
        Assert.False(BuyShown(host));
    }

    [Fact]
    public void TheDemoDrawsItsPickersLowestOrderOnTopAndTheTopOneColoursItsHolder()
    {
        using var host = GarageRig.Host();
        host.LoadScene("ColorPickerDemo");
        host.RunSeconds(0.5f);
        var order = host.FindByPath("Demo")!.GetComponent<DrawGUIOrderColorPicker>()!;
        // The list is in drawing order, so the last entry, the tint picker, is painted over the
        // sky picker and is the one the pointer reaches below.
        Assert.Equal(new[] { "Sky Picker", "Tint Picker" }, order.mColorPickerList.Select(p => p.gameObject.name));
        Assert.All(order.mColorPickerList, p => Assert.True(p.useExternalDrawer));

        var tint = host.FindByPath("Tint Picker")!.GetComponent<ColorPicker>()!;
        var box = host.FindByPath("Glow Box")!.GetComponent<MeshRenderer>()!;
        var at = tint.startPos + new Vector2(tint.sizeFull * 0.6f, tint.sizeFull * 0.4f);
        Pointer(host, at, pressed: true);
        Pointer(host, at + new Vector2(4f, 0f), pressed: true);
        Pointer(host, at + new Vector2(4f, 0f), pressed: false);
        // The picked colour has to arrive in the box's material, which shows that the picker's set
        // call reached the object holding it.
        Assert.Equal(tint.SelectedColor, box.material.GetColor(Material.TintColor));
        Assert.Equal(1f, tint.SelectedColor.a);
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }
}

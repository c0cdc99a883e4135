using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles;
using Morvane.OrbitCamera;

namespace Countersteer.Game;

/// <summary>
/// The paint panel's picker: a square palette drawn in the GUI pass; dragging over it previews the colour on the
/// car through a named message, and <see cref="PayForColor"/> sells the previewed colour for 500, saving it for
/// "car_selected_index". Over the palette the orbit camera leaves the pointer alone. A colour tried and not bought
/// comes off the car when the picker is closed.
/// </summary>
public class ColorPicker : Behaviour
{
    public const int PaintPrice = 500;
    public static readonly Color FrameColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    /// <summary>The palette's tint under the no-coins popup's dim.</summary>
    public static readonly Color CoveredTint = new(0.31f, 0.31f, 0.31f, 1f);

    /// <summary>The palette picture; the generated palette when not set.</summary>
    public Texture2D? colorSpace;
    public string colorSetFunctionName = "OnSetNewColor";
    public string colorGetFunctionName = "OnGetColor";
    /// <summary>True: another component draws this picker.</summary>
    public bool useExternalDrawer;
    public int drawOrder;
    /// <summary>The palette's top-left corner on the screen, pixels; set at the start of every GUI pass.</summary>
    public Vector2 startPos;
    public Color TempColor = new(0f, 0f, 0f, 0f);
    public Color SelectedColor = new(0f, 0f, 0f, 0f);
    /// <summary>The car object that receives the messages.</summary>
    public GameObject? receiver;
    public UIController? uiController;
    public CanvasGroup? buyButton;
    public GameObject? noCoinsPopup;
    public ESTATE mState = ESTATE.Showing;
    /// <summary>Edge of the shown palette, pixels: a third of the screen height when the picker is made.</summary>
    public int sizeFull = ScreenHeightNow() / 3;
    public int sizeHidden = 20;
    public float animTime = 0.25f;
    public float dt;
    public float sizeCurr;
    public float alphaGradientHeight = 16f;

    private GUIStyle? _frameStyle;
    // A colour is on the car that is not the one stored for it.
    private bool _unpaid;

    /// <summary>The area the picker takes the pointer in (GUI coordinates), as of the last GUI pass.</summary>
    public Rect pickerArea { get; private set; }

    private static int ScreenHeightNow() => EngineHost.CurrentOrNull?.Backend.ScreenHeight ?? 720;

    protected override void Awake() => colorSpace ??= PictureCache.Of(EngineHost.Current).Palette();

    protected override void OnEnable()
    {
        receiver = VehiclePhysics.ActiveCar?.gameObject;
        sizeCurr = sizeFull;
        receiver?.SendMessage(colorGetFunctionName, this);
    }

    /// <summary>Closing the picker without buying puts the stored colour back on the car and takes the offer away.</summary>
    protected override void OnDisable()
    {
        if (_unpaid)
        {
            _unpaid = false;
            receiver.Alive()?.SendMessage(colorGetFunctionName, this);
            ChangeColor();
        }
        buyButton.Alive()?.gameObject.SetActive(false);
    }

    public void PayForColor()
    {
        // The colour stored already is never paid for again.
        if (SelectedColor == CarProfile.Colour(SavedKey))
        {
            _unpaid = false;
            Required(buyButton).gameObject.SetActive(false);
            return;
        }
        if (PlayerMoney.Balance < PaintPrice)
        {
            Required(noCoinsPopup).SetActive(true);
            return;
        }
        Required(uiController).SetMoney(PaintPrice, 1);
        SaveColorToMemory();
        _unpaid = false;
        Required(buyButton).gameObject.SetActive(false);
    }

    public void SaveColorToMemory() => ColorPrefString.Write(SavedKey, SelectedColor);

    private static string SavedKey => CarPrefKey.Of(CarPrefKey.CarColor, ProfileStore.GetInt(PlayerProfile.CarSelectedIndex));

    public void ChangeColor()
    {
        SelectedColor = TempColor;
        receiver.Alive()?.SendMessage(colorSetFunctionName, SelectedColor);
    }

    /// <summary>The car's answer to the colour request.</summary>
    public void NotifyColor(Color c) => TempColor = SelectedColor = c;

    public Color GetColor() => TempColor;

    protected override void OnGUI()
    {
        if (!useExternalDrawer) DrawPicker();
    }

    /// <summary>One GUI event: the show animation, the frame and the palette, then the pointer.</summary>
    public void DrawPicker()
    {
        var ev = GuiEvent.current;
        if (ev is null || colorSpace is null) return;
        int w = Screen.width, h = Screen.height;
        if (mState == ESTATE.Showing)
        {
            float r = dt / animTime;
            sizeCurr = sizeHidden + (sizeFull - sizeHidden) * Mathf.Clamp01(r);
            if (r > 1f) mState = ESTATE.Showed;
            dt += Time.deltaTime;
        }
        startPos = new Vector2(w - h / 3 - 50, h / 2 - h / 3);
        var frame = new Rect(w - h / 2.95f - 50f, h / 2 - h / 2.95f, h / 2.9f, h / 2.9f);
        var palette = new Rect(startPos.X, startPos.Y, h / 3, h / 3);
        // The GUI pass draws over the interface: under the no-coins popup the palette is drawn dimmed, as the
        // popup would cover it, and takes no pointer.
        if (noCoinsPopup.Alive()?.activeInHierarchy == true)
        {
            GUI.color = CoveredTint;
            GUI.Box(frame, "", FrameStyle());
            GUI.DrawTexture(palette, colorSpace);
            GUI.color = Color.white;
            return;
        }
        GUI.Box(frame, "", FrameStyle());
        // The UI raycast cannot see the GUI pass: tell the orbit camera the pointer is ours here.
        zt_OrbitGuiCover.Cover(frame);
        GUI.DrawTexture(palette, colorSpace);

        pickerArea = new Rect(startPos.X, startPos.Y, sizeCurr, sizeCurr + alphaGradientHeight * sizeCurr / sizeFull);
        var p = ev.mousePosition;
        bool release = ev.type == GuiEventType.MouseUp;
        bool outside = ev.type is GuiEventType.MouseDown or GuiEventType.MouseDrag or GuiEventType.MouseMove && !Contains(pickerArea, p);
        if (release || outside)
        {
            if (mState != ESTATE.Showed) return;
            if (release)
            {
                // A plain click on the palette repaints the car as a drag does, so it is offered for sale too.
                if (TempColor != SelectedColor) OfferColor();
                ChangeColor();
            }
            else
            {
                SetOrbitRotation(true);
                TempColor = SelectedColor;
            }
        }
        if (mState != ESTATE.Showed) return;

        if (Contains(palette, p))
        {
            int x = (int)MathF.Floor((p.X - startPos.X) * colorSpace.width / sizeCurr);
            int y = colorSpace.height - 1 - (int)MathF.Floor((p.Y - startPos.Y) * colorSpace.height / sizeCurr);
            // A screen resized since the picker was made can put the pointer past the picture's edge.
            TempColor = colorSpace.GetPixel(Math.Clamp(x, 0, colorSpace.width - 1), Math.Clamp(y, 0, colorSpace.height - 1));
            if (ev.type == GuiEventType.MouseDrag)
            {
                SetOrbitRotation(false);
                OfferColor();
                ChangeColor();
            }
        }
        else TempColor = SelectedColor;
    }

    private void OfferColor()
    {
        _unpaid = true;
        buyButton.Alive()?.gameObject.SetActive(true);
    }

    private static bool Contains(Rect r, Vector2 p) => p.X >= r.x && p.X < r.x + r.width && p.Y >= r.y && p.Y < r.y + r.height;

    private GUIStyle FrameStyle()
    {
        if (_frameStyle is not null) return _frameStyle;
        var frame = new Texture2D(1, 1) { name = "Color Picker Frame" };
        frame.SetPixel(0, 0, FrameColor);
        frame.Apply();
        return _frameStyle = new GUIStyle { normal = { background = frame } };
    }

    private static void SetOrbitRotation(bool on)
    {
        if (zt_CameraOrbit.Instance.Alive() is { } orbit) orbit.CanRotate = on;
    }
}

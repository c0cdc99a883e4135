using StbImageSharp;

namespace Countersteer.Engine;

/// <summary>Pixel formats a texture can be asked for; every texture is stored as 8-bit RGBA.</summary>
public enum TextureFormat { RGBA32, ARGB32, RGB24, Alpha8 }

/// <summary>
/// A picture held as 8-bit RGBA pixels, row by row from the bottom row (y = 0) up.
/// Pixel edits are seen by reads at once and by the backend after <see cref="Apply()"/>.
/// Made in code, decoded from PNG/JPEG bytes, or a resource naming a picture under the content
/// folder (<c>file: pictures/palette.png</c>), read on first use.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>Largest picture side accepted from outside data, so a small file cannot ask for gigabytes.</summary>
    public const int MaxDecodedSide = 8192;

    /// <summary>A PNG or JPEG file under the content folder (resource data).</summary>
    [SerializeField] private string file = "";

    private int _width;
    private int _height;
    private Color32[]? _pixels;

    private Texture2D() { }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxDecodedSide || height > MaxDecodedSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width} × {height} is outside 1–{MaxDecodedSide}.");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        name = "";
    }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height) { }

    public override int width
    {
        get
        {
            EnsureLoaded();
            return _width;
        }
    }

    public override int height
    {
        get
        {
            EnsureLoaded();
            return _height;
        }
    }

    /// <summary>The pixels as stored, bottom row first; for a backend's upload.</summary>
    public ReadOnlySpan<Color32> RawPixels => Pixels;

    private Color32[] Pixels
    {
        get
        {
            EnsureLoaded();
            return _pixels!;
        }
    }

    private void EnsureLoaded()
    {
        if (_pixels is not null) return;
        if (file.Length == 0) throw new InvalidOperationException($"Texture '{name}' has no pixels and names no file.");
        var bytes = MediaFiles.Read(file, $"Texture '{name}'", out var display);
        var decoded = Decode(bytes, out var error) ?? throw new InvalidDataException($"{display}: {error}");
        (_width, _height, _pixels) = decoded;
        version++;
    }

    public Color GetPixel(int x, int y) => Pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => Pixels[Index(x, y)] = color;

    /// <summary>Bilinear sample at texture coordinates (0,0 bottom-left, 1,1 top-right).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    public Color[] GetPixels() => Array.ConvertAll(Pixels, static c => (Color)c);

    public Color32[] GetPixels32() => (Color32[])Pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        CheckLength(colors.Length);
        var px = Pixels;
        for (int i = 0; i < colors.Length; i++) px[i] = colors[i];
    }

    public void SetPixels32(Color32[] colors)
    {
        CheckLength(colors.Length);
        colors.CopyTo(Pixels, 0);
    }

    /// <summary>Fills a block of pixels, row by row from its bottom row.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        var px = Pixels;
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > _width || y + blockHeight > _height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block {x},{y} {blockWidth}×{blockHeight} is outside texture '{name}' of {_width}×{_height}.");
        if (colors.Length != blockWidth * blockHeight)
            throw new ArgumentException($"Texture '{name}': {colors.Length} colours for a {blockWidth}×{blockHeight} block.", nameof(colors));
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                px[(y + row) * _width + x + col] = colors[row * blockWidth + col];
    }

    /// <summary>Makes pixel edits visible to the backend.</summary>
    public void Apply() => version++;

    public void Apply(bool updateMipmaps, bool makeNoLongerReadable = false) => Apply();

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxDecodedSide || height > MaxDecodedSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width} × {height} is outside 1–{MaxDecodedSide}.");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        version++;
    }

    /// <summary>Replaces size and pixels with a PNG or JPEG picture; false (texture unchanged) when the bytes are not one.</summary>
    public bool LoadImage(byte[] data)
    {
        var decoded = Decode(data, out _);
        if (decoded is null) return false;
        _width = decoded.Value.width;
        _height = decoded.Value.height;
        _pixels = decoded.Value.pixels;
        version++;
        return true;
    }

    /// <summary>A texture from PNG or JPEG bytes, or null with the reason.</summary>
    public static Texture2D? FromImage(byte[] data, string name, out string? error)
    {
        var decoded = Decode(data, out error);
        if (decoded is null) return null;
        var t = new Texture2D(decoded.Value.width, decoded.Value.height) { name = name };
        t._pixels = decoded.Value.pixels;
        return t;
    }

    /// <summary>A texture that takes over pixels decoded by <see cref="Decode"/>, without a copy.</summary>
    internal static Texture2D FromDecoded(int width, int height, Color32[] pixels, string name)
    {
        var t = new Texture2D { name = name, _width = width, _height = height, _pixels = pixels };
        return t;
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes into bottom-row-first pixels, 8 bits a channel, within <see cref="PictureBudget"/>;
    /// thread-safe, touches no engine state.
    /// </summary>
    internal static (int width, int height, Color32[] pixels)? Decode(byte[]? data, out string? error)
    {
        error = null;
        if (data is null)
        {
            error = "not a PNG or JPEG picture (no data)";
            return null;
        }
        try
        {
            // The whole file is checked and its size held to the budget before a pixel is decoded.
            var header = PictureHeader.Read(data, out error);
            if (header is null) return null;
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            int w = image.Width, h = image.Height;
            if (w != header.Value.Width || h != header.Value.Height || image.Data is null || image.Data.Length < w * h * 4)
            {
                error = "the picture's data is truncated";
                return null;
            }
            // Decoded rows run from the top; textures keep the bottom row first.
            var pixels = new Color32[w * h];
            var src = image.Data;
            for (int row = 0; row < h; row++)
            {
                int from = (h - 1 - row) * w * 4;
                int to = row * w;
                for (int col = 0; col < w; col++, from += 4)
                    pixels[to + col] = new Color32(src[from], src[from + 1], src[from + 2], src[from + 3]);
            }
            return (w, h, pixels);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "the picture cannot be decoded: " + e.Message;
            return null;
        }
    }

    /// <summary>The host's plain white texture (4 × 4), shared by everything that draws a flat colour.</summary>
    public static Texture2D whiteTexture => EngineHost.Current.Rendering.WhiteTexture;

    private int Index(int x, int y)
    {
        EnsureLoaded();
        if (wrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % _width) + _width) % _width;
            y = ((y % _height) + _height) % _height;
        }
        else
        {
            x = Math.Clamp(x, 0, _width - 1);
            y = Math.Clamp(y, 0, _height - 1);
        }
        return y * _width + x;
    }

    private void CheckLength(int n)
    {
        if (n != Pixels.Length)
            throw new ArgumentException($"Texture '{name}' of {_width}×{_height} needs {Pixels.Length} colours, got {n}.");
    }

    public override string ToString() => $"{name} (Texture2D {_width}×{_height})";
}

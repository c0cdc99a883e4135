/*
 * Uploads engine textures on first request and hands out their raylib ids, keyed by object
 * identity. Get stamps each entry with the current frame, and EndFrame advances that count and
 * periodically frees entries long unrequested. An id can therefore go stale, so callers ask again
 * each frame rather than keep it.
 */
using Countersteer.Engine;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Countersteer.Desktop;

/// <summary>Engine textures on the GPU, uploaded again when their version changes.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private const int KeepUnusedFrames = 600;
    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _stale = new();
    private int _frame;

    private sealed class Entry
    {
        public int Version;
        public RlTexture Gpu;
        public int LastUsed;
    }

    /// <summary>The GPU texture id for an engine texture; 0 (raylib's white) for none.</summary>
    public uint Get(Texture? texture)
    {
        if (texture is not Texture2D t) return 0;
        if (!_entries.TryGetValue(t, out var e))
        {
            e = new Entry { Version = t.version, Gpu = Upload(t) };
            _entries[t] = e;
        }
        else if (e.Version != t.version)
        {
            // The entry stays but its GPU texture is replaced, so ids handed out earlier no longer
            // hold.
            RL.UnloadTexture(e.Gpu);
            e.Gpu = Upload(t);
            e.Version = t.version;
        }
        e.LastUsed = _frame;
        return e.Gpu.Id;
    }

    private static RlTexture Upload(Texture2D t)
    {
        // The pixels are stored bottom row first, which is what OpenGL's v = 0 means: no flip needed.
        var pixels = t.RawPixels;
        RlTexture gpu;
        fixed (Color32* p = pixels)
        {
            // The image only borrows the pinned managed pixels for the upload, so it must not go
            // to UnloadImage.
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = t.width,
                Height = t.height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(gpu, FilterOf(t.filterMode));
        RL.SetTextureWrap(gpu, WrapOf(t.wrapMode));
        return gpu;
    }

    public static Raylib_cs.TextureFilter FilterOf(FilterMode mode) =>
        mode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear;

    public static Raylib_cs.TextureWrap WrapOf(TextureWrapMode mode) =>
        mode == TextureWrapMode.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat;

    public void EndFrame()
    {
        _frame++;
        // Sweeps run every 120 frames, so eviction lags the limit: a texture last used at frame 0
        // is exactly 600 old at frame 600, stays, and goes at 720.
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (tex, e) in _entries)
            if (_frame - e.LastUsed > KeepUnusedFrames) _stale.Add(tex);
        foreach (var tex in _stale)
        {
            RL.UnloadTexture(_entries[tex].Gpu);
            _entries.Remove(tex);
        }
    }

    public void Dispose()
    {
        // Needs the graphics context, so call it before the window closes.
        foreach (var e in _entries.Values) RL.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}

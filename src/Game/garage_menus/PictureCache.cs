using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The host's pictures for <see cref="UiPicture"/> and <see cref="GeneratedSprite"/>, each drawn once, and the
/// paint picker's palette. When a scene loads, the pictures of its hidden screens (its paint picker's palette
/// among them), and those of the level cells its grids will make, are
/// drawn one after another on a worker thread, so that opening a screen finds them ready; a picture needed
/// before its turn is drawn where it is needed (or, while the worker is on it, waited for). The first picture
/// made on a host adds the cache, so a scene whose shown screen has a picture has its hidden ones drawn ahead.
/// </summary>
internal sealed class PictureCache : IEngineService
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Lazy<Color32[]>> _ahead = new(StringComparer.Ordinal);
    private readonly Queue<string> _templates = new();
    private readonly HashSet<string> _templatesSeen = new(StringComparer.Ordinal);
    // The worker's queue; it and _working are guarded by locking the queue.
    private readonly Queue<Lazy<Color32[]>> _queue = new();
    private bool _working;

    public static PictureCache Of(EngineHost host) => host.GetOrAddService(_ => new PictureCache());

    public Sprite Get(PictureSpec spec)
    {
        var key = spec.Key;
        if (_sprites.TryGetValue(key, out var hit)) return hit;
        var pixels = TakeAhead(key) ?? spec.Draw();
        var texture = new Texture2D(spec.Width, spec.Height) { name = key, wrapMode = TextureWrapMode.Clamp };
        texture.SetPixels32(pixels);
        texture.Apply();
        var sprite = Sprite.Create(texture);
        _sprites[key] = sprite;
        return sprite;
    }

    /// <summary>A new palette for a paint picker; each picker has its own, as when it drew it itself.</summary>
    public Texture2D Palette() => ColorPalette.FromPixels(TakeAhead(PaletteKey) ?? ColorPalette.Pixels());

    private const string PaletteKey = "palette";

    /// <summary>Pixels drawn (or being drawn) ahead, now taken for use; null when none were queued.</summary>
    private Color32[]? TakeAhead(string key) => _ahead.Remove(key, out var drawn) ? drawn.Value : null;

    /// <summary>Queues a picture for the worker unless it is drawn or queued already.</summary>
    public void DrawAhead(PictureSpec spec)
    {
        if (!_sprites.ContainsKey(spec.Key)) DrawAhead(spec.Key, spec.Draw);
    }

    private void DrawAhead(string key, Func<Color32[]> draw)
    {
        if (_ahead.ContainsKey(key)) return;
        var job = new Lazy<Color32[]>(draw, LazyThreadSafetyMode.ExecutionAndPublication);
        _ahead[key] = job;
        lock (_queue)
        {
            _queue.Enqueue(job);
            if (_working) return;
            _working = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static cache => cache.Work(), this, preferLocal: false);
    }

    /// <summary>True for a picture queued or drawn ahead and not used yet.</summary>
    internal bool IsDrawnAhead(PictureSpec spec) => _ahead.ContainsKey(spec.Key);

    internal bool IsPaletteDrawnAhead => _ahead.ContainsKey(PaletteKey);
    internal IEnumerable<string> AheadKeys => _ahead.Keys;

    /// <summary>True while pictures are queued for the worker or being drawn by it.</summary>
    internal bool Busy
    {
        get { lock (_queue) return _working; }
    }

    private void Work()
    {
        while (true)
        {
            Lazy<Color32[]>? job;
            lock (_queue)
            {
                if (!_queue.TryDequeue(out job))
                {
                    _working = false;
                    return;
                }
            }
            // Drawing is a pure function of the picture; should it fail, the failure is kept and thrown
            // again on the main thread where the picture is used, and reported there.
            try
            {
                _ = job.Value;
            }
            catch (Exception)
            {
            }
        }
    }

    public void OnSceneLoaded(EngineHost host, Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            DrawAheadUnder(root);
            foreach (var _ in root.GetComponentsInChildren<LevelSelection>(includeInactive: true))
                if (_templatesSeen.Add(LevelSelection.CellResource)) _templates.Enqueue(LevelSelection.CellResource);
        }
    }

    /// <summary>Reads one queued template a frame, after the frame's work, and queues its pictures.</summary>
    public void OnEndOfFrame(EngineHost host)
    {
        if (!_templates.TryDequeue(out var path)) return;
        GameObject? template;
        try
        {
            template = host.Resources.Load<GameObject>(path);
        }
        catch (Exception)
        {
            // Reading ahead only warms: a template that cannot be read is not kept, so the game's own
            // load of it fails again where it instances it, and reports it there.
            return;
        }
        if (template?.GetComponent<RectTransform>() is not { } root) return;
        // A root sized by its parent cannot be known ahead; one whose anchors meet keeps its own size anywhere.
        if (root.anchorMin != root.anchorMax) return;
        var size = root.sizeDelta;
        DrawAheadInTemplate(template.transform, new Rect(-root.pivot.X * size.X, -root.pivot.Y * size.Y, size.X, size.Y));
    }

    /// <summary>
    /// A template's pictures at the sizes an instance of it gives them: each element is laid out in its
    /// parent's rectangle as the UI does it (a template on its own would be laid out over the whole screen).
    /// </summary>
    private void DrawAheadInTemplate(Transform t, Rect rect)
    {
        foreach (var picture in t.gameObject.GetComponents<UiPicture>()) DrawAhead(picture.SpecAt(rect.size));
        foreach (var generated in t.gameObject.GetComponents<GeneratedSprite>()) DrawAhead(GeneratedSprite.SpecFor(generated.shape));
        foreach (var child in t)
            DrawAheadInTemplate(child, child.gameObject.GetComponent<RectTransform>() is { } rt ? Within(rect, rt) : rect);
    }

    private static Rect Within(Rect p, RectTransform rt)
    {
        float aMinX = p.x + rt.anchorMin.X * p.width, aMaxX = p.x + rt.anchorMax.X * p.width;
        float aMinY = p.y + rt.anchorMin.Y * p.height, aMaxY = p.y + rt.anchorMax.Y * p.height;
        float w = aMaxX - aMinX + rt.sizeDelta.X, h = aMaxY - aMinY + rt.sizeDelta.Y;
        return new Rect(-rt.pivot.X * w, -rt.pivot.Y * h, w, h);
    }

    private void DrawAheadUnder(GameObject root)
    {
        foreach (var picture in root.GetComponentsInChildren<UiPicture>(includeInactive: true))
            if (picture.Spec() is { } spec) DrawAhead(spec);
        foreach (var generated in root.GetComponentsInChildren<GeneratedSprite>(includeInactive: true))
            DrawAhead(GeneratedSprite.SpecFor(generated.shape));
        foreach (var picker in root.GetComponentsInChildren<ColorPicker>(includeInactive: true))
            if (picker.colorSpace is null && !picker.gameObject.activeInHierarchy) DrawAhead(PaletteKey, static () => ColorPalette.Pixels());
    }
}

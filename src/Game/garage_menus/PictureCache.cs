using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The host's pictures for <see cref="UiPicture"/> and <see cref="GeneratedSprite"/>, each drawn once, and the
/// paint picker's palette. When a scene loads, the pictures of its hidden screens (its paint picker's palette
/// among them), and those of the level cells its grids will make, are
/// drawn one after another on a worker thread, and their textures made one a frame after the frame's work,
/// so that opening a screen finds them ready; a picture needed before its turn is drawn where it is needed
/// (or, while the worker is on it, waited for). The first picture
/// made on a host adds the cache, so a scene whose shown screen has a picture has its hidden ones drawn ahead.
/// </summary>
internal sealed class PictureCache : IEngineService
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Ahead> _ahead = new(StringComparer.Ordinal);
    private readonly Queue<string> _templates = new();
    private readonly HashSet<string> _templatesSeen = new(StringComparer.Ordinal);
    // The worker's queue; it and _working are guarded by locking the queue.
    private readonly Queue<Lazy<Color32[]>> _queue = new();
    private bool _working;

    public static PictureCache Of(EngineHost host) => host.GetOrAddService(_ => new PictureCache());

    public Sprite Get(PictureRecipe recipe)
    {
        var key = recipe.Key;
        if (_sprites.TryGetValue(key, out var hit)) return hit;
        var pixels = TakeAhead(key) ?? recipe.Draw();
        var texture = new Texture2D(recipe.Width, recipe.Height) { name = key, wrapMode = TextureWrapMode.Clamp };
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
    private Color32[]? TakeAhead(string key) => _ahead.Remove(key, out var drawn) ? drawn.Job.Value : null;

    /// <summary>Pixels queued for the worker; for a picture, what it is, so that its texture can be made once they are drawn.</summary>
    private sealed record Ahead(Lazy<Color32[]> Job, PictureRecipe? Recipe);

    /// <summary>Queues a picture for the worker unless it is drawn or queued already.</summary>
    public void DrawAhead(PictureRecipe recipe)
    {
        if (!_sprites.ContainsKey(recipe.Key)) DrawAhead(recipe.Key, recipe.Draw, recipe);
    }

    private void DrawAhead(string key, Func<Color32[]> draw, PictureRecipe? recipe = null)
    {
        if (_ahead.ContainsKey(key)) return;
        var job = new Lazy<Color32[]>(draw, LazyThreadSafetyMode.ExecutionAndPublication);
        _ahead[key] = new Ahead(job, recipe);
        lock (_queue)
        {
            _queue.Enqueue(job);
            if (_working) return;
            _working = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static cache => cache.Work(), this, preferLocal: false);
    }

    /// <summary>True for a picture made, or queued for the worker.</summary>
    internal bool IsReady(PictureRecipe recipe) => IsMade(recipe) || _ahead.ContainsKey(recipe.Key);

    /// <summary>True for a picture whose texture is made.</summary>
    internal bool IsMade(PictureRecipe recipe) => _sprites.ContainsKey(recipe.Key);

    internal bool IsPaletteDrawnAhead => _ahead.ContainsKey(PaletteKey);
    internal IEnumerable<string> ReadyKeys => _sprites.Keys.Concat(_ahead.Keys);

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
        _makeUntilFrame = host.Time.frameCount + MakeWithinFrames;
        foreach (var root in scene.GetRootGameObjects())
        {
            DrawAheadUnder(root);
            foreach (var _ in root.GetComponentsInChildren<LevelSelection>(includeInactive: true))
                if (_templatesSeen.Add(LevelSelection.CellResource)) _templates.Enqueue(LevelSelection.CellResource);
        }
    }

    /// <summary>
    /// After the frame's work: reads one queued template, or makes the texture of one picture the worker has
    /// drawn, so that a screen's first frame does not copy its pictures either. Textures are made only in a
    /// scene's first frames (a steady frame allocates nothing); a picture drawn later is made where it is used.
    /// </summary>
    public void OnEndOfFrame(EngineHost host)
    {
        if (_templates.TryDequeue(out var path)) ReadAhead(host, path);
        else if (host.Time.frameCount <= _makeUntilFrame) MakeOneDrawn();
    }

    /// <summary>Frames after a scene loads in which drawn pictures get their textures: two seconds at 60 fps.</summary>
    internal const int MakeWithinFrames = 120;
    private int _makeUntilFrame = -1;

    private void MakeOneDrawn()
    {
        if (_ahead.Count == 0) return;
        PictureRecipe? drawn = null;
        foreach (var (_, ahead) in _ahead)
            if (ahead.Recipe is not null && ahead.Job.IsValueCreated)
            {
                drawn = ahead.Recipe;
                break;
            }
        if (drawn is { } recipe) Get(recipe);
    }

    private void ReadAhead(EngineHost host, string path)
    {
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
        foreach (var picture in t.gameObject.GetComponents<UiPicture>()) DrawAhead(picture.RecipeAt(rect.size));
        foreach (var generated in t.gameObject.GetComponents<GeneratedSprite>()) DrawAhead(GeneratedSprite.RecipeFor(generated.shape));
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
            if (picture.Recipe() is { } recipe) DrawAhead(recipe);
        foreach (var generated in root.GetComponentsInChildren<GeneratedSprite>(includeInactive: true))
            DrawAhead(GeneratedSprite.RecipeFor(generated.shape));
        foreach (var picker in root.GetComponentsInChildren<ColorPicker>(includeInactive: true))
            if (picker.colorSpace is null && !picker.gameObject.activeInHierarchy) DrawAhead(PaletteKey, static () => ColorPalette.Pixels());
    }
}

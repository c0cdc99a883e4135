/*
 * Builds a fixed pool of small images once in Awake, then reuses it for each burst. OnEnable
 * rewinds the age and deals every piece a new size, place, speed and colour; Update moves and
 * fades them until the age passes the set seconds. The arrays run in parallel, so one index means
 * the same piece in all of them.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Paper confetti falling over the screen for a few seconds each time its object is shown.</summary>
public sealed class ConfettiBurst : Behaviour
{
    /// <summary>Most pieces one burst makes.</summary>
    public const int MaxPieces = 2000;

    [MaxCount(MaxPieces)] public int pieces = 70;
    public float seconds = 4.5f;
    public Color[] colors =
    {
        new(0.93f, 0.29f, 0.4f, 1f), new(1f, 0.8f, 0.2f, 1f), new(0.3f, 0.75f, 1f, 1f),
        new(0.45f, 0.9f, 0.45f, 1f), new(1f, 1f, 1f, 1f),
    };

    private RectTransform[] _rects = Array.Empty<RectTransform>();
    private Image[] _images = Array.Empty<Image>();
    private Vector2[] _velocity = Array.Empty<Vector2>();
    private float[] _sway = Array.Empty<float>();
    private float _age;
    /// <summary>
    /// The fixed seed repeats the same sequence in each new component, but later bursts of one
    /// component draw further along it and so differ.
    /// </summary>
    private Random _rng = new(7);

    protected override void Awake()
    {
        MaxCount.Check(this, nameof(pieces), pieces, MaxPieces);
        _rects = new RectTransform[pieces];
        _images = new Image[pieces];
        _velocity = new Vector2[pieces];
        _sway = new float[pieces];
        for (int i = 0; i < pieces; i++)
        {
            var go = new GameObject("Piece");
            go.transform.SetParent(transform, false);
            var rt = go.AddComponent<RectTransform>();
            // Anchored to the parent's top centre, so the positive start heights of 20 to 320 lie
            // above the top edge.
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            _rects[i] = rt;
            var image = go.AddComponent<Image>();
            image.raycastTarget = false;
            _images[i] = image;
        }
    }

    protected override void OnEnable()
    {
        _age = 0f;
        for (int i = 0; i < _rects.Length; i++)
        {
            float size = 8f + (float)_rng.NextDouble() * 10f;
            _rects[i].sizeDelta = new Vector2(size, size * (0.4f + (float)_rng.NextDouble() * 0.6f));
            _rects[i].anchoredPosition = new Vector2(((float)_rng.NextDouble() - 0.5f) * 1200f, 20f + (float)_rng.NextDouble() * 300f);
            _velocity[i] = new Vector2(((float)_rng.NextDouble() - 0.5f) * 80f, -(140f + (float)_rng.NextDouble() * 160f));
            _sway[i] = (float)_rng.NextDouble() * MathF.Tau;
            // Also restores the alpha that the last burst faded to zero.
            _images[i].color = colors.Length > 0 ? colors[i % colors.Length] : Color.white;
            _images[i].enabled = true;
        }
    }

    protected override void Update()
    {
        if (_age > seconds) return;
        float dt = Time.deltaTime;
        _age += dt;
        // Full until the last second, then linear: with 4.5 seconds, age 3.5 gives 1 and age 4
        // gives 0.5.
        float fade = Mathf.Clamp01((seconds - _age) / 1f);
        for (int i = 0; i < _rects.Length; i++)
        {
            _sway[i] += dt * 3f;
            var p = _rects[i].anchoredPosition + (_velocity[i] + new Vector2(MathF.Sin(_sway[i]) * 60f, 0f)) * dt;
            _rects[i].anchoredPosition = p;
            var c = _images[i].color;
            c.a = fade;
            _images[i].color = c;
            // The frame that crosses the limit still runs this loop, hiding the pieces before
            // later frames return early.
            if (_age > seconds) _images[i].enabled = false;
        }
    }
}

using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// Rain across the screen: thin streaks falling at a slant, drawn in the GUI pass over the scene. The
/// streaks are a fixed set moved each frame, so rain costs no allocation and no scene objects.
/// </summary>
public sealed class RainStreaks : Behaviour
{
    public int count = 120;
    public Color color = new(0.78f, 0.82f, 0.88f, 0.32f);
    /// <summary>Fall speed, screen heights a second.</summary>
    public float fallSpeed = 2.4f;
    /// <summary>Sideways drift per unit of fall.</summary>
    public float slant = 0.18f;
    public float length = 34f;

    private float[] _x = Array.Empty<float>(), _y = Array.Empty<float>(), _speed = Array.Empty<float>();

    protected override void Awake()
    {
        int n = Math.Max(0, count);
        _x = new float[n];
        _y = new float[n];
        _speed = new float[n];
        var random = new Random(17);
        for (int i = 0; i < n; i++)
        {
            _x[i] = (float)random.NextDouble();
            _y[i] = (float)random.NextDouble();
            _speed[i] = 0.7f + 0.6f * (float)random.NextDouble();
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < _y.Length; i++)
        {
            float fall = fallSpeed * _speed[i] * dt;
            _y[i] += fall;
            _x[i] -= fall * slant;
            if (_y[i] > 1.05f) _y[i] -= 1.1f;
            if (_x[i] < -0.05f) _x[i] += 1.1f;
        }
    }

    protected override void OnGUI()
    {
        float w = Screen.width, h = Screen.height;
        float scale = h / 720f;
        float len = length * scale, thick = MathF.Max(1f, 1.6f * scale);
        for (int i = 0; i < _x.Length; i++)
        {
            // Two short steps make the slant without a rotated rectangle.
            float x = _x[i] * w, y = _y[i] * h;
            GUI.DrawRect(new Rect(x, y, thick, len * 0.5f), color);
            GUI.DrawRect(new Rect(x - len * slant * 0.5f, y + len * 0.5f, thick, len * 0.5f), color);
        }
    }
}

using System.Numerics;
using Countersteer.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Countersteer.Engine.Color;
using RColor = Raylib_cs.Color;
using ECamera = Countersteer.Engine.Camera;

namespace Countersteer.Desktop;

/// <summary>
/// Draws the 3D world of a host: every enabled camera in depth order, each with its clear, the merged
/// static geometry and the moving renderers lit by the sun, ambient light, nearby point and spot lights
/// and fog; then projector decals, see-through surfaces and lens flares.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly LitShader _shader;
    private readonly MeshCache _meshes = new();
    private Scene? _lastScene;
    private readonly TessellatedMeshCache _split = new();
    private readonly TextureCache _textures;
    private readonly StaticBatcher _statics = new();
    private readonly List<ECamera> _cameras = new();
    private readonly List<(Renderer renderer, float distance)> _transparent = new();
    private readonly List<(StaticBatcher.Batch batch, float distance)> _visibleBatches = new();
    private readonly List<(Light light, float score)> _lightChoice = new();
    private readonly ShaderLight[] _points = new ShaderLight[LitShader.MaxPointLights];
    private readonly ShaderLight[] _reaching = new ShaderLight[LitShader.MaxPointLights];
    private readonly Vector3[] _reachMin = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] _reachMax = new Vector3[LitShader.MaxPointLights];
    private readonly LampScissor.PixelRect[] _outside = new LampScissor.PixelRect[4];
    private int _pointCount;
    private int _width, _height;
    private readonly RlTexture2DHolder _flare;
    private readonly RenderWarmup _warmup;
    private readonly Vector3[] _corners = new Vector3[4];
    private static readonly Vector2[] DecalUv = { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };

    public SceneRenderer(string contentRoot, TextureCache textures)
    {
        _shader = LitShader.Load(contentRoot);
        _textures = textures;
        _flare = RlTexture2DHolder.Glow(64);
        _warmup = new RenderWarmup(_shader);
    }

    /// <summary>
    /// A renderer whose world bounds are longer than this (in metres) is a large surface. Below the garage's
    /// 6 m stand, which covers a quarter of the screen under five lamps; above any car, even one turned
    /// across its box.
    /// </summary>
    public const float LargeSurface = 5.5f;

    public MeshCache Meshes => _meshes;
    public TessellatedMeshCache SplitMeshes => _split;

    /// <summary>
    /// Large moving surfaces (a room's floor and walls) take their point and spot lights per vertex on a
    /// finely split copy: their pixels then cost what an unlit pixel costs. Off draws them per pixel (for comparing).
    /// </summary>
    public bool LargeSurfacesLitPerVertex { get; set; } = true;

    /// <summary>
    /// Merged cells that point or spot lights reach are drawn by ground tiles, each with only its own lights
    /// (a car's headlights light the road ahead, not the whole cell). Off draws a cell with all its lights.
    /// </summary>
    public bool StaticLightTiles { get; set; } = true;
    /// <summary>
    /// A lit cell or run of tiles takes its lamps only inside the screen rectangle that their reach covers,
    /// and the cheap shader around it (same picture: lamps add nothing outside their reach). Off lights the
    /// whole draw (for comparing).
    /// </summary>
    public bool LampScissors { get; set; } = true;

    /// <summary>A lit draw whose lamp rectangle covers more than this share of the screen is drawn whole.</summary>
    public const float WholeDrawShare = 0.6f;

    public StaticBatcher Statics => _statics;

    /// <summary>Milliseconds the last frame spent merging static geometry (for the benchmark).</summary>
    public double LastMergeMilliseconds { get; private set; }

    /// <summary>Draw calls issued by the last frame (for the benchmark).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn by the last frame (for the benchmark).</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Draws every camera; <paramref name="hidden"/>, when the UI covers the whole view, only keeps the frame's upkeep.</summary>
    public void Draw(EngineHost host, int width, int height, bool hidden = false)
    {
        DrawCalls = 0;
        TrianglesDrawn = 0;
        var world = host.Rendering;
        long merging = System.Diagnostics.Stopwatch.GetTimestamp();
        _statics.Update(world);
        LastMergeMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(merging).TotalMilliseconds;
        world.GetCamerasInDrawOrder(_cameras);
        // While a loader settles, a step of getting ready, hidden by the first camera's clear (or the panel covering it all).
        if (host.Scenes.IsPreparing && !_warmup.Done && _cameras.Count > 0 && _cameras[0].clearFlags != CameraClearFlags.Depth) _warmup.Step();
        if (!hidden)
            foreach (var camera in _cameras) DrawCamera(host, world, camera, width, height);
        if (!ReferenceEquals(host.Scenes.activeScene, _lastScene))
        {
            _lastScene = host.Scenes.activeScene;
            _meshes.SceneChanged();
            _split.SceneChanged();
        }
        _meshes.EndFrame();
        _split.EndFrame();
    }

    private void DrawCamera(EngineHost host, RenderWorld world, ECamera camera, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        (_width, _height) = (width, height);
        var t = camera.transform;
        var eye = t.position;
        var view = GlSpace.View(eye, t.rotation);
        float near = MathF.Max(camera.nearClipPlane, 0.01f);
        float far = MathF.Max(camera.farClipPlane, near + 0.1f);
        var projection = GlSpace.Perspective(Math.Clamp(camera.fieldOfView, 1f, 179f), (float)width / height, near, far);
        var viewProjection = view * projection;
        var frustum = Frustum.From(viewProjection);
        int mask = camera.cullingMask;

        Clear(camera, world.Settings, width, height, HorizonY(eye, t.forward, viewProjection, far, width, height));

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The view flips z, so faces that wind clockwise (the engine's fronts) reach OpenGL as its back faces.
        Rlgl.SetCullFace(CullFront);

        var lighting = Lighting(world);
        _pointCount = PickPointLights(world, eye);
        _shader.Begin(lighting, eye, t.forward);

        // Nearest cells first, so hidden pixels further back fail the depth test before they are shaded.
        _visibleBatches.Clear();
        foreach (var batch in _statics.Batches)
        {
            if (batch.Gpu is null || (mask & (1 << batch.Layer)) == 0 || !frustum.Intersects(batch.Min, batch.Max)) continue;
            _visibleBatches.Add((batch, Vector3.DistanceSquared(Vector3.Clamp(eye, batch.Min, batch.Max), eye)));
        }
        _visibleBatches.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        foreach (var (batch, _) in _visibleBatches) DrawBatch(batch, frustum, viewProjection);

        _transparent.Clear();
        foreach (var r in world.Renderers) DrawOpaque(r, world, mask, frustum, viewProjection, eye);
        foreach (var r in _statics.Unmerged) DrawOpaque(r, world, mask, frustum, viewProjection, eye);
        _shader.End();

        DrawDecals(world, view, projection);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.distance.CompareTo(a.distance));
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            _shader.Begin(lighting, eye, t.forward);
            foreach (var (r, _) in _transparent) DrawRenderer(r, world, viewProjection, r.bounds);
            _shader.End();
            Rlgl.EnableDepthMask();
        }

        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        DrawLensFlares(world, viewProjection, eye, width, height);
    }

    /// <summary>
    /// A merged cell: in one draw when no point or spot light reaches it, else tile by tile (runs of tiles
    /// that the same lights reach in one draw), each with only the lights that reach it.
    /// </summary>
    private void DrawBatch(StaticBatcher.Batch batch, in Frustum frustum, in Matrix4x4 viewProjection)
    {
        var gpu = batch.Gpu!;
        uint texture = _textures.Get(batch.Texture);
        var lights = LightsReaching(batch.Min, batch.Max, out int batchMask);
        if (lights.Length == 0 || !StaticLightTiles || batch.Tiles.Count <= 1)
        {
            DrawRun(gpu, texture, viewProjection, 0, -1, batchMask, batch.Min, batch.Max);
            return;
        }
        int runStart = 0, runCount = 0, runMask = -1;
        Vector3 runMin = default, runMax = default;
        foreach (var tile in batch.Tiles)
        {
            if (!frustum.Intersects(tile.Min, tile.Max)) continue;
            LightsReaching(tile.Min, tile.Max, out int mask);
            if (runCount > 0 && mask == runMask && runStart + runCount == tile.FirstIndex)
            {
                runCount += tile.IndexCount;
                runMin = Vector3.Min(runMin, tile.Min);
                runMax = Vector3.Max(runMax, tile.Max);
                continue;
            }
            if (runCount > 0) DrawRun(gpu, texture, viewProjection, runStart, runCount, runMask, runMin, runMax);
            (runStart, runCount, runMask, runMin, runMax) = (tile.FirstIndex, tile.IndexCount, mask, tile.Min, tile.Max);
        }
        if (runCount > 0) DrawRun(gpu, texture, viewProjection, runStart, runCount, runMask, runMin, runMax);
    }

    /// <summary>
    /// A run of a merged cell's indices (all of them for a negative count) with the lights in
    /// <paramref name="mask"/>: inside the screen rectangle those lights can reach when that is worth it.
    /// </summary>
    private void DrawRun(GpuMesh gpu, uint texture, in Matrix4x4 viewProjection, int first, int count, int mask, Vector3 min, Vector3 max)
    {
        int n = 0;
        var reachMin = new Vector3(float.MaxValue);
        var reachMax = new Vector3(float.MinValue);
        for (int i = 0; i < _pointCount; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _reaching[n++] = _points[i];
            reachMin = Vector3.Min(reachMin, _reachMin[i]);
            reachMax = Vector3.Max(reachMax, _reachMax[i]);
        }
        var lights = _reaching.AsSpan(0, n);
        if (n == 0 || !LampScissors)
        {
            DrawMerged(gpu, texture, viewProjection, lights, first, count);
            return;
        }
        var litMin = Vector3.Max(min, reachMin);
        var litMax = Vector3.Min(max, reachMax);
        if (litMin.X > litMax.X || litMin.Y > litMax.Y || litMin.Z > litMax.Z)
        {
            DrawMerged(gpu, texture, viewProjection, default, first, count);
            return;
        }
        if (!LampScissor.ScreenBounds(litMin, litMax, viewProjection, _width, _height, out var rect) ||
            rect.Area > WholeDrawShare * _width * _height)
        {
            DrawMerged(gpu, texture, viewProjection, lights, first, count);
            return;
        }
        Rlgl.EnableScissorTest();
        if (rect.Area > 0)
        {
            Rlgl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
            DrawMerged(gpu, texture, viewProjection, lights, first, count);
        }
        int outside = LampScissor.Outside(rect, _width, _height, _outside);
        for (int i = 0; i < outside; i++)
        {
            var r = _outside[i];
            Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
            DrawMerged(gpu, texture, viewProjection, default, first, count);
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>One draw of a merged run; each scissored piece counts, since each takes the run's triangles again.</summary>
    private void DrawMerged(GpuMesh gpu, uint texture, in Matrix4x4 viewProjection, ReadOnlySpan<ShaderLight> lights, int first, int count)
    {
        _shader.Draw(gpu, Matrix4x4.Identity, viewProjection, Vector4.One, Vector3.Zero, texture, lights, worldSpace: true,
                     firstIndex: first, indexCount: count);
        DrawCalls += count < 0 ? gpu.PartCount : 1;
        TrianglesDrawn += count < 0 ? gpu.TriangleCount : count / 3;
    }

    private void DrawOpaque(Renderer r, RenderWorld world, int mask, in Frustum frustum, in Matrix4x4 viewProjection, Vector3 eye)
    {
        if (r is not MeshRenderer mr || (mask & (1 << r.gameObject.layer)) == 0) return;
        var mesh = mr.mesh;
        if (mesh is null || mesh.vertexCount == 0) return;
        var b = mr.bounds;
        if (!frustum.Intersects(b.min, b.max)) return;
        var material = r.sharedMaterial ?? world.DefaultMaterial;
        if (material.drawsTransparent)
        {
            _transparent.Add((r, Vector3.DistanceSquared(b.center, eye)));
            return;
        }
        DrawRenderer(r, world, viewProjection, b);
    }

    /// <summary>Draws one renderer whose world bounds the caller has already worked out.</summary>
    private void DrawRenderer(Renderer r, RenderWorld world, in Matrix4x4 viewProjection, in Bounds b)
    {
        var mr = (MeshRenderer)r;
        var material = r.sharedMaterial ?? world.DefaultMaterial;
        var model = r.transform.localToWorldMatrix;
        // A mirroring scale reverses the winding: draw such a renderer without culling.
        bool mirrored = model.GetDeterminant() < 0;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        var lights = LightsReaching(b.min, b.max, out _);
        var size = b.size;
        bool perVertex = LargeSurfacesLitPerVertex && lights.Length > 0 && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > LargeSurface;
        var gpu = perVertex ? _split.Get(mr.mesh!, Scale(model)) : _meshes.Get(mr.mesh!);
        _shader.Draw(gpu, model, viewProjection, ToVector(material.drawColor), ToVector3(material.glowColor), _textures.Get(material.mainTexture),
                     lights, perVertex: perVertex);
        if (mirrored) Rlgl.EnableBackfaceCulling();
        DrawCalls += gpu.PartCount;
        TrianglesDrawn += gpu.TriangleCount;
    }

    /// <summary>How much a model matrix (row vectors) stretches each local axis.</summary>
    private static Vector3 Scale(in Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>Where the horizon crosses the screen's middle column, in pixels from the top.</summary>
    private static float HorizonY(Vector3 eye, Vector3 forward, in Matrix4x4 viewProjection, float far, int width, int height)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return forward.Y > 0 ? height : 0;
        var point = eye + Vector3.Normalize(flat) * far * 0.9f;
        return GlSpace.ToScreen(point, viewProjection, 0, 0, width, height)?.Y ?? height * 0.5f;
    }

    private static void Clear(ECamera camera, RenderSettingsState settings, int width, int height, float horizonY)
    {
        Rlgl.DrawRenderBatchActive();
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                var c = camera.backgroundColor;
                Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
                // A sky from zenith blue down to a pale horizon (the fog's colour when there is fog). Below the
                // horizon the clear colour is the sky: a clear costs a software renderer next to nothing, a
                // rectangle as much as any surface.
                var horizon = settings.fog ? ToColour(settings.fogColor) : new RColor(196, 214, 232, 255);
                var zenith = new RColor(82, 132, 200, 255);
                Rlgl.ClearColor(horizon.R, horizon.G, horizon.B, 255);
                Rlgl.ClearScreenBuffers();
                int h = (int)Math.Clamp(horizonY, 0, height);
                if (h > 0) RL.DrawRectangleGradientV(0, 0, width, h, zenith, horizon);
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClearFlags.Depth:
                // Clearing with colour writes off touches the depth buffer alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private static FrameLighting Lighting(RenderWorld world)
    {
        var s = world.Settings;
        var ambient = s.ambientLight * s.ambientIntensity;
        var lighting = new FrameLighting
        {
            Ambient = new Vector3(ambient.r, ambient.g, ambient.b),
            SunDirection = -Vector3.UnitY,
            FogMode = s.fog ? (int)s.fogMode : 0,
            FogColour = ToVector3(s.fogColor),
            FogStart = s.fogStartDistance,
            FogEnd = s.fogEndDistance,
            FogDensity = s.fogDensity,
        };
        var sun = s.sun is { } chosen && world.Lights.Contains(chosen) && chosen.type == LightType.Directional ? chosen : null;
        if (sun is null)
        {
            float best = -1f;
            foreach (var l in world.Lights)
                if (l.type == LightType.Directional && l.intensity > best)
                {
                    best = l.intensity;
                    sun = l;
                }
        }
        if (sun is not null)
        {
            lighting.SunDirection = Vector3.Normalize(sun.transform.forward);
            lighting.SunColour = ToVector3(sun.color) * sun.intensity;
        }
        return lighting;
    }

    /// <summary>The chosen point and spot lights whose range touches a box (a spot also has to point towards it).</summary>
    private ReadOnlySpan<ShaderLight> LightsReaching(Vector3 min, Vector3 max, out int mask)
    {
        int n = 0;
        mask = 0;
        for (int i = 0; i < _pointCount; i++)
        {
            ref readonly var l = ref _points[i];
            var nearest = Vector3.Clamp(l.Position, min, max);
            if (Vector3.DistanceSquared(nearest, l.Position) >= l.Range * l.Range) continue;
            if (!SpotReach.MayTouch(l, min, max)) continue;
            _reaching[n++] = l;
            mask |= 1 << i;
        }
        return _reaching.AsSpan(0, n);
    }

    /// <summary>The point and spot lights that matter most to this view: bright ones near the camera.</summary>
    private int PickPointLights(RenderWorld world, Vector3 eye)
    {
        _lightChoice.Clear();
        foreach (var l in world.Lights)
        {
            if (l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            float d = Vector3.Distance(l.transform.position, eye);
            _lightChoice.Add((l, (d - l.range) / MathF.Max(l.intensity, 0.01f)));
        }
        if (_lightChoice.Count > LitShader.MaxPointLights) _lightChoice.Sort(static (a, b) => a.score.CompareTo(b.score));
        int n = Math.Min(_lightChoice.Count, LitShader.MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            var l = _lightChoice[i].light;
            bool spot = l.type == LightType.Spot;
            float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            _points[i] = new ShaderLight
            {
                Position = l.transform.position,
                Range = l.range,
                Colour = ToVector3(l.color) * l.intensity,
                OuterCos = spot ? MathF.Cos(half) : -2f,
                Direction = spot ? l.transform.forward : Vector3.Zero,
                InnerCos = spot ? MathF.Cos(half * 0.75f) : 1f,
            };
            (_reachMin[i], _reachMax[i]) = SpotReach.ReachBox(_points[i]);
        }
        return n;
    }

    /// <summary>Projectors as textured quads lying on the ground below them, drawn unlit and blended.</summary>
    private void DrawDecals(RenderWorld world, in Matrix4x4 view, in Matrix4x4 projection)
    {
        if (world.Projectors.Count == 0) return;
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var p in world.Projectors)
        {
            var material = p.material;
            if (material is null) continue;
            var origin = p.transform.position;
            float ground = _statics.GroundBelow(origin) ?? 0f;
            if (!p.TryGetGroundDecal(ground + 0.02f, _corners)) continue;
            var c = material.color;
            // Without a picture of its own a decal is a soft round blob (a car's shadow).
            Rlgl.SetTexture(_textures.Get(material.mainTexture) is var id && id != 0 ? id : _flare.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
            for (int i = 0; i < 4; i++)
            {
                Rlgl.TexCoord2f(DecalUv[i].X, DecalUv[i].Y);
                Rlgl.Vertex3f(_corners[i].X, _corners[i].Y, _corners[i].Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>Each lens flare as an additive glow where its object shows on screen.</summary>
    private void DrawLensFlares(RenderWorld world, in Matrix4x4 viewProjection, Vector3 eye, int width, int height)
    {
        if (world.LensFlares.Count == 0) return;
        RL.BeginBlendMode(BlendMode.Additive);
        foreach (var f in world.LensFlares)
        {
            var at = f.transform.position;
            var screen = GlSpace.ToScreen(at, viewProjection, 0, 0, width, height);
            if (screen is not { } s || s.X < -width * 0.1f || s.X > width * 1.1f || s.Y < -height * 0.1f || s.Y > height * 1.1f) continue;
            float distance = MathF.Max(Vector3.Distance(at, eye), 1f);
            float size = Math.Clamp(height * 0.9f * f.brightness / MathF.Sqrt(distance), 8f, height * 0.6f);
            var c = f.color;
            var tint = new RColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(Math.Clamp(c.a * f.brightness, 0f, 1f)));
            RL.DrawTexturePro(_flare.Texture, new Rectangle(0, 0, _flare.Texture.Width, _flare.Texture.Height),
                              new Rectangle(s.X - size / 2, s.Y - size / 2, size, size), Vector2.Zero, 0f, tint);
        }
        RL.EndBlendMode();
    }

    private static Vector4 ToVector(EColor c) => new(c.r, c.g, c.b, c.a);
    private static Vector3 ToVector3(EColor c) => new(c.r, c.g, c.b);
    private static RColor ToColour(EColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        _statics.Dispose();
        _warmup.Dispose();
        _meshes.Dispose();
        _split.Dispose();
        _flare.Dispose();
        _shader.Dispose();
    }
}

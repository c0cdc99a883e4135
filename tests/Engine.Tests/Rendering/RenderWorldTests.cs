/*
 * Checks the lists that the host's `Rendering` world keeps of renderers, lights, flares and
 * projectors, and the camera and projector geometry. Components join a list when they become
 * enabled on an active object and leave when either stops being true. The tests change that state
 * and read the lists straight away, except after `Destroy`, where a host step comes first. The
 * geometry tests compare with positions worked out by hand.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void RenderersJoinAndLeaveAsTheyAreEnabledDeactivatedAndDestroyed()
    {
        using var host = TestHost.Create();
        var world = host.Rendering;
        var parent = new GameObject("parent");
        // `a` sits under a parent, so deactivating the parent can be seen to remove it while `b`
        // stays.
        var a = GameObject.Create("a", Vector3.Zero, parent.transform).AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        Assert.Equal(2, world.Renderers.Count);

        a.enabled = false;
        Assert.False(world.Renderers.Contains(a));
        a.enabled = true;
        parent.SetActive(false);
        Assert.Equal(new Renderer[] { b }, world.Renderers.ToArray());
        parent.SetActive(true);

        EngineObject.Destroy(b.gameObject);
        // The destroyed object is checked only after a step, which gives the host the chance to
        // carry out the removal.
        host.Step();
        Assert.Equal(new Renderer[] { a }, world.Renderers.ToArray());
    }

    [Fact]
    public void StaticRenderersAreKeptApartAndTheirChangesBumpTheStaticVersion()
    {
        using var host = TestHost.Create();
        var world = host.Rendering;
        var r = new GameObject("wall").AddComponent<MeshRenderer>();
        int v0 = world.StaticVersion;

        // Setting the flag on a live renderer moves it from one list to the other, with no need to
        // disable it first.
        r.isStatic = true;
        Assert.False(world.Renderers.Contains(r));
        Assert.Same(r, Assert.Single(world.StaticRenderers));
        int v1 = world.StaticVersion;
        Assert.NotEqual(v0, v1);

        // A new material or mesh on a static renderer must change the version, so that anything
        // built from the old state can be seen to be out of date.
        r.sharedMaterial = new Material();
        int v2 = world.StaticVersion;
        Assert.NotEqual(v1, v2);
        r.mesh = Primitives.Box(new Vector3(2, 1, 1));
        Assert.NotEqual(v2, world.StaticVersion);

        r.gameObject.SetActive(false);
        Assert.Empty(world.StaticRenderers);
    }

    [Fact]
    public void TheMainCameraIsTheFirstEnabledTaggedOneElseTheFirstEnabled()
    {
        using var host = TestHost.Create();
        Assert.Null(Camera.main);
        // The untagged camera is created first, so the tagged one can only win by its tag and not
        // by its age.
        var plain = new GameObject("plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.main);
        var tagged = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        var tagged2 = new GameObject("main2") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        // With the first tagged camera disabled the second takes over; once that is inactive too,
        // the untagged one is the fallback.
        tagged.enabled = false;
        Assert.Same(tagged2, Camera.main);
        tagged2.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);
    }

    [Fact]
    public void LightsFlaresAndProjectorsAreListedWhileEnabled()
    {
        using var host = TestHost.Create();
        var go = new GameObject("lamp");
        var light = go.AddComponent<Light>();
        var flare = go.AddComponent<LensFlare>();
        var projector = go.AddComponent<Projector>();
        Assert.Same(light, host.Rendering.Lights[0]);
        Assert.Same(flare, host.Rendering.LensFlares[0]);
        Assert.Same(projector, host.Rendering.Projectors[0]);
        go.SetActive(false);
        Assert.Empty(host.Rendering.Lights);
        Assert.Empty(host.Rendering.LensFlares);
        Assert.Empty(host.Rendering.Projectors);
    }

    [Fact]
    public void ACameraMapsThePointAheadToTheScreenCentreAndBack()
    {
        using var host = TestHost.Create();
        // The camera looks along +z from z = −10, so a point at its own height at z = 0 lands in
        // the centre of the screen, (640, 360), at depth 10.
        var cam = GameObject.Create("cam", new Vector3(0, 2, -10)).AddComponent<Camera>();
        var centre = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        // Screen x grows to the right and y grows upwards, so a point right of and above the axis
        // has both larger.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 3, 0)) is { X: > 640f, Y: > 360f });

        var ray = cam.ScreenPointToRay(new Vector3(900, 100, 0));
        // The z of 25 is the depth from the camera. Going to the world and back must return the
        // same pixel.
        var world = cam.ScreenToWorldPoint(new Vector3(900, 100, 25));
        var back = cam.WorldToScreenPoint(world);
        Assert.True(MathF.Abs(back.X - 900) < 0.01f && MathF.Abs(back.Y - 100) < 0.01f);
        // The cross product of two unit vectors has the sine of their angle as its length, so near
        // zero means the ray passes through the point.
        Assert.True(Vector3.Cross(ray.direction, Vector3.Normalize(world - ray.origin)).Length() < 1e-4f);
    }

    [Fact]
    public void AProjectorLookingDownLaysItsAreaOnTheGroundFacingUp()
    {
        using var host = TestHost.Create();
        var p = GameObject.Create("shadow", new Vector3(3, 4, 5)).AddComponent<Projector>();
        // A pitch of 90 degrees points the projector straight down; the yaw of 30 turns the area
        // on the ground without changing its size.
        p.transform.rotation = Quat.Euler(90, 30, 0);
        p.orthographicSize = 1.5f;
        p.aspectRatio = 2f;
        Span<Vector3> c = stackalloc Vector3[4];

        Assert.True(p.TryGetGroundDecal(0f, c));

        foreach (var corner in c) Assert.Equal(0f, corner.Y, 4);
        // An orthographic size of 1.5 is half the height, so the area is 3 high and, at aspect 2,
        // 6 wide.
        Assert.Equal(6f, Vector3.Distance(c[0], c[3]), 3);
        Assert.Equal(3f, Vector3.Distance(c[0], c[1]), 3);
        // An upward cross product means the corners run in the order that faces up, matching the
        // winding of the meshes.
        Assert.True(Vector3.Cross(c[1] - c[0], c[2] - c[0]).Y > 0f);
        // The ground is 4 below the projector, so a far plane at 3 does not reach it and no decal
        // is given.
        p.farClipPlane = 3f;
        Assert.False(p.TryGetGroundDecal(0f, c));
    }
}

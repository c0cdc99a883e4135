/*
 * Checks what rays, sphere casts, overlaps and collider bounds report, and how layers, triggers
 * and switched-off colliders change the answer. Most tests build boxes and query at once without
 * stepping the host, so they also require the query world to follow creation, moves and enabling
 * immediately. Tests about resting bodies or events do run frames first. Expected distances come
 * from box geometry: centre minus half the size, less the radius for a sphere.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The mask holds one bit per layer and the wall is on layer 9: 1 &lt;&lt; 9 includes it, 1
    /// &lt;&lt; 8 picks only its neighbour, and 0 picks no layer. The default mask has to include
    /// layer 9 as well.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.DefaultRaycastLayers, true)]
    [InlineData(1 << 9, true)]
    [InlineData(1 << 8, false)]
    [InlineData(0, false)]
    public void SphereCastReportsHowFarTheCentreTravelled(int mask, bool hits)
    {
        using var host = Scenery.Host();
        var wall = Scenery.Box("Wall", new Vector3(0, 0, 10), new Vector3(10, 10, 1));
        wall.gameObject.layer = 9;

        bool hit = Engine.Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var info, 50f, mask);

        Assert.Equal(hits, hit);
        if (!hits) return;
        // The wall's near face is at 10 - 0.5 = 9.5. The sphere touches it when its centre is one
        // radius short, at 8.5, while the contact point lies on the face itself.
        Assert.Equal(8.5f, info.distance, 3);
        Assert.Same(wall, info.collider);
        Assert.True(info.normal.Z < -0.99f, $"normal {info.normal} should face the caster");
        Assert.Equal(9.5f, info.point.Z, 3);
    }

    [Fact]
    public void ACastTooShortToReachMisses()
    {
        using var host = Scenery.Host();
        Scenery.Box("Wall", new Vector3(0, 0, 10), new Vector3(10, 10, 1));

        // The sphere needs 8.5 to touch, so 8 falls short. The ray needs 9.5, so 9 misses and 9.6
        // hits.
        Assert.False(Engine.Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out _, 8f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 9f));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 9.6f));
    }

    [Fact]
    public void CollidersOverlappingTheStartOfACastArePassedOver()
    {
        using var host = Scenery.Host();
        // This box reaches 1.5 each way, so it holds both the ray's origin and the whole starting
        // sphere.
        Scenery.Box("Around", Vector3.Zero, new Vector3(3, 3, 3));
        var far = Scenery.Box("Far", new Vector3(0, 0, 10), new Vector3(4, 4, 1));

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray, 50f));
        Assert.Same(far, ray.collider);
        Assert.Equal(9.5f, ray.distance, 3);

        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var sphere, 50f));
        Assert.Same(far, sphere.collider);
        // The far box's near face is at 9.5, less the radius of 0.5.
        Assert.Equal(9f, sphere.distance, 3);
    }

    [Fact]
    public void TriggersAreSeenOnlyWhenAskedFor()
    {
        using var host = Scenery.Host();
        var zone = Scenery.Box("Zone", new Vector3(0, 0, 5), Vector3.One, trigger: true);

        // Without a trigger argument the zone is ignored; the next call passes Collide and must
        // find it.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(zone, hit.collider);
    }

    [Fact]
    public void RaycastAllAndOverlapSphereFindEveryCollider()
    {
        using var host = Scenery.Host();
        var near = Scenery.Box("Near", new Vector3(0, 0, 3), Vector3.One);
        var far = Scenery.Box("Far", new Vector3(0, 0, 6), Vector3.One);
        Scenery.Box("Aside", new Vector3(5, 0, 3), Vector3.One);

        var hits = Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f);
        // The hits are compared in order, so this also requires nearest first. "Aside" spans x
        // from 4.5 to 5.5, well off the ray.
        Assert.Equal(new[] { near, far }, hits.Select(h => h.collider));

        // The sphere spans z from 3.4 to 5.6, reaching 0.1 into Near (ends at 3.5) and Far (starts
        // at 5.5). Names are sorted because the order of overlaps is not part of the check.
        var around = Engine.Physics.OverlapSphere(new Vector3(0, 0, 4.5f), 1.1f);
        Assert.Equal(new[] { "Far", "Near" }, around.Select(c => c.name).OrderBy(n => n));
    }

    /// <summary>
    /// Size (2, 1.5, 0.5) at scale 2 gives half extents (2, 1.5, 0.5): x = 2 is exactly on the
    /// face, 2.001 is past it, and y = 1.6 exceeds 1.5.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0f, 0f, true)]      // on the boundary
    [InlineData(2.001f, 0f, 0f, false)]
    [InlineData(-2.0f, -1.5f, 0.5f, true)] // a corner
    [InlineData(0f, 1.6f, 0f, false)]
    public void BoundsCountTheBoundaryAsInside(float x, float y, float z, bool inside)
    {
        using var host = Scenery.Host();
        var spot = Scenery.Box("Spot", new Vector3(0, 0, 0), new Vector3(2, 1.5f, 0.5f), trigger: true);
        spot.transform.localScale = new Vector3(2, 2, 2);

        var b = spot.bounds;

        Assert.Equal(new Vector3(4, 3, 1), b.size);
        Assert.Equal(inside, b.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void BoundsOfATurnedBoxEncloseItsCorners()
    {
        using var host = Scenery.Host();
        var box = Scenery.Box("Turned", new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        box.transform.rotation = Quat.Euler(0, 45, 0);

        var b = box.bounds;

        // Turned 45° about Y, a corner at (1, 1) reaches cos 45° + sin 45° = √2 along X and Z,
        // while Y keeps its half size of 1.
        float half = MathF.Sqrt(2f);
        Assert.Equal(new Vector3(1, 0, 0), b.center);
        Assert.Equal(half, b.extents.X, 4);
        Assert.Equal(1f, b.extents.Y, 4);
        Assert.Equal(half, b.extents.Z, 4);
    }

    [Fact]
    public void ADisabledOrInactiveColliderLeavesTheWorldAndComesBack()
    {
        using var host = Scenery.Host();
        var wall = Scenery.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        // No step runs between the changes and these rays, so each switch must show in the very
        // next query.
        bool Hits() => Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f);
        Assert.True(Hits());

        wall.enabled = false;
        Assert.False(Hits());
        wall.enabled = true;
        Assert.True(Hits());

        wall.gameObject.SetActive(false);
        Assert.False(Hits());
        wall.gameObject.SetActive(true);
        Assert.True(Hits());

        EngineObject.DestroyImmediate(wall.gameObject);
        Assert.False(Hits());
    }

    [Fact]
    public void DisablingTheGroundDropsWhatRestsOnIt()
    {
        using var host = Scenery.Host();
        var ground = Scenery.Ground();
        var crate = Scenery.Body("Crate", new Vector3(0, 0.5f, 0));
        crate.gameObject.AddComponent<BoxCollider>();
        // Gives the crate time to settle, so that removing the ground has to set a resting body
        // moving again.
        host.RunSeconds(2f);
        Assert.True(crate.transform.position.Y > 0.4f);

        ground.enabled = false;
        host.RunSeconds(1f);

        Assert.True(crate.transform.position.Y < -1f);
    }

    [Fact]
    public void MovingAStaticObjectMovesItsCollider()
    {
        using var host = Scenery.Host();
        var holder = new GameObject("Holder");
        var post = Scenery.Box("Post", Vector3.Zero, Vector3.One, parent: holder.transform);

        // Only the parent moves, after the child's collider exists; the rays below check that the
        // collider is at the new place and gone from the old one.
        holder.transform.position = new Vector3(10, 0, 0);

        Assert.True(Engine.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(post, hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void IgnoredLayersNeitherCollideNorTrigger()
    {
        using var host = Scenery.Host();
        var journal = new List<string>();
        var zone = Scenery.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.gameObject.layer = 10;
        zone.Probe(journal);
        // The ghost starts at the zone's centre, so only the ignored layer pair keeps the journal
        // empty.
        var ghost = Scenery.Body("Ghost", Vector3.Zero, gravity: false);
        ghost.gameObject.AddComponent<BoxCollider>();
        ghost.gameObject.layer = 11;
        Engine.Physics.IgnoreLayerCollision(10, 11);

        host.RunFrames(5);

        Assert.Empty(journal);
        // Asked with the layers swapped, because the setting belongs to the pair and not to an
        // order.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(11, 10));
    }

    [Fact]
    public void AMeshColliderIsHitFromItsFrontSideOnly()
    {
        using var host = Scenery.Host();
        var road = new GameObject("Road");
        road.transform.position = new Vector3(0, 1, 0);
        var mesh = road.AddComponent<MeshCollider>();
        // Two triangles of a 10 × 10 quad, wound clockwise seen from above.
        mesh.SetTriangles(
            new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
            new[] { 0, 1, 2, 0, 2, 3 });

        // Aimed at the edge the two triangles share: it must not slip between them.
        Assert.True(Engine.Physics.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(4f, hit.distance, 3);
        Assert.True(hit.normal.Y > 0.99f);
        // From below, the ray meets the back of the triangles and must pass through.
        Assert.False(Engine.Physics.Raycast(new Vector3(1, -5, 1), Vector3.UnitY, 10f));
        Assert.Equal(new Vector3(-5, 1, -5), mesh.bounds.min);
        // The nearest point is straight below, on the surface raised to y = 1 by the object's
        // position.
        Assert.Equal(new Vector3(2, 1, 3), mesh.ClosestPoint(new Vector3(2, 4, 3)));
    }

    [Fact]
    public void AMeshColliderWithoutTrianglesTakesTheDrawnMesh()
    {
        using var host = Scenery.Host();
        var block = new GameObject("Block");
        block.AddComponent<MeshRenderer>().shape = PrimitiveType.Cube;
        var mesh = block.AddComponent<MeshCollider>();

        // A cube has six faces of at least two triangles each. No triangles are set here, so they
        // must come from the renderer's shape.
        Assert.True(mesh.triangleCount >= 12);
        Assert.True(Engine.Physics.Raycast(new Vector3(0.1f, 5, 0.2f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(4.5f, hit.distance, 3);
    }
}

/*
 * Stores a pose relative to the parent and derives the world pose from it on demand. Every change
 * to the pose or the parent ends in MarkDirty, which flags this transform and its whole subtree;
 * the next world read goes through EnsureWorld, which rebuilds the cached matrix and rotation from
 * the parent's. World setters convert their value into the parent's frame and store only the local
 * result. SetParent also keeps the child lists, the scene's root list and the active state in step
 * with the hierarchy.
 */
using System.Collections;
using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Which frame a rotation or translation is expressed in.</summary>
public enum Space { World, Self }

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// List order is sibling order. SetParent keeps this list and _parent in agreement, so change
    /// them together.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>
    /// Starts true so that the first world read builds the cache, which is only valid while this is
    /// false.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    /// <summary>
    /// Kept beside the matrix because the matrix has scale mixed into its rotation part.
    /// </summary>
    private Quaternion _worldRotation;

    internal Transform(EngineHost host, GameObject owner)
    {
        Bind(host, owner);
    }

    /// <summary>Told when this transform or an ancestor moves, so colliders follow without scanning every transform.</summary>
    internal ITransformListener? physicsListener;

    /// <summary>Bumped whenever this transform or an ancestor moves; renderers and colliders cache against it.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends: -1 becomes 4294967295.
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{gameObject.name}' has {children.Count} children; no child {index}.");
        return children[index];
    }

    /// <summary>
    /// Walks a copy, so the loop body can re-parent or reorder children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A direct child by name, or a path "a/b" below this transform; inactive children included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // Only the first child of that name is followed; there is no return to a later
            // namesake if the rest of the path fails.
            foreach (var c in t.children)
                if (!c.destroyed && c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => _parent is null ? gameObject.scene.IndexOfRoot(gameObject) : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent.children.RemoveReference(this);
        // The clamp uses the count after removal: with three siblings it is 2, so int.MaxValue
        // lands at the end.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A transform counts as a child of itself, and SetParent relies on that to refuse parenting an
    /// object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own descendant '{newParent.gameObject.name}'.");
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // Read before the links change, because these getters go through the old parent.
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var go = gameObject;
        // An object taken out of its parent stays in the scene it was in (a kept object's child stays kept).
        var oldScene = go.isTemplate ? null : root.gameObject.sceneRef;
        // An object is listed in one place: a root in its scene's root list, a child in its
        // parent's children.
        if (_parent is null) go.sceneRef?.RemoveRoot(go);
        else _parent.children.RemoveReference(this);

        _parent = newParent;
        if (newParent is null)
        {
            // Templates belong to no scene. Other objects fall back to the scene for new objects
            // when their old root had none.
            var scene = go.isTemplate ? null : oldScene ?? host.Scenes.SceneForNewObjects;
            go.sceneRef = scene;
            scene?.AddRoot(go);
        }
        else
        {
            newParent.children.Add(this);
            // Only a root carries a scene reference; a child's scene is found through its root.
            go.sceneRef = null;
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                // Solves for the local pose that gives the saved world pose under the new parent.
                // With an unrotated parent at x = 10 and scale 2, world x = 14 becomes local 2 and
                // world scale 3 becomes 1.5.
                var pr = newParent.rotation;
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * worldRot);
                _localPosition = newParent.InverseTransformPoint(worldPos);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // Needed even when the local pose is untouched, since the world pose now depends on a
        // different parent.
        MarkDirty();
        if (!go.isTemplate) host.Lifecycle.RefreshHierarchyActive(go);
    }

    /// <summary>
    /// A parent scale of almost zero would give infinity or NaN, so the world scale is kept as the
    /// local one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from the list.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    // --- Local pose

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalised so that rounding errors do not build up over repeated multiplications.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    // --- World pose

    public Vector3 position
    {
        get { EnsureWorld(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            var v = Quaternion.Normalize(value);
            // World rotation is parent * local, so the local one is the parent's inverse * world.
            _localRotation = _parent is null ? v : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * v);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies scales axis by axis and ignores rotation, so it is only approximate when
            // a rotated child sits under an unevenly scaled parent.
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>
    /// Each setter marks the subtree dirty, so version rises by two.
    /// </summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        EnsureWorld();
        return Vector3.Transform(p, _localToWorld);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        EnsureWorld();
        // A zero scale makes the matrix impossible to invert; the result is then just the offset
        // from this position.
        return Matrix4x4.Invert(_localToWorld, out var inv) ? Vector3.Transform(p, inv) : p - _localToWorld.Translation;
    }

    /// <summary>
    /// Uses rotation only, so length is kept; TransformVector applies scale as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 v)
    {
        EnsureWorld();
        return Vector3.TransformNormal(v, _localToWorld);
    }

    // --- Motion

    /// <summary>Rotates by Euler angles about the own axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // Multiplying on the right turns about the own axes, on the left about the world axes.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by an angle about an axis given in the own frame (Self) or the world frame.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quat.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        // Turns the offset from the point: half a turn about Y at the origin takes (2, 0, 0) to
        // (-2, 0, 0). The next line turns the object by the same amount.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // TransformDirection ignores scale, so a Self move covers the same world distance at any
        // scale.
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Turns the forward axis towards a point, with the up axis leaning to world up.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target closer than about 1e-6 gives no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    // --- Cache

    private void MarkDirty()
    {
        // There is no early exit when already dirty: version must rise on every change for caches
        // that compare it, so each write costs a walk of the subtree.
        _worldDirty = true;
        version++;
        physicsListener?.TransformChanged();
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        foreach (var c in children) c.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        // Vectors are rows here, so the leftmost factor applies first: scale, rotate, translate,
        // then the parent's matrix. Local x = 1 under an unrotated parent at x = 10 with scale 2
        // gives world x = 12.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // The parent's getter runs its own EnsureWorld, so dirty ancestors are rebuilt from
            // the top down first.
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }
}

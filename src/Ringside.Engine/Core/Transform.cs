/*
 * Holds an object's place in the hierarchy as local position, rotation and scale, and works out
 * its world values when they are read. Changing a local value or the parent goes through
 * MarkDirty, which flags this transform and its descendants; reading a world value goes through
 * Refresh, which brings the ancestors up to date first. World setters convert into the parent's
 * space and store the result locally, so the local values stay the source for the cached ones.
 * SetParent changes both ends of the link, then lets the GameObject work out its active state
 * again.
 */
using System.Numerics;

namespace Ringside.Engine;

/// <summary>Which axes a move or turn is measured along: the world's or the transform's own.</summary>
public enum Space { World, Self }

/// <summary>Position, rotation and scale of an object in a parent-child hierarchy; world values are cached until something above changes.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // World values are valid while clean; a dirty transform implies dirty descendants.
    bool dirty = true;
    Vector3 position;
    Quaternion rotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    internal List<Transform> ChildList => children;
    public Transform Root => parent == null ? this : parent.Root;

    /// <summary>Bumped whenever the world pose of this transform may have changed; renderers use it to skip untouched objects.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Looks at direct children, not deeper; of several with the same name the earliest in the list
    /// wins.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.Name == childName) return c;
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Hips/Spine/Chest".</summary>
    public Transform? FindPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.Find(part);
            if (current == null) return null;
        }
        return current;
    }

    public int SiblingIndex => parent == null ? 0 : parent.children.IndexOf(this);

    /// <summary>
    /// Counts a transform as a child of itself, which lets SetParent refuse self-parenting with the
    /// same test.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Checked before anything changes: a cycle would leave the walks up the parents, such as
        // Root and Refresh, without an end.
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent.Name}'.");
        // World values are read while the old parent is still linked; after the switch they would
        // be worked out from the new one.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 3 under a parent of scale 2 gives local scale 1.5.
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        // With worldPositionStays false nothing has yet marked the values cached under the old
        // parent as stale.
        MarkDirty();
        // Comes last because it may run OnEnable or OnDisable handlers, which should find the
        // links and pose finished.
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// An axis scaled to zero cannot be undone, so it yields 0 rather than infinity or NaN.
    /// </summary>
    static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalising keeps rounding errors from building up over repeated turns.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return position; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return rotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left: a parent
        // turned 30 degrees and a wanted 90 about the same axis store 60.
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Vector3 LossyScale
    {
        get { Refresh(); return lossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>World matrix (scale, then rotation, then translation), row-vector convention.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return position + Vector3.Transform(local * lossyScale, rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // Undoes TransformPoint in reverse order: translation, rotation, then scale.
        var v = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        return new Vector3(SafeDiv(v.X, lossyScale.X), SafeDiv(v.Y, lossyScale.Y), SafeDiv(v.Z, lossyScale.Z));
    }

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// The delta is in world units even for Space.Self: it is turned by the rotation but not
    /// scaled.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles in degrees about the own axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Mathx.Euler(eulerDegrees);
        // The right-hand factor applies first, so delta on the right turns about the own axes and
        // on the left about the world axes.
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathx.AngleAxis(degrees, axis);
        // Position and rotation turn by the same q, so the object keeps the same side towards the
        // point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target at practically the same position gives no direction, so the rotation is left as
        // it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        Position = pos;
        Rotation = rot;
    }

    void MarkDirty()
    {
        Version++;
        // Descendants of a dirty transform are dirty already, so the walk can stop. Their Version
        // therefore does not rise again until a read has cleaned them.
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        if (parent == null)
        {
            position = localPosition;
            rotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // Cleaning the parent first keeps the rule that a clean transform has clean ancestors,
            // on which the early stop in MarkDirty relies.
            parent.Refresh();
            rotation = Quaternion.Normalize(parent.rotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
            // The parent's scale applies before its rotation: a parent at x 10 with scale 2 and no
            // rotation puts local x 1 at world x 12.
            position = parent.position + Vector3.Transform(localPosition * parent.lossyScale, parent.rotation);
        }
        dirty = false;
    }

    /// <summary>
    /// Removes itself from the parent's list, which is why World.DestroyNow walks a copy of the
    /// children. Nothing is marked dirty, so a clean transform keeps its last world pose.
    /// </summary>
    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }
}

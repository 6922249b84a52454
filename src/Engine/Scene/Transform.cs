/*
 * Keeps an object's local placement and its links in the object tree, and computes the world
 * matrix, position and rotation only when they are read. A setter changes the local fields and
 * calls MarkDirty, which flags this transform and its descendants and raises their Version. The
 * next world read goes through UpdateWorld, which asks the parent for its world placement first,
 * so ancestors are brought up to date on the way. World setters convert their value through the
 * parent into local fields, which remain the stored truth. SetParent checks the move and tells the
 * scene; DetachChild and AttachToNewParent only edit links.
 */
using System.Numerics;

namespace Emberfall.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent,
/// with the world placement derived lazily.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    /// <summary>
    /// While true, the three cached world fields below are stale, so read them through UpdateWorld.
    /// It starts true so that the first read builds them.
    /// </summary>
    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Matrix4x4 localToWorld = Matrix4x4.Identity;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Counts changes of the world placement; physics uses it to notice moves made by scripts.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// This is the live list, not a snapshot: re-parenting a child inside a foreach over it changes
    /// the list and makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = SafeNormalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles in degrees (z, then x, then y), read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => EngineMath.ToEuler(localRotation);
        set => LocalRotation = EngineMath.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldPosition; }
        set
        {
            // World positions are stored as local ones. Under an unrotated parent at (10,0,0) with
            // scale 2, setting (14,0,0) stores (2,0,0).
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            Quaternion q = SafeNormalize(value);
            // The world rotation is parent * local, so multiplying by the parent's inverse on the
            // left leaves the local part. Normalizing again removes rounding drift.
            localRotation = parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>World Euler angles in degrees (z, then x, then y), read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => EngineMath.ToEuler(Rotation);
        set => Rotation = EngineMath.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated, non-uniformly scaled parents introduce.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = localScale;
            // Multiplies local scales up to the root without using the cached matrix, so each read
            // costs one step per ancestor.
            for (Transform? p = parent; p != null; p = p.parent) s = EngineMath.Scale(s, p.localScale);
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // The inverse is not cached: each read inverts again, so a loop over many points is
            // cheaper with one copy held outside it.
            Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EngineMath.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets the world placement at once: the children are marked moved once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Quaternion q = SafeNormalize(rotation);
        // A root has no parent space to convert through, so its world values are its local values.
        if (parent == null)
        {
            localRotation = q;
            localPosition = position;
        }
        else
        {
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            localPosition = parent.InverseTransformPoint(position);
        }
        MarkDirty();
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns the object by Euler degrees in its own axes.</summary>
    public void Rotate(Vector3 localEulerDegrees) => LocalRotation = localRotation * EngineMath.Euler(localEulerDegrees);

    /// <summary>Turns the object by Euler degrees about world axes.</summary>
    public void RotateWorld(Vector3 worldEulerDegrees) => Rotation = EngineMath.Euler(worldEulerDegrees) * Rotation;

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        Vector3 direction = worldPoint - Position;
        // A squared length below 1e-12 means the point is within about a millionth of a unit, too
        // close to give a direction, so the rotation stays as it is.
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = EngineMath.LookRotation(direction, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>
    /// Uses rotation only, so the length is kept whatever the scale.
    /// </summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>A local vector in world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    /// <summary>
    /// Undoes scale as well as rotation but ignores position: under a world scale of 2 with no
    /// rotation, (2,0,0) becomes (1,0,0).
    /// </summary>
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    /// <summary>Re-parents the object; keeping the world placement adjusts the local one to match.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPlacement = true)
    {
        // Setting the same parent again does nothing: Version stays put and the scene is not told.
        if (newParent == parent) return;
        if (newParent != null && newParent.SceneObject.Scene != SceneObject.Scene)
            throw new InvalidOperationException($"'{SceneObject.Path}' cannot be parented to an object of another scene");
        // Starts at the new parent itself, so parenting an object to itself is refused too. Both
        // checks run before any link changes, so a throw leaves the tree as it was.
        for (Transform? p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Path}' cannot become a child of its own descendant");

        // Read before the links change, because the world placement is derived through the old
        // parent.
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        // Without this the local values stay as they are and the object moves to the same offset
        // under its new parent.
        if (keepWorldPlacement)
        {
            if (newParent == null)
            {
                localPosition = position;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(position);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
                Vector3 parentScale = newParent.LossyScale;
                // Undoes the new parent's scale per axis: a world scale of 6 under a parent scale
                // of 2 gives a local scale of 3.
                localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
            }
        }
        MarkDirty();
        // Comes last, so the scene sees the new links and a placement already marked stale.
        SceneObject.OnParentChanged();
    }

    public int SiblingIndex => parent == null ? -1 : parent.children.IndexOf(this);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Body/Head".</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            // Only the first child with a matching name is followed; there is no going back to try
            // a later sibling of the same name.
            foreach (Transform child in current.children)
                if (child.SceneObject.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant with the name at any depth.</summary>
    public Transform? FindDeep(string name)
    {
        // Searches depth first, so a match deep under the first child wins over a direct child
        // later in the list. The starting transform itself is not tested.
        foreach (Transform child in children)
        {
            if (child.SceneObject.Name == name) return child;
            Transform? found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Removes the list entry only; the child's own parent field still points here until it is set
    /// elsewhere.
    /// </summary>
    internal void DetachChild(Transform child) => children.Remove(child);

    /// <summary>Takes another transform's local placement as it is (its rotation is already normalised).</summary>
    internal void CopyLocalPlacement(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    /// <summary>
    /// Does not touch the former parent's list, so a child that has one must leave it through
    /// DetachChild first or it will be listed under both. Local values are kept, and there is no
    /// cycle or scene check.
    /// </summary>
    internal void AttachToNewParent(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// A parent scale of practically zero cannot be divided out, so the value is passed through
    /// instead of becoming infinite.
    /// </summary>
    static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Scales to unit length, so (0,0,0,2) becomes (0,0,0,1). A zero, infinite or NaN quaternion
    /// becomes the identity, which keeps bad input out of the world matrices below it.
    /// </summary>
    static Quaternion SafeNormalize(Quaternion q)
    {
        float length = q.Length();
        return length < 1e-12f || !float.IsFinite(length) ? Quaternion.Identity : Quaternion.Multiply(q, 1f / length);
    }

    void MarkDirty()
    {
        Version++;
        // Already stale, yet the children are still visited: their Version must rise with each
        // move, or whoever compares versions would miss it.
        if (worldDirty) { MarkChildrenDirty(); return; }
        worldDirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        // Vectors are rows here, so the leftmost factor applies first: scale, then rotate, then
        // translate.
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's property updates the parent first, recursively up to the first
            // ancestor that is not stale.
            localToWorld = local * parent.LocalToWorldMatrix;
            // Kept apart from the matrix, whose scale and skew would make a rotation hard to
            // extract.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldPosition = localToWorld.Translation;
        worldDirty = false;
    }
}

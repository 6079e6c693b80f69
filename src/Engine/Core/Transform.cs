using System.Numerics;

namespace SkyCab.Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world pose cached
/// and recomputed only after something above it moved.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _inverseDirty = true;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;

    /// <summary>Set whenever the pose changes; readers clear it (the renderer uses it to skip static objects).</summary>
    public bool hasChanged { get; set; } = true;

    internal List<Transform> ChildList => _children;

    // ---- Hierarchy ----

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Moves under <paramref name="newParent"/> (null: a root of its scene), keeping the world pose unless told otherwise.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Warn($"\"{name}\": cannot be parented under its own child \"{newParent.name}\"");
            return;
        }
        Vector3 position = this.position;
        Quaternion rotation = this.rotation;
        Vector3 scale = lossyScale;

        SceneObject obj = sceneObject;
        if (_parent == null) obj.scene.RemoveRoot(obj);
        else _parent._children.Remove(this);

        _parent = newParent;
        if (newParent == null)
        {
            obj.scene.AddRoot(obj);
        }
        else
        {
            newParent._children.Add(this);
            if (newParent.sceneObject.scene != obj.scene) obj.SetSceneRecursive(newParent.sceneObject.scene);
        }

        if (worldPositionStays)
        {
            Quaternion parentRotation = newParent?.rotation ?? Quaternion.Identity;
            Vector3 parentScale = newParent?.lossyScale ?? Vector3.One;
            _localPosition = newParent == null ? position : newParent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * rotation);
            _localScale = SafeDivide(scale, parentScale);
        }
        LocalPoseChanged();
        obj.RefreshActivation();
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? a.X : a.X / b.X,
        b.Y == 0 ? a.Y : a.Y / b.Y,
        b.Z == 0 ? a.Z : a.Z / b.Z);

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return sceneObject.scene.Roots.IndexOf(sceneObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        }
        else
        {
            sceneObject.scene.MoveRoot(sceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names ("Panel/Button"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (child.sceneObject.name == part && !child.sceneObject.isDestroyed) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds a descendant by name at any depth, inactive ones included.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (Transform child in _children)
        {
            if (child.sceneObject.name == childName) return child;
            Transform? found = child.FindDeep(childName);
            if (found != null) return found;
        }
        return null;
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
    }

    // ---- Local pose ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (!Mathf.IsFinite(value)) { RejectNonFinite(nameof(localPosition), value); return; }
            _localPosition = value;
            LocalPoseChanged();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            if (!IsFinite(value)) { RejectNonFinite(nameof(localRotation), value); return; }
            _localRotation = Quaternion.Normalize(value);
            LocalPoseChanged();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (!Mathf.IsFinite(value)) { RejectNonFinite(nameof(localScale), value); return; }
            _localScale = value;
            LocalPoseChanged();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    // ---- World pose ----

    public Vector3 position
    {
        get { EnsureWorld(); return _worldPosition; }
        set
        {
            if (!Mathf.IsFinite(value)) { RejectNonFinite(nameof(position), value); return; }
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            LocalPoseChanged();
        }
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            if (!IsFinite(value)) { RejectNonFinite(nameof(rotation), value); return; }
            _localRotation = _parent == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            LocalPoseChanged();
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>World scale, exact without skew (parents rotated and scaled unevenly make it an approximation).</summary>
    public Vector3 lossyScale
    {
        get { EnsureWorld(); return _lossyScale; }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>
    /// <see cref="SetPositionAndRotation"/> with the same results, for physics writing back every body
    /// every step: the local pose is set once and the subtree marked stale once. Bad values are
    /// refused one by one, as the two setters do.
    /// </summary>
    internal void SetWorldPose(Vector3 worldPosition, Quaternion worldRotation)
    {
        bool positionOk = Mathf.IsFinite(worldPosition), rotationOk = IsFinite(worldRotation);
        if (!positionOk) RejectNonFinite(nameof(position), worldPosition);
        if (!rotationOk) RejectNonFinite(nameof(rotation), worldRotation);
        if (!positionOk && !rotationOk) return;
        if (_parent == null)
        {
            if (positionOk) _localPosition = worldPosition;
            if (rotationOk) _localRotation = Quaternion.Normalize(worldRotation);
        }
        else
        {
            if (positionOk) _localPosition = _parent.InverseTransformPoint(worldPosition);
            if (rotationOk) _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * worldRotation);
        }
        LocalPoseChanged();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
    }

    // ---- Moves ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Moves along <paramref name="relativeTo"/>'s axes (world axes when null).</summary>
    public void Translate(Vector3 translation, Transform? relativeTo)
    {
        position += relativeTo == null ? translation : relativeTo.TransformDirection(translation);
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Rotation.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Rotation.AngleAxis(angle, axis);
        else rotation = Rotation.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Rotation.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 direction = worldPosition - position;
        if (direction.LengthSquared() < 1e-12f) return;
        rotation = Rotation.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // ---- Conversions ----

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, worldToLocalMatrix);
    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(rotation));
    /// <summary>Like a direction, but scaled too.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, worldToLocalMatrix);

    // ---- Cache ----

    /// <summary>Told of every change of this transform's world pose (physics keeps static colliders in step this way).</summary>
    internal IPoseListener? PoseListener;

    /// <summary>
    /// Goes up by one whenever this transform's own local pose or its parent changes (not when only
    /// something above it moves), so code that caches a pose relative to an ancestor can tell it is stale.
    /// </summary>
    internal int LocalPoseVersion { get; private set; }

    private void LocalPoseChanged()
    {
        LocalPoseVersion++;
        MarkDirty();
    }

    /// <summary>The local pose as a matrix: scale, then rotation, then translation.</summary>
    internal Matrix4x4 LocalMatrix() => LocalMatrix(_localScale, _localRotation, _localPosition);

    private void MarkDirty()
    {
        hasChanged = true;
        PoseListener?.PoseChanged();
        if (_worldDirty) return; // invariant: a dirty node's whole subtree is dirty already
        _worldDirty = true;
        _inverseDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        Matrix4x4 local = LocalMatrix(_localScale, _localRotation, _localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            Matrix4x4 parentMatrix = _parent.localToWorldMatrix;
            _localToWorld = local * parentMatrix;
            _worldPosition = Vector3.Transform(_localPosition, parentMatrix);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    /// <summary>
    /// Scale, then rotation, then translation as one matrix, written out: the same values as multiplying
    /// the three matrices, without two full matrix products on every pose refresh.
    /// </summary>
    private static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 translation)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = translation.X; m.M42 = translation.Y; m.M43 = translation.Z;
        return m;
    }

    /// <summary>Copies the local pose (used by Instantiate; subtypes add their own layout).</summary>
    internal virtual void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        LocalPoseChanged();
    }

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) &&
        q.LengthSquared() > 1e-12f;

    private void RejectNonFinite(string property, object value) =>
        Log.Warn($"\"{RawSceneObject?.name}\": ignored non-finite {property} {value}");
}

/// <summary>Something that must hear when a transform's world pose changes.</summary>
internal interface IPoseListener
{
    void PoseChanged();
}

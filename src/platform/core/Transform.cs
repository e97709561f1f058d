// Position, rotation and scale of a scene object relative to its parent, with cached world values.
using System.Numerics;

namespace Hollowfield.Platform.Core;

/// <summary>
/// Spatial part of a <see cref="SceneObject"/>. Axes: +X right, +Y up, +Z forward; a positive
/// angle about +Y turns forward towards right, a positive angle about +X pitches forward down.
/// Euler angles are degrees applied Z, then X, then Y. Main thread only.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private Transform _root;
    private int _treeVersion;

    internal Transform(SceneObject owner)
    {
        Owner = owner;
        _root = this;
    }

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject Owner { get; }

    /// <summary>Parent transform, or null for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Direct child by index (0-based, in content order).</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Direct children, in order. Do not modify.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped whenever this transform or an ancestor changes; lets caches notice motion. Read it after
    /// the world values (a transform waiting to be recomputed does not count further changes above it).</summary>
    public int Version { get; private set; }

    /// <summary>The topmost ancestor (this transform for a root).</summary>
    public Transform Root => _root;

    /// <summary>Bumped whenever anything in this transform's tree changes: the root or anything under it.</summary>
    public int TreeVersion => _root._treeVersion;

    /// <summary>Position relative to the parent (the world for a root).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 WorldMatrix
    {
        get { if (_dirty) Recompute(); return _world; }
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get { if (_dirty) Recompute(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>The world direction of the object's +Z axis.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>The world direction of the object's +X axis.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>The world direction of the object's +Y axis.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns a local direction into world space by rotation only (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns a local point into world space (rotation, scale and translation).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>Turns a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Rotates so that forward points at <paramref name="target"/>, using the world up axis.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>Sets the world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Direct child by object name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.Owner.Name == name) return c;
        return null;
    }

    /// <summary>Whether this transform is <paramref name="other"/> or lies under it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Reparents, keeping the local values (not the world pose).</summary>
    internal void SetParentRaw(Transform? parent, int index = -1)
    {
        Parent?._children.Remove(this);
        _root._treeVersion++;
        Parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        SetRoot(parent?._root ?? this);
        MarkDirty();
    }

    internal void RemoveChildRaw(Transform child)
    {
        _root._treeVersion++;
        _children.Remove(child);
    }

    private void SetRoot(Transform root)
    {
        if (_root == root) return;
        _root = root;
        foreach (var c in _children) c.SetRoot(root);
    }

    private void MarkDirty()
    {
        Version++;
        _root._treeVersion++;
        if (_dirty) return;
        _dirty = true;
        var kids = _children;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if (_dirty) return;
        _dirty = true;
        var kids = _children;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkDirtyFromParent();
    }

    private void Recompute()
    {
        // Scale, then rotate, then translate, without multiplying the three matrices out.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        if (Parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, Parent.Rotation));
        }
        _dirty = false;
    }
}

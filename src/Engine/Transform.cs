using System.Numerics;

namespace Zonefall.Engine;

/// <summary>Position, rotation and scale of a scene object in its parent's frame, with cached world matrices.</summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new(0);

    private bool _dirty = true;
    // the local pose as a matrix, kept until the local pose changes: a bone's parent moves far more often than the
    // bone's own pose (an arm bent by aiming refreshes the hand and the weapon under it on every pass)
    private Matrix4x4 _local = Matrix4x4.Identity;
    private bool _localStale = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _rotation = Quaternion.Identity;

    private static long s_stamps;
    private long _stamp;

    /// <summary>Changes whenever the world pose of this transform changes (its own or an ancestor's); compare for equality.</summary>
    /// <remarks>Each change takes a fresh stamp from one rising counter, so the newest stamp along the parent chain is new after any change.</remarks>
    public int Version
    {
        get
        {
            long v = _stamp;
            for (var p = _parent; p is not null; p = p._parent) if (p._stamp > v) v = p._stamp;
            return unchecked((int)v);
        }
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root => _parent is null ? this : _parent.Root;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; _localStale = true; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // a zero-length rotation has no direction: it changes nothing. A NaN one is kept, so a scan finds where it came from
            float lengthSquared = value.LengthSquared();
            if (lengthSquared <= 1e-12f) return;
            _localRotation = Quaternion.Normalize(value);
            _localStale = true;
            MarkDirty();
        }
    }

    /// <summary>Sets the local rotation as <see cref="LocalRotation"/> does, but leaves the transform untouched (its
    /// version included) when the rotation it would keep is the one it has: a pose written every frame mostly repeats
    /// itself on the bones no clip moves.</summary>
    internal void SetLocalRotationIfChanged(Quaternion value)
    {
        float lengthSquared = value.LengthSquared();
        if (lengthSquared <= 1e-12f) return;
        var unit = Quaternion.Normalize(value);
        if (unit.Equals(_localRotation)) return;
        _localRotation = unit;
        _localStale = true;
        MarkDirty();
    }

    /// <summary>Sets the local position as <see cref="LocalPosition"/> does, unless it is the one the transform has.</summary>
    internal void SetLocalPositionIfChanged(Vector3 value)
    {
        if (value.Equals(_localPosition)) return;
        LocalPosition = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; _localStale = true; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (_parent is null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set
        {
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>Euler angles in degrees (z, then x, then y), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseStale)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseStale = false;
            }
            return _worldToLocal;
        }
    }

    // the inverse is asked for far less often than the pose changes (bones move every frame), so it waits until read
    private bool _inverseStale = true;

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>Direction with scale applied, as for offsets.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, MathX.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 d = worldPoint - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion q = MathX.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) Position += TransformDirection(delta);
        else Position += delta;
    }

    /// <summary>Moves this transform under a new parent (null for a scene root) keeping its world pose if asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"{GameObject.Path} cannot be parented under its own child");

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        var go = GameObject;
        var oldScene = go.Scene;

        if (_parent is not null) _parent.ChildList.Remove(this);
        else oldScene?.RemoveRoot(go);

        _parent = parent;
        if (parent is not null) { parent.ChildList.Add(this); go.OwnerScene = null; }
        else { var target = oldScene ?? go.World.ActiveScene; go.OwnerScene = target; target.AddRoot(go); }

        if (worldPositionStays)
        {
            if (parent is null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                _localPosition = Vector3.Transform(pos, parent.WorldToLocalMatrix);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                Vector3 ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
            _localStale = true;
        }
        MarkDirty();
        go.World.Lifecycle.RefreshActivation(go);
    }

    internal void SetParentSilently(Transform parent) { _parent = parent; MarkDirty(); }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? GameObject.Scene?.RootIndex(GameObject) ?? 0 : _parent.ChildList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            if (GameObject.Scene is not { } scene) return;
            scene.RootList.Remove(GameObject);
            scene.RootList.Insert(Math.Clamp(index, 0, scene.RootList.Count), GameObject);
            return;
        }
        _parent.ChildList.Remove(this);
        _parent.ChildList.Insert(Math.Clamp(index, 0, _parent.ChildList.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Descendant by slash-separated path of child names ("Hips/Spine"); inactive children count.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < current.ChildList.Count; i++)
                if (part.SequenceEqual(current.ChildList[i].GameObject.Name)) { next = current.ChildList[i]; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>First descendant with the given name, depth-first.</summary>
    public Transform? FindDeep(string childName)
    {
        for (int i = 0; i < ChildList.Count; i++)
        {
            var c = ChildList[i];
            if (c.GameObject.Name == childName) return c;
            var hit = c.FindDeep(childName);
            if (hit is not null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    private void MarkDirty()
    {
        _stamp = Interlocked.Increment(ref s_stamps);
        if (_dirty) return; // children are already dirty, and their version reads this stamp
        _dirty = true;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkChildDirty();
    }

    private void MarkChildDirty()
    {
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkChildDirty();
    }

    /// <summary>Scale, then rotation, then translation, as one matrix: the rotation's rows scaled and the translation
    /// set, which is what the three matrices multiplied give, without the two products of mostly zeros.</summary>
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_localStale)
        {
            _local = LocalMatrix(_localPosition, _localRotation, _localScale);
            _localStale = false;
        }
        ref readonly Matrix4x4 local = ref _local;
        if (_parent is null)
        {
            _localToWorld = local;
            _rotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _rotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _inverseStale = true;
        _dirty = false;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Zonefall.Engine;

namespace Zonefall.Packages.IK;

/// <summary>The bones a solver bends and the transform it steers, posed in world space while it solves.</summary>
/// <remarks>
/// Turning a bone through its transform marks every transform under it stale, and the next read of the steered end
/// (a muzzle under the arm, the hand and the gun) multiplies the whole chain down to it again: a solve of three passes
/// over two bones did that six times. Here a turn is a few products on the poses of the listed bones and the end, each
/// turned about the bone's pivot when it lies below that bone, and the bones' local rotations are written once at the end.
/// </remarks>
internal sealed class BoneChain
{
    private Transform[] _bones = [];
    private Vector3[] _position = [];
    private Quaternion[] _rotation = [], _parentRotation = [], _local = [];
    // bit j of _below[i]: bone j lies under bone i; bit End the steered end does
    private int[] _below = [];
    private int _count, _endBone;
    private Vector3 _endPosition;
    private Quaternion _endRotation;

    private const int End = 31;

    public int Count => _count;

    /// <summary>Reads the poses of <paramref name="bones"/> (nulls left out, at most 30) and of <paramref name="end"/>.</summary>
    // solved for every aiming bot every frame: compiled optimised at once, rather than unoptimised and then instrumented
    // through the first seconds of a fight
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Load(ReadOnlySpan<Transform?> bones, Transform end)
    {
        int n = 0;
        for (int i = 0; i < bones.Length; i++) if (bones[i] is not null) n++;
        n = Math.Min(n, End - 1);
        Reserve(n);
        _count = 0;
        _endBone = -1;
        for (int i = 0; i < bones.Length && _count < n; i++)
        {
            if (bones[i] is not { } bone) continue;
            int k = _count++;
            _bones[k] = bone;
            _position[k] = bone.Position;
            _rotation[k] = bone.Rotation;
            _parentRotation[k] = bone.Parent is { } parent ? parent.Rotation : Quaternion.Identity;
            _local[k] = bone.LocalRotation;
            if (ReferenceEquals(bone, end)) _endBone = k;
        }
        for (int i = 0; i < _count; i++)
        {
            int below = 0;
            for (int j = 0; j < _count; j++)
                if (j != i && !ReferenceEquals(_bones[j], _bones[i]) && _bones[j].IsChildOf(_bones[i])) below |= 1 << j;
            if (_endBone < 0 && end.IsChildOf(_bones[i])) below |= 1 << End;
            _below[i] = below;
        }
        _endPosition = end.Position;
        _endRotation = end.Rotation;
    }

    /// <summary>Sizes the chain for <paramref name="n"/> bones, so the first solve in a fight allocates nothing.</summary>
    public void Reserve(int n)
    {
        if (_bones.Length >= n) return;
        _bones = new Transform[n];
        _position = new Vector3[n];
        _rotation = new Quaternion[n];
        _parentRotation = new Quaternion[n];
        _local = new Quaternion[n];
        _below = new int[n];
    }

    public Transform Bone(int i) => _bones[i];
    public Vector3 Position(int i) => _position[i];
    public Quaternion LocalRotation(int i) => _local[i];

    public Vector3 EndPosition => _endBone >= 0 ? _position[_endBone] : _endPosition;
    public Vector3 EndDirection(Vector3 axis) => Vector3.Transform(axis, _endBone >= 0 ? _rotation[_endBone] : _endRotation);

    /// <summary>Turns bone <paramref name="i"/> in world space so that <paramref name="from"/> swings toward <paramref name="to"/> by <paramref name="amount"/>, at most <paramref name="maxDegrees"/>.</summary>
    /// <remarks>The turn is built from its axis and half-angle: the same rotation as the part of the shortest turn
    /// from one direction to the other, clamped, with one arc tangent and one sine and cosine.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Swing(int i, Vector3 from, Vector3 to, float amount, float maxDegrees)
    {
        if (!(from.LengthSquared() >= 1e-10f) || !(to.LengthSquared() >= 1e-10f) || !FiniteScan.IsFinite(from) || !FiniteScan.IsFinite(to)) return;
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        float d = Vector3.Dot(f, t);
        // already in line: no turn
        if (d > 0.999999f) return;
        Vector3 axis;
        float half;
        if (d < -0.999999f)
        {
            // opposite: half a turn about any axis across the direction
            axis = Vector3.Cross(MathX.Right, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(MathX.Up, f);
            axis = Vector3.Normalize(axis);
            half = MathF.PI / 2f;
        }
        else
        {
            var c = Vector3.Cross(f, t);
            float sin = c.Length();
            axis = c / sin;
            half = MathF.Atan2(sin, 1f + d);
        }
        float turn = half * MathX.Clamp01(amount);
        if (maxDegrees < 180f) turn = MathF.Min(turn, MathF.Max(maxDegrees, 0f) * (MathF.PI / 360f));
        if (!(turn > 0f)) return;
        var (s, co) = MathF.SinCos(turn);
        Turn(i, Quaternion.Normalize(new Quaternion(axis * s, co) * _rotation[i]));
    }

    /// <summary>Takes back whatever part of bone <paramref name="i"/>'s turn away from <paramref name="posed"/> (its local rotation before solving) exceeds <paramref name="maxDegrees"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LimitBend(int i, Quaternion posed, float maxDegrees)
    {
        if (maxDegrees >= 180f) return;
        var bend = Quaternion.Inverse(posed) * _local[i];
        if (maxDegrees != _limitDegrees)
        {
            _limitDegrees = maxDegrees;
            (_limitSin, _limitCos) = MathF.SinCos(MathF.Max(maxDegrees, 0f) * (MathF.PI / 360f));
        }
        // within the limit while the half-angle's cosine is at least the limit's
        float w = MathF.Abs(bend.W);
        if (w >= _limitCos || w > 0.999999f || !float.IsFinite(w)) return;
        var v = new Vector3(bend.X, bend.Y, bend.Z);
        float length = v.Length();
        if (!(length > 1e-12f)) return;
        // the same axis, turned as far as the limit: the short way round
        if (bend.W < 0f) v = -v;
        var limited = new Quaternion(v * (_limitSin / length), _limitCos);
        var local = Quaternion.Normalize(posed * limited);
        Turn(i, Quaternion.Normalize(_parentRotation[i] * local));
    }

    private float _limitDegrees = float.NaN, _limitSin, _limitCos;

    /// <summary>Writes each bone's local rotation once.</summary>
    public void Apply()
    {
        for (int i = 0; i < _count; i++) _bones[i].LocalRotation = _local[i];
    }

    // bone i takes the world rotation `to`, and what lies under it turns with it about its pivot
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Turn(int i, Quaternion to)
    {
        var local = Quaternion.Inverse(_parentRotation[i]) * to;
        // as a transform takes it: a rotation of no length changes nothing
        if (local.LengthSquared() <= 1e-12f) return;
        var delta = to * Quaternion.Inverse(_rotation[i]);
        _local[i] = Quaternion.Normalize(local);
        _rotation[i] = to;
        var pivot = _position[i];
        int below = _below[i];
        for (int j = 0; j < _count; j++)
        {
            if ((below & (1 << j)) == 0) continue;
            _position[j] = pivot + Vector3.Transform(_position[j] - pivot, delta);
            _rotation[j] = Quaternion.Normalize(delta * _rotation[j]);
            _parentRotation[j] = Quaternion.Normalize(delta * _parentRotation[j]);
        }
        if ((below & (1 << End)) != 0)
        {
            _endPosition = pivot + Vector3.Transform(_endPosition - pivot, delta);
            _endRotation = Quaternion.Normalize(delta * _endRotation);
        }
    }
}

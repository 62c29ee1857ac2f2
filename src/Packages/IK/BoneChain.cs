using System.Numerics;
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
    public void Swing(int i, Vector3 from, Vector3 to, float amount, float maxDegrees)
    {
        if (!(from.LengthSquared() >= 1e-10f) || !(to.LengthSquared() >= 1e-10f) || !FiniteScan.IsFinite(from) || !FiniteScan.IsFinite(to)) return;
        var full = MathX.FromToRotation(Vector3.Normalize(from), Vector3.Normalize(to));
        var part = Quaternion.Slerp(Quaternion.Identity, full, MathX.Clamp01(amount));
        if (maxDegrees < 180f) part = MathX.RotateTowards(Quaternion.Identity, part, maxDegrees);
        Turn(i, Quaternion.Normalize(part * _rotation[i]));
    }

    /// <summary>Takes back whatever part of bone <paramref name="i"/>'s turn away from <paramref name="posed"/> (its local rotation before solving) exceeds <paramref name="maxDegrees"/>.</summary>
    public void LimitBend(int i, Quaternion posed, float maxDegrees)
    {
        if (maxDegrees >= 180f) return;
        var bend = Quaternion.Inverse(posed) * _local[i];
        if (MathX.Angle(Quaternion.Identity, bend) <= maxDegrees) return;
        var local = Quaternion.Normalize(posed * MathX.RotateTowards(Quaternion.Identity, bend, MathF.Max(maxDegrees, 0f)));
        Turn(i, Quaternion.Normalize(_parentRotation[i] * local));
    }

    /// <summary>Writes each bone's local rotation once.</summary>
    public void Apply()
    {
        for (int i = 0; i < _count; i++) _bones[i].LocalRotation = _local[i];
    }

    // bone i takes the world rotation `to`, and what lies under it turns with it about its pivot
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

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Physics;

/// <summary>Trigger overlaps: pairs the solver never tests, and pairs kept out of contact generation.</summary>
public sealed partial class PhysicsWorld
{
    // ---- triggers the solver does not test ----

    /// <summary>Overlap tests for trigger pairs without an awake dynamic body, and first tests of new or moved triggers.</summary>
    private void TestUnsolvedTriggers()
    {
        for (int i = 0; i < _freshTriggers.Count; i++) TestTrigger(_freshTriggers[i], everything: true);
        _freshTriggers.Clear();
        if (_kinematicCount == 0) return;
        for (int i = 0; i < _triggerColliders.Count; i++)
        {
            var c = _triggerColliders[i];
            if (KindOf(c) != BodyKind.Dynamic) TestTrigger(c, everything: false);
        }
    }

    private void TestTrigger(Collider trigger, bool everything)
    {
        if (trigger.Shape is not { } shape || shape.RigidBody is not { } tb) return;
        var kind = KindOf(trigger);
        var box = shape.WorldBoundingBox;
        _overlapSink.Clear();
        // a static trigger tested for the pairs the solver skips meets kinematic bodies only: a few of them, where the
        // tree holds the whole level's statics under a big trigger
        if (kind == BodyKind.Static && !everything) KinematicPartsIn(box);
        else _jitter.DynamicTree.Query(ref _overlapSink, box);
        var tPos = tb.Position;
        var tRot = tb.Orientation;
        for (int i = 0; i < _overlapSink.Count; i++)
        {
            if (_overlapSink[i] is not ColliderShape other || ReferenceEquals(other, shape)) continue;
            var oc = other.Owner;
            if (oc.Body is not null && ReferenceEquals(oc.Body, trigger.Body)) continue;
            var okind = KindOf(oc);
            if (kind == BodyKind.Static && okind == BodyKind.Static) continue;
            if (!everything && okind == BodyKind.Dynamic) continue;
            if (other.RigidBody is not { } ob || _triggers.RecordedThisStep(trigger, oc)) continue;
            var oPos = ob.Position;
            var oRot = ob.Orientation;
            if (NarrowPhase.Overlap(shape, other, tRot, oRot, tPos, oPos)) _triggers.Record(trigger, oc);
        }
        _overlapSink.Clear();
    }

    private void KinematicPartsIn(in JBoundingBox box)
    {
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            if (!rb.IsKinematic) continue;
            var parts = rb.Colliders;
            for (int k = 0; k < parts.Count; k++)
                if (parts[k].Shape is { } part && !JBoundingBox.Disjoint(part.WorldBoundingBox, box)) _overlapSink.Add(part);
        }
    }

    /// <summary>Settles pairs with a trigger by an overlap test before contact generation, which they never need.</summary>
    /// <remarks>Contact generation on deeply overlapping shapes falls back to an expensive penetration search, and a
    /// trigger usually overlaps deeply, so testing its pairs there cost tens of microseconds each per step.</remarks>
    private sealed class TriggerPairs(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (!a.Owner.IsTrigger && !b.Owner.IsTrigger) return true;
            // the filter can meet a pair more than once a step, and the test after the step meets it again
            var triggers = physics._triggers;
            if (!triggers.RecordedThisStep(a.Owner, b.Owner) && Overlaps(a, b)) triggers.Record(a.Owner, b.Owner);
            return false;
        }

        /// <summary>Whether two shapes overlap; a sphere against anything by the exact test queries use, which is far cheaper.</summary>
        private static bool Overlaps(ColliderShape a, ColliderShape b)
        {
            if (a.RigidBody is not { } ba || b.RigidBody is not { } bb) return false;
            if (b.Primitive is SphereShape) (a, b) = (b, a);
            if (a.Primitive is SphereShape sphere)
            {
                var centre = ShapeGeometry.Of(a).Center;
                return ShapeGeometry.Of(b).OverlapsSphere(centre, sphere.Radius);
            }
            return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
        }
    }

    /// <summary>Refuses contact for trigger pairs and records them as overlaps.</summary>
    private sealed class SensorFilter(PhysicsWorld physics) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            if (!a.Owner.IsTrigger && !b.Owner.IsTrigger) return true;
            if (penetration >= 0f) physics._triggers.Record(a.Owner, b.Owner);
            return false;
        }
    }

}

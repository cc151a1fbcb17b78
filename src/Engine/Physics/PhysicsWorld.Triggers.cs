/*
 * Finds which colliders overlap each trigger and queues an event when a pair starts or stops
 * overlapping. UpdateTriggers first computes world poses and boxes, then gathers this pass's pairs
 * through PairCounts and AddTriggerPair, and finally compares them with the previous pass. Each
 * pass is held as a list for walking in order and a set for lookup, and the two must stay in step.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LimoStrike.Engine;

// Trigger overlaps, from the tree and the narrow phase (Jitter has no triggers of its own).
public sealed partial class PhysicsWorld
{
    // ---- triggers -------------------------------------------------------------------------------

    private void UpdateTriggers()
    {
        int count = _triggers.Count;
        if (_triggerPose.Length < count)
        {
            // At least doubling the array keeps a slowly growing trigger count from reallocating
            // on each pass.
            Array.Resize(ref _triggerPose, Math.Max(count, _triggerPose.Length * 2));
        }
        // All poses are filled before any test, because the pair loop below reads those of later
        // triggers too.
        for (int i = 0; i < count; i++)
        {
            Collider t = _triggers[i];
            ref TriggerPose pose = ref _triggerPose[i];
            pose.Position = ToJitter(t.Transform.TransformPoint(t.Center));
            pose.Orientation = ToJitter(t.Transform.Rotation);
            t.Shape!.CalculateBoundingBox(pose.Orientation, pose.Position, out pose.Box);
        }
        for (int i = 0; i < count; i++)
        {
            Collider t = _triggers[i];
            RigidBodyShape tshape = t.Shape!;
            ref TriggerPose tp = ref _triggerPose[i];
            _query.Clear();
            _world.DynamicTree.Query(_query, tp.Box);
            for (int q = 0; q < _query.Count; q++)
            {
                // Tree entries that are not body shapes, or whose shape id maps to no collider,
                // are skipped.
                if (_query[q] is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out Collider? other))
                {
                    continue;
                }
                if (!PairCounts(t, other))
                {
                    continue;
                }
                JBody ob = s.RigidBody;
                JQuaternion orot = ob.Orientation;
                JVector opos = ob.Position;
                if (NarrowPhase.Overlap(tshape, s, tp.Orientation, orot, tp.Position, opos))
                {
                    AddTriggerPair(t, other);
                }
            }
            // Starting at i + 1 tests two triggers once: with three, the pairs are 0-1, 0-2 and
            // 1-2.
            for (int j = i + 1; j < count; j++)
            {
                ref TriggerPose up = ref _triggerPose[j];
                if (JBoundingBox.Disjoint(tp.Box, up.Box))
                {
                    continue;
                }
                Collider u = _triggers[j];
                if (PairCounts(t, u) && NarrowPhase.Overlap(tshape, u.Shape!, tp.Orientation, up.Orientation, tp.Position, up.Position))
                {
                    AddTriggerPair(t, u);
                }
            }
        }
        // This must run before the swap, while _triggerPairs still holds the previous pass; a pair
        // missing from the new set has ended, so it queues false.
        for (int i = 0; i < _triggerPairs.Count; i++)
        {
            (Collider t, Collider o) = _triggerPairs[i];
            if (!_triggerSetNext.Contains((t, o)))
            {
                _triggerEvents.Add((t, o, false));
            }
        }
        (_triggerPairs, _triggerPairsNext) = (_triggerPairsNext, _triggerPairs);
        (_triggerSet, _triggerSetNext) = (_triggerSetNext, _triggerSet);
        // After the swap these hold the old pass, so they are emptied for reuse.
        _triggerPairsNext.Clear();
        _triggerSetNext.Clear();
    }

    private void AddTriggerPair(Collider t, Collider other)
    {
        // Add returns false for a pair already found in this pass, so a repeat neither enters the
        // list twice nor queues a second event.
        if (_triggerSetNext.Add((t, other)))
        {
            _triggerPairsNext.Add((t, other));
            if (!_triggerSet.Contains((t, other)))
            {
                _triggerEvents.Add((t, other, true));
            }
        }
    }

    private static bool PairCounts(Collider trigger, Collider other)
    {
        // Without the null check, two colliders that both lack a HostOwner would compare equal and
        // be rejected here, even when one is a CharacterController.
        if (trigger.HostOwner != null && trigger.HostOwner == other.HostOwner)
        {
            return false; // parts of one body
        }
        if (trigger.SceneObject == other.SceneObject)
        {
            return false;
        }
        // At least one side needs a HostOwner or must be a CharacterController, so two plain
        // colliders without either never form a pair.
        return trigger.HostOwner != null || other.HostOwner != null || other is CharacterController || trigger is CharacterController;
    }
}

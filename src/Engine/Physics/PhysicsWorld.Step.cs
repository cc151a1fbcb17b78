/*
 * Advances the simulation by one fixed step and turns the outcome into transforms and events. Step
 * syncs the scene, applies queued velocity changes and drag once, then runs the world in equal
 * substeps and collects contacts after each. Poses are written back before triggers are updated,
 * and callbacks run last, so handlers see the finished step. Touching pairs live in two sets that
 * swap after every substep, which is how a contact is reported only when it begins.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LimoStrike.Engine;

// The fixed step: forces, the two substeps, real contacts, write-back.
public sealed partial class PhysicsWorld
{
    // ---- stepping -------------------------------------------------------------------------------

    /// <summary>Before a fixed step and the components' physics steps: each body's pose, for drawing between steps.</summary>
    internal void RecordPosesBeforeStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].RecordStepStart();
        }
    }

    internal void Step(float dt)
    {
        if (_disposed)
        {
            return;
        }
        Sync();
        for (int i = 0; i < _forceBodies.Count; i++)
        {
            RigidBody rb = _forceBodies[i];
            // Each queued entry is cleared whether or not it could be applied, so a push on a body
            // that is not dynamic is dropped instead of being saved for later.
            rb.ForcePending = false;
            JBody? body = rb.Body;
            if (body != null && body.MotionType == MotionType.Dynamic)
            {
                body.Velocity += ToJitter(rb.PendingVelocityChange);
                if (!rb.FreezeRotation)
                {
                    body.AngularVelocity += ToJitter(rb.PendingAngularChange);
                }
                // Wakes a sleeping body; ApplyDrag and WriteBack skip inactive ones.
                body.SetActivationState(true);
            }
            rb.PendingVelocityChange = Vector3.Zero;
            rb.PendingAngularChange = Vector3.Zero;
        }
        _forceBodies.Clear();
        ApplyDrag(dt);
        float sub = dt / Substeps;
        for (int s = 0; s < Substeps; s++)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                RigidBody rb = _bodies[i];
                // Taken anew before each substep, because the solver changes Velocity and
                // CollectContacts needs the speed before impact.
                rb.PreStepVelocity = rb.Body != null ? rb.Body.Velocity : JVector.Zero;
            }
            // The second argument keeps Jitter from spreading the step over several threads.
            _world.Step(sub, false);
            // Collecting after each substep also catches a touch that is over before the whole
            // step ends.
            CollectContacts();
        }
        WriteBack();
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].RecordStepEnd();
        }
        UpdateTriggers();
        StepCount++;
        DispatchEvents();
    }

    private void ApplyDrag(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            JBody? body = rb.Body;
            if (body == null || body.MotionType != MotionType.Dynamic || !body.IsActive)
            {
                continue;
            }
            if (rb.FreezeRotation)
            {
                body.AngularVelocity = JVector.Zero;
            }
            if (rb.Drag > 0)
            {
                // The clamp stops strong drag from reversing the motion: with dt 0.02, drag 2
                // gives a factor of 0.96, while drag 60 would give -0.2 and is held at 0.
                body.Velocity *= MathF.Max(0f, 1f - rb.Drag * dt);
            }
            if (rb.AngularDrag > 0)
            {
                body.AngularVelocity *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            }
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            JBody? body = rb.Body;
            // Bodies that are not dynamic keep the pose the game gave them, and sleeping ones have
            // not moved, so neither is written.
            if (body == null || body.MotionType != MotionType.Dynamic || !body.IsActive)
            {
                continue;
            }
            Transform t = rb.Transform;
            t.Position = ToNumerics(body.Position);
            t.Rotation = ToNumerics(body.Orientation);
            // Must follow both writes, since it stores the version they produce; an older number
            // would make this look like a move by the game.
            rb.SyncedVersion = t.Version;
        }
    }

    private void CollectContacts()
    {
        Span<ContactData> contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            int valid = (int)(cd.UsageMask & ContactData.MaskContactAll);
            if (valid == 0)
            {
                continue;
            }
            if (!_byShape.TryGetValue(cd.Key.Key1, out Collider? a) || !_byShape.TryGetValue(cd.Key.Key2, out Collider? b))
            {
                continue;
            }
            // Controllers report their touches through DeliverControllerHit instead.
            if (a is CharacterController || b is CharacterController || a.Host == null || b.Host == null)
            {
                continue;
            }
            JBody bodyA = a.Host;
            JBody bodyB = b.Host;
            // Starts below every possible depth, so the first valid point is taken and the deepest
            // of the four wins.
            float best = float.NegativeInfinity;
            JVector point = JVector.Zero;
            JVector normal = JVector.UnitY;
            Probe(ref cd.Contact0, valid & (int)ContactData.MaskContact0, bodyA, bodyB, ref best, ref point, ref normal);
            Probe(ref cd.Contact1, valid & (int)ContactData.MaskContact1, bodyA, bodyB, ref best, ref point, ref normal);
            Probe(ref cd.Contact2, valid & (int)ContactData.MaskContact2, bodyA, bodyB, ref best, ref point, ref normal);
            Probe(ref cd.Contact3, valid & (int)ContactData.MaskContact3, bodyA, bodyB, ref best, ref point, ref normal);
            (Collider, Collider) key = Order(a, b);
            bool was = _touching.Contains(key);
            // Depth is negative across a gap. A new pair must come within TouchTolerance, while a
            // pair already touching is also kept within SeparateTolerance, so with a wider second
            // limit slight jitter does not raise the contact again.
            if (best >= -TouchTolerance || (was && best >= -SeparateTolerance))
            {
                // Add returns false when another contact record has already covered this pair in
                // the same substep, which limits it to one event.
                if (_touchingNext.Add(key) && !was)
                {
                    // Velocities from before the substep: the impact speed, not what the solver left.
                    JVector va = a.HostOwner?.PreStepVelocity ?? JVector.Zero;
                    JVector vb = b.HostOwner?.PreStepVelocity ?? JVector.Zero;
                    JVector rel = va - vb;
                    // Jitter's normal points from the first body toward the second; A receives it reversed.
                    _contactEvents.Add(new PendingContact(a, b, ToNumerics(point), -ToNumerics(normal), ToNumerics(rel)));
                }
            }
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
        // After the swap this is the previous substep's set, emptied for reuse. Pairs that
        // separated simply vanish; no exit event is raised for contacts.
        _touchingNext.Clear();
    }

    private static void Probe(ref ContactData.Contact c, int bit, JBody a, JBody b, ref float best, ref JVector point, ref JVector normal)
    {
        if (bit == 0)
        {
            return;
        }
        JVector p1 = a.Position + c.RelativePosition1;
        JVector p2 = b.Position + c.RelativePosition2;
        JVector n = c.Normal;
        // With the normal pointing from a to b, overlap is positive: a's top at height 1, b's
        // underside at 0.9 and normal (0,1,0) give 0.1, while an underside at 1.1 gives -0.1.
        float depth = JVector.Dot(p1 - p2, n);
        if (depth > best)
        {
            best = depth;
            point = (p1 + p2) * 0.5f;
            normal = n;
        }
    }

    /// <summary>
    /// Sorting by Id gives a pair one key whichever way round Jitter lists it: Ids 7 and 3 always
    /// become (3, 7).
    /// </summary>
    private static (Collider, Collider) Order(Collider a, Collider b) => a.Id <= b.Id ? (a, b) : (b, a);

    private void ForgetPairs(Collider c)
    {
        // Once forgotten, a pair that touches again counts as new. _touchingNext needs no pass
        // here, as CollectContacts leaves it empty.
        _touching.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
        // Walks backwards so that RemoveAt shifts only entries already checked; the set and the
        // list must lose the same pair together.
        for (int i = _triggerPairs.Count - 1; i >= 0; i--)
        {
            (Collider t, Collider o) = _triggerPairs[i];
            if (t == c || o == c)
            {
                _triggerSet.Remove((t, o));
                _triggerPairs.RemoveAt(i);
            }
        }
        // Undelivered events naming this collider go as well, so nothing about it is raised later,
        // including trigger exits.
        for (int i = _contactEvents.Count - 1; i >= 0; i--)
        {
            if (_contactEvents[i].A == c || _contactEvents[i].B == c)
            {
                _contactEvents.RemoveAt(i);
            }
        }
        for (int i = _triggerEvents.Count - 1; i >= 0; i--)
        {
            if (_triggerEvents[i].Trigger == c || _triggerEvents[i].Other == c)
            {
                _triggerEvents.RemoveAt(i);
            }
        }
    }
}

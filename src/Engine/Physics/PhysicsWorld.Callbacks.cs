/*
 * Hands the contacts and trigger changes collected during a step to the behaviours on both sides.
 * DispatchEvents goes through contacts first, then triggers, and each side is delivered to the
 * collider's own object and, if different, to its rigid body's object. Controller hits bypass
 * these lists and are delivered at once. Handlers can unregister colliders or destroy components,
 * so both are checked again before each call, and an exception is logged without stopping the
 * remaining deliveries.
 */
namespace LimoStrike.Engine;

// Raising the collected contact, trigger and controller callbacks on behaviours.
public sealed partial class PhysicsWorld
{
    // ---- callbacks ------------------------------------------------------------------------------

    private void DispatchEvents()
    {
        // Callbacks may register, move or destroy things; walk by index over what was collected.
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            PendingContact e = _contactEvents[i];
            // A collider whose World is no longer this one has been unregistered since the event
            // was collected, so neither side is told.
            if (e.A.World != this || e.B.World != this)
            {
                continue;
            }
            Deliver(e.A, new Contact(e.B, e.Point, e.Normal, e.RelativeVelocity));
            // The handlers on A's side may just have removed either collider, in which case B gets
            // no callback.
            if (e.A.World != this || e.B.World != this)
            {
                continue;
            }
            // B gets the mirrored view: if A landed with normal (0,1,0) and relative velocity
            // (0,-5,0), B receives (0,-1,0) and (0,5,0).
            Deliver(e.B, new Contact(e.A, e.Point, -e.Normal, -e.RelativeVelocity));
        }
        _contactEvents.Clear();
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            (Collider t, Collider o, bool entered) = _triggerEvents[i];
            if (t.World != this || o.World != this)
            {
                continue;
            }
            DeliverTrigger(t, o, entered);
            if (t.World != this || o.World != this)
            {
                continue;
            }
            DeliverTrigger(o, t, entered);
        }
        _triggerEvents.Clear();
    }

    private void Deliver(Collider receiver, Contact contact)
    {
        SceneObject o = receiver.SceneObject;
        DeliverTo(o, contact);
        SceneObject? bodyObject = receiver.HostOwner?.SceneObject;
        // A collider on a child object reports to the child and then to the body's object; the
        // comparison prevents a second call when both are the same object.
        if (bodyObject != null && bodyObject != o)
        {
            DeliverTo(bodyObject, contact);
        }
    }

    private void DeliverTo(SceneObject o, Contact contact)
    {
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // Tested for each component because an earlier handler in this loop may have destroyed
            // it or deactivated the object. Enabled is not part of the test.
            if (list[i] is Behaviour b && b.WasCreated && !b.IsDestroyed && o.ActiveInHierarchy)
            {
                try
                {
                    b.OnContact(contact);
                }
                catch (Exception e)
                {
                    _runtime.Log.WriteException("contact", b, e);
                }
            }
        }
    }

    private void DeliverTrigger(Collider receiver, Collider other, bool entered)
    {
        SceneObject o = receiver.SceneObject;
        DeliverTriggerTo(o, other, entered);
        SceneObject? bodyObject = receiver.HostOwner?.SceneObject;
        if (bodyObject != null && bodyObject != o)
        {
            DeliverTriggerTo(bodyObject, other, entered);
        }
    }

    private void DeliverTriggerTo(SceneObject o, Collider other, bool entered)
    {
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.WasCreated && !b.IsDestroyed && o.ActiveInHierarchy)
            {
                try
                {
                    if (entered)
                    {
                        b.OnTriggerEntered(other);
                    }
                    else
                    {
                        b.OnTriggerExited(other);
                    }
                }
                catch (Exception e)
                {
                    _runtime.Log.WriteException(entered ? "trigger entry" : "trigger exit", b, e);
                }
            }
        }
    }

    internal void DeliverControllerHit(CharacterController cc, ControllerHit hit)
    {
        // Only behaviours on the controller's own object are called; the touched object is
        // reachable through the hit.
        SceneObject o = cc.SceneObject;
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.WasCreated && !b.IsDestroyed && o.ActiveInHierarchy)
            {
                try
                {
                    b.OnControllerHit(hit);
                }
                catch (Exception e)
                {
                    _runtime.Log.WriteException("controller hit", b, e);
                }
            }
        }
    }

    /// <summary>A controller moved its transform: keep its kinematic body on it.</summary>
    internal void ControllerMoved(CharacterController cc)
    {
        if (cc.Host != null)
        {
            cc.Host.Position = ToJitter(cc.Transform.Position);
            // Recording the version after the copy marks this transform state as already present
            // in the physics world. Only the position is copied, not the rotation.
            cc.SyncedVersion = cc.Transform.Version;
        }
    }
}

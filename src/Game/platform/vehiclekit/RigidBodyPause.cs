using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The driving kit's pause switch for a vehicle: while <see cref="pause"/> is set the vehicle is frozen in place
/// (its controller neither drives nor coasts, and a rigid body on it is held kinematic and still); cleared, it
/// may move again.
/// </summary>
public sealed class RigidBodyPause : Behaviour
{
    public bool pause;

    private bool _held;
    private bool _wasKinematic;

    public override void OnPhysicsStep() => Apply();

    public override void OnFrameStep() => Apply();

    private void Apply()
    {
        if (pause == _held)
        {
            return;
        }
        _held = pause;
        if (GetComponent<RigidBody>() is not RigidBody body)
        {
            return;
        }
        if (pause)
        {
            _wasKinematic = body.IsKinematic;
            body.Stop();
            body.IsKinematic = true;
        }
        else
        {
            body.IsKinematic = _wasKinematic;
        }
    }
}

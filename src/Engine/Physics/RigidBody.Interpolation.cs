using System.Numerics;

namespace LimoStrike.Engine;

// Drawing between fixed steps: frames come more often than steps (60 against 50 a second), so a body
// drawn where the last step left it stands still every few frames. The renderer instead draws it part
// way from where the step found it to where it left it.
public sealed partial class RigidBody
{
    private Vector3 _stepStartPosition;
    private Quaternion _stepStartRotation = Quaternion.Identity;
    private Vector3 _stepEndPosition;
    private Quaternion _stepEndRotation = Quaternion.Identity;
    private bool _stepRecorded;
    private bool _startRecorded;
    private int _stepEndVersion;

    internal void RecordStepStart()
    {
        Transform t = Transform;
        _stepStartPosition = t.Position;
        _stepStartRotation = t.Rotation;
        _startRecorded = true;
    }

    internal void RecordStepEnd()
    {
        Transform t = Transform;
        _stepEndPosition = t.Position;
        _stepEndRotation = t.Rotation;
        _stepEndVersion = t.Version;
        _stepRecorded = _startRecorded;
    }

    /// <summary>
    /// The world pose to draw the body at, <paramref name="fraction"/> (the clock's
    /// <see cref="Clock.StepFraction"/>) of the way through the last step; false when the body should be
    /// drawn where it is: no step has moved it yet, or something else has moved it since.
    /// </summary>
    public bool TryGetDrawPose(float fraction, out Vector3 position, out Quaternion rotation)
    {
        if (!_stepRecorded || OwnerOrNull == null || Transform.Version != _stepEndVersion)
        {
            position = default;
            rotation = default;
            return false;
        }
        float f = Math.Clamp(fraction, 0f, 1f);
        position = Vector3.Lerp(_stepStartPosition, _stepEndPosition, f);
        rotation = Quaternion.Slerp(_stepStartRotation, _stepEndRotation, f);
        return true;
    }
}

using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;

namespace LimoStrike.Game.Player;

/// <summary>
/// The robot on foot is far too heavy to swim: walking into "water" takes its controls away, it goes under, and
/// the level's events end the level as game over. Riding (the robot's colliders are off) it never touches water.
/// </summary>
public sealed class RobotWater : Behaviour
{
    /// <summary>How deep the robot sinks, metres a second.</summary>
    public const float SinkRate = 1.4f;

    private bool _sinking;

    public bool Sinking => _sinking;

    public override void OnTriggerEntered(Collider other)
    {
        if (_sinking || other.SceneObject.Tag != PlayerHealth.WaterTag)
        {
            return;
        }
        LevelEvents? events = Runtime.Find("MainCamera")?.GetComponent<LevelEvents>();
        if (events == null)
        {
            return;
        }
        _sinking = true;
        GetComponent<PlayerController>()?.EnableJoyStick(false);
        if (GetComponent<Animator>() is Animator animator)
        {
            animator.SetInteger("currentAnimation", 7);
        }
        events.PlayerSank();
    }

    public override void OnFrameStep()
    {
        if (!_sinking)
        {
            return;
        }
        // The controller would land the robot back on the ground under the water; the body goes down instead.
        if (SceneObject.FindChild("mesh") is SceneObject mesh)
        {
            Vector3 p = mesh.Transform.LocalPosition;
            mesh.Transform.LocalPosition = new Vector3(p.X, MathF.Max(-2.4f, p.Y - SinkRate * Time.DeltaTime), p.Z);
        }
    }
}

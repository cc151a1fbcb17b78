using System.Numerics;
using LimoStrike.Engine;
using Timer = LimoStrike.Game.Level.Timer;

namespace LimoStrike.Game.Vehicles;

/// <summary>Puts traffic into a scene: the wave timer and factory, and the triggers that sweep passed cars away.</summary>
public static class TrafficScene
{
    /// <summary>
    /// An object "Traffic" with a <see cref="Timer"/> of <paramref name="firstWave"/> seconds and a
    /// <see cref="CarHandler"/> placing cars ahead of <paramref name="player"/>, starting after wave
    /// <paramref name="startWave"/> (0 for wave 1 first).
    /// </summary>
    public static CarHandler Build(SceneContent content, SceneObject player, int startWave, float firstWave)
    {
        var traffic = content.Add(new SceneObject("Traffic"));
        Timer timer = traffic.AddComponent(new Timer { time = firstWave });
        return traffic.AddComponent(new CarHandler { _gtimer = timer, _player = player, currentState = startWave });
    }

    /// <summary>A box trigger that switches off every traffic car that enters it.</summary>
    public static SceneObject Sweeper(SceneContent content, string name, Vector3 center, Vector3 size)
    {
        var sweeper = content.Add(new SceneObject(name));
        sweeper.Transform.LocalPosition = center;
        sweeper.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        sweeper.AddComponent<DestroyCrossedVehicles>();
        return sweeper;
    }
}

/// <summary>Keeps its object a fixed distance behind a target along z, so a sweeping trigger follows the player.</summary>
public sealed class SweepBehind : Behaviour
{
    public Transform? target;

    /// <summary>How far behind the target (toward -z) the object stays.</summary>
    public float distance = 25f;

    public override void OnStarted() => Follow();

    public override void OnFrameStep() => Follow();

    private void Follow()
    {
        if (target == null || target.Owner.IsDestroyed)
        {
            return;
        }
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, target.Position.Z - distance);
    }
}

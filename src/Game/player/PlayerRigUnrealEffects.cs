using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Player;

/// <summary>
/// The unreal effect objects of levels 4 to 10: glowing shards tagged "CreateUnrealEffect" on the robot's way.
/// Each has a solid collider (not a trigger) so the robot's controller runs into it.
/// </summary>
public static class PlayerRigUnrealEffects
{
    public const int FirstLevel = 4;
    public const int LastLevel = 10;

    // Offsets from the robot's start, in its facing: one close ahead to the right, one further to the left.
    private static readonly Vector3[] Offsets = { new(7f, 0, 16f), new(-9f, 0, 28f) };

    public static void Build(SceneContent content, int level, LevelData data)
    {
        if (level < FirstLevel || level > LastLevel)
        {
            return;
        }
        Quaternion facing = MathUtil.Euler(0, data.PlayerYaw, 0);
        var start = new Vector3(data.PlayerPosition.X, 0, data.PlayerPosition.Y);
        for (int i = 0; i < Offsets.Length; i++)
        {
            var shard = new SceneObject("UnrealEffect" + (i + 1), PlayerController.UnrealEffectTag);
            ModelKit.Part(shard, "Glow", ShapeKind.Sphere, new Vector3(1.6f, 1.6f, 1.6f), new Vector3(0, 1.1f, 0), new Color(190, 90, 255, 170), unlit: true);
            ModelKit.Part(shard, "Crystal", ShapeKind.Cone, new Vector3(0.7f, 2.2f, 0.7f), new Vector3(0, 1.1f, 0), new Color(120, 240, 255), unlit: true);
            ModelKit.Part(shard, "Base", ShapeKind.Cylinder, new Vector3(1.4f, 0.2f, 1.4f), new Vector3(0, 0.1f, 0), new Color(50, 40, 70));
            shard.AddComponent(new SphereCollider { Radius = 0.9f, Center = new Vector3(0, 1.0f, 0) });
            shard.Transform.LocalPosition = start + Vector3.Transform(Offsets[i], facing);
            content.Add(shard);
        }
    }
}

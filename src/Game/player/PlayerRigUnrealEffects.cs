using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Player;

/// <summary>
/// The unreal effect objects a level file places: glowing shards tagged "CreateUnrealEffect". Each has a solid
/// collider (not a trigger) so the robot's controller runs into it. They stagger the robot only in the levels
/// the robot's own rule names (4 to 10); elsewhere they are just in the way.
/// </summary>
public static class PlayerRigUnrealEffects
{
    public static void Build(SceneContent content, LevelData data)
    {
        for (int i = 0; i < data.UnrealEffects.Count; i++)
        {
            var shard = new SceneObject("UnrealEffect" + (i + 1), PlayerController.UnrealEffectTag);
            ModelKit.Part(shard, "Glow", ShapeKind.Sphere, new Vector3(1.6f, 1.6f, 1.6f), new Vector3(0, 1.1f, 0), new Color(190, 90, 255, 170), unlit: true);
            ModelKit.Part(shard, "Crystal", ShapeKind.Cone, new Vector3(0.7f, 2.2f, 0.7f), new Vector3(0, 1.1f, 0), new Color(120, 240, 255), unlit: true);
            ModelKit.Part(shard, "Base", ShapeKind.Cylinder, new Vector3(1.4f, 0.2f, 1.4f), new Vector3(0, 0.1f, 0), new Color(50, 40, 70));
            shard.AddComponent(new SphereCollider { Radius = 0.9f, Center = new Vector3(0, 1.0f, 0) });
            Vector2 at = data.UnrealEffects[i];
            shard.Transform.LocalPosition = new Vector3(at.X, 0, at.Y);
            content.Add(shard);
        }
    }
}

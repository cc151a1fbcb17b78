using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;

namespace LimoStrike.Game.Endless;

/// <summary>
/// The resource "ENV FLYING CAR new": one 499 m stretch of the sky lane with its obstacles, near-miss zones
/// and the two triggers that keep the run going. Near its start, first "DestroyENV" (removes the stretch
/// behind) and then "CreateENV" (lays the stretch ahead), so the two alternate as the car flies through and
/// only the stretch it is in and the one ahead, or the one just left behind, stand at any time.
/// See also: the chunks are laid and removed by the crash rules' triggers in enemies/CollisionHanlerTestcript.cs.
/// </summary>
public static class EnvironmentChunk
{
    /// <summary>Where along the stretch its two triggers stand, from its start.</summary>
    public const float DestroyTriggerZ = 20f;
    public const float CreateTriggerZ = 40f;

    private const float TriggerDepth = 8f;

    /// <summary>Registers the chunk template; each chunk laid out is the next stretch of one seeded sequence.</summary>
    public static void Register(Runtime runtime, Func<int> nextSeed)
    {
        runtime.Resources.RegisterTemplate(CollisionHanlerTestcript.ChunkResource, () => Build(nextSeed()));
    }

    public static SceneObject Build(int seed)
    {
        var chunk = new SceneObject(CollisionHanlerTestcript.ChunkResource);
        (SceneObject route, _) = SkyRoute.Build(CollisionHanlerTestcript.ChunkLength, seed);
        chunk.AddChild(route);
        chunk.AddChild(Trigger("DestroyTrigger", CollisionHanlerTestcript.DestroyTag, DestroyTriggerZ));
        chunk.AddChild(Trigger("CreateTrigger", CollisionHanlerTestcript.CreateTag, CreateTriggerZ));
        return chunk;
    }

    // Across the whole lane and deeper than the car flies in a physics step, so it cannot be skipped.
    private static SceneObject Trigger(string name, string tag, float z)
    {
        var trigger = new SceneObject(name, tag);
        trigger.Transform.LocalPosition = new Vector3(0f, 0f, z);
        float width = SkyRoute.LaneHalfWidth * 2f + 8f;
        trigger.AddComponent(new BoxCollider { Size = new Vector3(width, SkyRoute.FenceHeight + 6f, TriggerDepth), IsTrigger = true });
        return trigger;
    }
}

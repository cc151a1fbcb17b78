using System.Numerics;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Enemies;

/// <summary>
/// Every shipped level's patrols really drive their loops: a car takes the next waypoint 5 m before the one it
/// heads for, so a loop barely larger than that has the car circle on the spot instead of patrolling.
/// </summary>
[Trait("Category", "Slow")]
public sealed class PatrolLoopsTests
{
    public static TheoryData<int> AllLevels => TestGame.AllLevels;

    private static float Width(IEnumerable<float> values) => values.Max() - values.Min();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_patrol_drives_the_length_and_breadth_of_its_loop(int level)
    {
        LevelData data = LevelFile.Load(LevelFile.PathOf(level));
        float switchDistance = new NavMeshMovement().targetSwitchDistance;
        using var game = new TestGame();
        game.Load(LevelNumbers.SceneNameOf(level));
        game.Setup.btn_Play();
        // A lap at patrol speed, and some more for the corners and the start.
        float longest = data.Enemies.Max(en => en.Patrol.Select((p, i) => Vector2.Distance(p, en.Patrol[(i + 1) % en.Patrol.Count])).Sum());
        int frames = (int)((longest / EnemyCars.PatrolSpeed * 1.3f + 6f) / TestGame.Frame);
        var seen = new List<Vector2>[data.Enemies.Count];
        for (int e = 0; e < seen.Length; e++)
        {
            seen[e] = new List<Vector2>();
        }
        for (int f = 0; f < frames; f++)
        {
            game.Tick();
            if (f % 10 != 0)
            {
                continue;
            }
            for (int e = 0; e < seen.Length; e++)
            {
                Vector3 at = game.Object("EnemyCar" + (e + 1)).Transform.Position;
                seen[e].Add(new Vector2(at.X, at.Z));
            }
        }

        for (int e = 0; e < seen.Length; e++)
        {
            IReadOnlyList<Vector2> loop = data.Enemies[e].Patrol;
            float loopX = Width(loop.Select(p => p.X));
            float loopZ = Width(loop.Select(p => p.Y));
            float droveX = Width(seen[e].Select(p => p.X));
            float droveZ = Width(seen[e].Select(p => p.Y));
            // A loop only a couple of switch distances across has the car circle a few metres wide instead.
            Assert.True(MathF.Max(loopX, loopZ) >= 4f * switchDistance, $"level {level} enemy {e + 1}: a {loopX:0.#} x {loopZ:0.#} m loop is too small to patrol");
            // The car cuts each end by at most the switch distance; the rest of the loop is driven.
            Assert.True(droveX >= loopX - 2f * switchDistance && droveZ >= loopZ - 2f * switchDistance,
                $"level {level} enemy {e + 1}: drove {droveX:0.#} x {droveZ:0.#} m of a {loopX:0.#} x {loopZ:0.#} m loop");
        }
    }
}

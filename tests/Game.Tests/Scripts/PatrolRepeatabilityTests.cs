using System.Text.Json;

namespace LimoStrike.Game.Tests.Scripts;

/// <summary>
/// The same script on the busiest level, run twice, gives the same dumps: the twelve patrols find their
/// paths on the same frames and every object stands where it stood in the first run.
/// </summary>
public sealed class PatrolRepeatabilityTests
{
    [Fact]
    public void Level_script_run_twice_gives_frame_identical_dumps()
    {
        List<string> first = Run();
        List<string> second = Run();

        Assert.Equal(6, first.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i], second[i]);
        }
        // The patrols really moved between the first dump and the last, so the comparison means something.
        JsonElement start = Position(first[0], "EnemyCar7");
        JsonElement end = Position(first[^1], "EnemyCar7");
        Assert.True(Math.Abs(end[0].GetDouble() - start[0].GetDouble()) > 10, "EnemyCar7 did not patrol");
        Assert.DoesNotContain(first, d => d.Contains("\"Exception", StringComparison.Ordinal));
    }

    private static List<string> Run()
    {
        // A level fetches its cross-promotion icons while it plays: each frame waits for their answers, as any
        // scripted run that is to repeat frame for frame does.
        using var game = new TestGame(settings: new Dictionary<string, string> { [LimoStrike.Engine.WebRequest.LockstepSetting] = "true" });
        return game.RunScript("level25", "tests/scripts/level25-patrols.txt");
    }

    private static JsonElement Position(string dump, string path) =>
        JsonDocument.Parse(dump).RootElement.GetProperty("objects").EnumerateArray()
            .First(o => o.GetProperty("path").GetString() == path).GetProperty("position").Clone();
}

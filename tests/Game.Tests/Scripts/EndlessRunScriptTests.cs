/*
 * Plays the endless run from a script and reads the single dump it leaves after the crash. The
 * checks work back from that final state: time stopped, dialogue up, one fence hidden and a best
 * distance both stored and shown.
 */
using System.Text.Json;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Scripts;

/// <summary>Runs tests/scripts/endless-run-fence.txt as --headless --scene "GamePlayFinal 2" --script does.</summary>
public sealed class EndlessRunScriptTests
{
    [Fact]
    public void A_minute_of_dodging_with_the_keys_then_a_fence_ends_on_the_game_over_dialogue()
    {
        using var game = new TestGame();
        List<string> lines = game.RunScript(SceneCatalogue.EndlessRun, "tests/scripts/endless-run-fence.txt");

        // A script that wrote no dump, or more than one, fails here before any value is read.
        JsonElement dump = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.True(dump.GetProperty("time").GetDouble() >= 60, "the run ended before a minute of flying");
        Assert.Equal(0, dump.GetProperty("timeScale").GetDouble());
        List<JsonElement> objects = dump.GetProperty("objects").EnumerateArray().ToList();
        Assert.True(objects.Single(o => o.GetProperty("path").GetString() == "Canvas/GameOverDialogue").GetProperty("active").GetBoolean());
        // The run ended on a fence, which the crash hid; no floating block was touched.
        Assert.Single(objects, o => o.GetProperty("tag").GetString() == "Fence" && !o.GetProperty("active").GetBoolean());
        Assert.DoesNotContain(objects, o => o.GetProperty("tag").GetString() == "GameOver" && !o.GetProperty("active").GetBoolean());
        int best = dump.GetProperty("prefs").GetProperty(PrefKeys.BestFlightDistance).GetInt32();
        Assert.True(best > 1500, $"best distance {best} m");
        // The text is rebuilt from the stored preference, so a stored 1600 must appear as "1600 m
        // -  a new best!". The game starts with an empty in-memory store, so there is no earlier
        // best to beat.
        Assert.Contains(dump.GetProperty("texts").EnumerateObject(), t => t.Value.GetString() == $"{best} m  -  a new best!");
    }
}

using System.Text.Json;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Scripts;

/// <summary>Runs tests/scripts/level1-timeup.txt through the automation runner, as --headless --scene level1 --script does.</summary>
public sealed class Level1TimeUpScriptTests
{
    private static List<JsonElement> Run(TestGame game, string script) =>
        game.RunScript("level1", script).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    private static string Text(JsonElement dump, string path) =>
        dump.GetProperty("texts").TryGetProperty(path, out JsonElement t) ? t.GetString()! : "";

    private static List<string> Calls(JsonElement dump, string kind) =>
        dump.GetProperty("calls").EnumerateArray()
            .Where(c => c.GetProperty("kind").GetString() == kind)
            .Select(c => c.GetProperty("op").GetString() + "(" + string.Join(",", c.GetProperty("args").EnumerateArray().Select(a => a.ToString())) + ")")
            .ToList();

    private static List<string> Log(JsonElement dump) => dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();

    [Fact]
    public void Briefing_countdown_pause_resume_and_time_up()
    {
        using var game = new TestGame();

        List<JsonElement> d = Run(game, "tests/scripts/level1-timeup.txt");

        Assert.Equal(5, d.Count);
        // The briefing, with the countdown standing still.
        Assert.Equal("MISSION 1  -  LEVEL 1", Text(d[0], "Canvas/MissionStatement/Box/Title"));
        Assert.Equal("", Text(d[0], "Canvas/InPlay/TopBar/TimeText"));
        Assert.Equal(1, d[0].GetProperty("timeScale").GetDouble());
        // Two seconds of play.
        Assert.Equal("1:58", Text(d[1], "Canvas/InPlay/TopBar/TimeText"));
        Assert.Equal("", Text(d[1], "Canvas/MissionStatement/Box/Title"));
        // Paused: frozen, with the interstitial of placement 3 and the banner of placement 1.
        Assert.Equal(0, d[2].GetProperty("timeScale").GetDouble());
        Assert.Equal("PAUSED", Text(d[2], "Canvas/PauseDialogue/Box/Title"));
        Assert.Equal(new[] { "showInterstitial(3)", "showBanner(1)" }, Calls(d[2], "ads"));
        // Resumed: the countdown picks up where it stood.
        Assert.Equal(1, d[3].GetProperty("timeScale").GetDouble());
        Assert.Contains("Resume", Log(d[3]));
        Assert.Equal("1:57", Text(d[3], "Canvas/InPlay/TopBar/TimeText"));
        // Time is up: the dialogue, the failure sound, nothing paid.
        // The level's own line comes first; the dialogue's ad panel and cross-promotion widget then log theirs.
        Assert.Equal("Time is Up", Log(d[4]).First());
        Assert.Equal("TIME UP", Text(d[4], "Canvas/TimeUpDialogue/Box/Title"));
        Assert.Equal(0, d[4].GetProperty("timeScale").GetDouble());
        // The last ten seconds tick, then the failure sound.
        Assert.Equal(Enumerable.Repeat("play(tick)", 10).Append("play(levelFailed)"), Calls(d[4], "sound"));
        Assert.False(d[4].GetProperty("prefs").TryGetProperty(PrefKeys.CashPref, out _));
        Assert.False(d[4].GetProperty("statics").GetProperty("GameSetup.adShow").GetBoolean());
    }
}

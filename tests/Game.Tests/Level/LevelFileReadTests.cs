/*
 * Puts something unsuitable at a level file's path, such as an oversized list, a pipe, a device
 * link or nothing at all, and checks that the level scene shows the exact reason instead of
 * hanging or building a game. Pairs and Level write the oversized JSON, and each case builds the
 * scene from the path through LevelScenes.BuildFromFile. A last test shows that a link to a proper
 * level file still loads.
 */
using System.Text;
using LimoStrike.Engine;
using LimoStrike.Game.Level;

namespace LimoStrike.Game.Tests.Level;

/// <summary>What is at a level file's path: the probe's huge lists, pipes and device links, each refused on screen.</summary>
public sealed class LevelFileReadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own folder, and Dispose removes it
    /// with whatever file, pipe or link was put there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("level-file-read").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes the pairs without the outer brackets: Pairs(2) gives \"[0,10],[1,10]\". The remainder
    /// keeps x at 0 to 89, inside the city, so the count or size is what gets refused.
    /// </summary>
    private static string Pairs(int count)
    {
        var text = new StringBuilder(count * 8);
        for (int i = 0; i < count; i++)
        {
            text.Append(i == 0 ? "[" : ",[").Append(i % 90).Append(",10]");
        }
        return text.ToString();
    }

    /// <summary>
    /// The extra text lands inside the root object right after the enemies, so it must start with
    /// its own comma.
    /// </summary>
    private static string Level(string enemyPatrol, string extra = "") =>
        "{\"maxTime\":60,\"briefing\":\"x\",\"player\":{\"x\":0,\"z\":-30},\"scenery\":{\"seed\":1},"
        + $"\"enemies\":[{{\"x\":10,\"z\":10,\"patrol\":[{enemyPatrol}]}}]{extra}}}";

    // Each is made at the path of level3.json; the level scene must show why it is unavailable, and quickly.
    [Theory]
    [InlineData("route of 100,000 destinations", "level file 'level3.json' route.destinations holds 100000 pairs; a route holds at most 32")]
    [InlineData("patrol of 1,000,000 points", "level file 'level3.json' holds 7888994 bytes, over the 2097152 allowed")]
    [InlineData("fifo", "level file 'level3.json' is empty or not a regular file (a pipe or a device)")]
    [InlineData("link to the zero device", "level file 'level3.json' is empty or not a regular file (a pipe or a device)")]
    [InlineData("link to the random device", "level file 'level3.json' is empty or not a regular file (a pipe or a device)")]
    [InlineData("empty", "level file 'level3.json' is empty or not a regular file (a pipe or a device)")]
    [InlineData("broken link", "level file 'level3.json' is a link to nothing")]
    public void A_level_file_that_is_too_big_or_no_file_is_refused_on_the_unavailable_screen(string what, string shown)
    {
        string path = Path.Combine(_dir, "level3.json");
        switch (what)
        {
            case "route of 100,000 destinations":
                // About 0.8 MB, under the byte limit, so this one is read and parsed, and falls to
                // the limit on destinations.
                File.WriteAllText(path, Level("[10,10],[20,10]", $",\"route\":{{\"destinations\":[{Pairs(100_000)}],\"maxReachCount\":1}}"));
                break;
            case "patrol of 1,000,000 points":
                // Of the million pairs, 111,120 have a one-digit x and take 7 characters with
                // their comma, the others 8; less the first comma and plus 115 around them, that
                // is the 7888994 bytes expected. Changing Pairs or Level changes this number.
                File.WriteAllText(path, Level(Pairs(1_000_000)));
                break;
            case "fifo":
                // Opening a pipe for reading normally waits for a writer, and none ever comes
                // here.
                PipesAndDevices.MakeFifo(path);
                break;
            case "link to the zero device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to the random device":
                File.CreateSymbolicLink(path, "/dev/random");
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "broken link":
                File.CreateSymbolicLink(path, Path.Combine(_dir, "gone.json"));
                break;
        }

        // The load runs inside Bounded because a plain read of the pipe or of an endless device
        // would not come back by itself.
        PipesAndDevices.Bounded(() =>
        {
            using var game = new TestGame(scenes: new Dictionary<string, Action<SceneContent>>
            {
                ["level3"] = content => LevelScenes.BuildFromFile(content, 3, path),
            });

            game.Load("level3");

            Assert.True(game.Shown("LevelUnavailable"));
            Assert.Equal(shown, game.Object("Canvas/LevelUnavailable/Reason").GetComponent<Text>()!.Value);
            // No GameSetup in the scene means that no playable level was built behind the message.
            Assert.Null(game.Runtime.Scenes.FindComponent<GameSetup>());
        });
    }

    [Fact]
    public void A_link_to_a_level_file_is_followed()
    {
        string path = Path.Combine(_dir, "level3.json");
        File.CreateSymbolicLink(path, LevelFile.PathOf(3));

        using var game = new TestGame(scenes: new Dictionary<string, Action<SceneContent>>
        {
            ["level3"] = content => LevelScenes.BuildFromFile(content, 3, path),
        });
        game.Load("level3");

        // The pattern is false both when the object is absent and when it is inactive, so either
        // counts as not shown.
        Assert.False(game.Runtime.Find("LevelUnavailable") is { ActiveInHierarchy: true });
        // The time limit is compared with a direct load of the link's target, which proves that
        // its content was read.
        Assert.Equal(LevelFile.Load(LevelFile.PathOf(3)).MaxTime, game.Setup.maxTime);
    }
}

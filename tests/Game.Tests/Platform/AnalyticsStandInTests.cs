/*
 * Checks that analytics keeps working when its events cannot be written to disk. The test blocks
 * the event store before the SDK starts, then initialises it and logs a screen. It passes if
 * nothing throws, the calls are still recorded and the runtime's log reports the write failure.
 */
using LimoStrike.Game.Ads;
using LimoStrike.Game.Platform;
namespace LimoStrike.Game.Tests.Platform;

public sealed class AnalyticsStandInTests
{
    public static TheoryData<string> Blockers => new() { "folder", "file" };

    // The consent dialog's Yes button starts the analytics SDK, and screens record events through the facade:
    // neither may throw because the events cannot reach the disk.
    [Theory]
    [MemberData(nameof(Blockers))]
    public void An_unwritable_event_store_costs_only_the_line_on_disk(string blocked)
    {
        using var game = new TestGame();
        string folder = Path.Combine(game.DataDirectory, AnalyticsEventFile.FolderName);
        if (blocked == "folder")
        {
            // A plain file now occupies the folder's path, so the directory cannot be created.
            File.WriteAllText(folder, "");
        }
        else
        {
            // Here the folder exists, but directories occupy both event file names, so neither can
            // be opened as a file.
            Directory.CreateDirectory(Path.Combine(folder, AnalyticsSdk.FileName));
            Directory.CreateDirectory(Path.Combine(folder, EngineAnalytics.FileName));
        }

        AnalyticsSdk.Of(game.Runtime).Initialise();
        ZorbelUtills.logScreen("Menu");

        // One logScreen call reaches both services, the SDK as a design event and the engine
        // analytics as a custom event, in this order.
        Assert.Equal(
            new[] { "analytics.initialise()", "analytics.designEvent(Menu, 1)", "analytics.customEvent(Menu)" },
            game.Calls("analytics"));
        IReadOnlyList<string> lines = game.Runtime.Log.Lines;
        Assert.Contains(lines, l => l.StartsWith("Analytics events cannot be written to ", StringComparison.Ordinal));
        Assert.Contains("Analytics SDK event recorded: Menu", lines);
        Assert.Contains("Engine analytics event recorded: Menu", lines);
        Assert.DoesNotContain(lines, l => l.EndsWith(":IN LOG SCREEN:", StringComparison.Ordinal));
    }
}

using Xunit.Abstractions;

namespace LimoStrike.Engine.Tests.Storage;

/// <summary>Writers in other processes: killed mid-run, and two running at once on one file.</summary>
[Trait("Category", "Slow")]
public sealed class PreferenceCrashTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Writer_killed_at_random_moments_loses_no_returned_write()
    {
        const int kills = 20;
        // Enough keys that most writes of a run stay unoverwritten and are each checked; later runs update them.
        const int keys = 1000;
        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        using var dir = new TempDirectory();
        var expected = new Dictionary<string, long>();
        long reportedWrites = 0;
        int killsWhileWriting = 0;
        int inFlightLanded = 0;
        long valuesChecked = 0;

        for (int run = 0; run < kills; run++)
        {
            long first = run * 10_000_000L; // every value names its run and its place in it
            using var child = new StressChild(dir.Path, first, keys);
            if (run % 4 == 3)
            {
                // Counted from launch: these kills may land while the store is still being opened.
                await Task.Delay(random.Next(0, 700));
            }
            else
            {
                // Counted from the first reported write, however slowly the machine starts processes.
                await child.FirstWrite.WaitAsync(TimeSpan.FromSeconds(60));
                await Task.Delay(random.Next(0, 300));
            }
            child.KillAndWait();
            Assert.True(child.ExitCode == 137, $"exit {child.ExitCode}, not 128 + SIGKILL: {await child.Errors}");

            IReadOnlyList<(string Key, long Value)> reported = child.Reported;
            foreach ((string key, long value) in reported)
            {
                expected[key] = value;
            }
            reportedWrites += reported.Count;
            killsWhileWriting += reported.Count > 0 ? 1 : 0;
            // At most one write can have returned without its report reaching us: the next one.
            long inFlight = reported.Count > 0 ? reported[^1].Value + 1 : first;
            string inFlightKey = "k" + (inFlight % keys);

            var log = new EngineLog(toConsole: false);
            using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, log);
            Assert.Empty(log.Lines); // a kill never makes the file look damaged
            Dictionary<string, int> stored = store.All().ToDictionary(kv => kv.Key, kv => kv.Value);
            foreach ((string key, long value) in expected)
            {
                Assert.True(stored.TryGetValue(key, out int got), $"run {run}: '{key}' = {value} was reported written and is gone");
                bool landed = key == inFlightKey && got == inFlight;
                Assert.True(got == value || landed, $"run {run}: '{key}' reads {got}, last reported write was {value}");
                inFlightLanded += landed ? 1 : 0;
                valuesChecked++;
            }
            foreach ((string key, int value) in stored)
            {
                Assert.True(expected.ContainsKey(key) || (key == inFlightKey && value == inFlight), $"run {run}: '{key}' = {value} was never written");
                expected[key] = value;
            }
        }

        output.WriteLine($"{kills} kills, {killsWhileWriting} during the write loop, {reportedWrites} writes reported, " +
            $"{valuesChecked} key values checked after the kills, {inFlightLanded} unreported in-flight writes found on disk, 0 lost");
        Assert.True(killsWhileWriting >= kills * 3 / 4, $"only {killsWhileWriting} of {kills} kills came after the first write");
    }

    [Fact]
    public async Task Two_processes_writing_one_file_at_once_both_finish_intact()
    {
        const int keys = 40;
        using var dir = new TempDirectory();
        const int writes = 400;
        using var a = new StressChild(dir.Path, 0, keys, writes, "a");
        using var b = new StressChild(dir.Path, 0, keys, writes, "b");
        await Task.WhenAll(Task.Run(a.WaitForExit), Task.Run(b.WaitForExit));

        Assert.True(a.ExitCode == 0, await a.Errors);
        Assert.True(b.ExitCode == 0, await b.Errors);
        Assert.Equal(writes, a.Reported.Count);
        Assert.Equal(writes, b.Reported.Count);
        var log = new EngineLog(toConsole: false);
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(2 * keys, store.All().Count);
        for (int k = 0; k < keys; k++)
        {
            // The last value each writer gave key k: the largest v < writes with v % keys == k.
            int last = (writes - 1) - ((writes - 1 - k) % keys);
            Assert.Equal(last, store.GetInt("a" + k, -1));
            Assert.Equal(last, store.GetInt("b" + k, -1));
        }
    }
}

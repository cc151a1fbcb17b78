using Xunit.Abstractions;

namespace LimoStrike.Engine.Tests.Storage;

/// <summary>Writers in other processes: killed mid-run, and two running at once on one file.</summary>
public sealed class PreferenceCrashTests(ITestOutputHelper output)
{
    private const int Keys = 40;

    [Fact]
    public void WriterKilledAtRandomMomentsLosesNoReturnedWrite()
    {
        const int kills = 20;
        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        using var dir = new TempDirectory();
        var expected = new Dictionary<string, long>();
        long reportedWrites = 0;
        int killsWhileWriting = 0;
        int inFlightLanded = 0;

        for (int run = 0; run < kills; run++)
        {
            long first = run * 10_000_000L; // every value names its run and its place in it
            using var child = new StressChild(dir.Path, first, Keys);
            // The moment counts from launch, so some kills land while the store is still being opened.
            Thread.Sleep(random.Next(0, 700));
            child.KillAndWait();
            Assert.Equal(137, child.ExitCode); // 128 + SIGKILL

            IReadOnlyList<(string Key, long Value)> reported = child.Reported;
            foreach ((string key, long value) in reported)
            {
                expected[key] = value;
            }
            reportedWrites += reported.Count;
            killsWhileWriting += reported.Count > 0 ? 1 : 0;
            // At most one write can have returned without its report reaching us: the next one.
            long inFlight = reported.Count > 0 ? reported[^1].Value + 1 : first;
            string inFlightKey = "k" + (inFlight % Keys);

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
            }
            foreach ((string key, int value) in stored)
            {
                Assert.True(expected.ContainsKey(key) || (key == inFlightKey && value == inFlight), $"run {run}: '{key}' = {value} was never written");
                expected[key] = value;
            }
        }

        output.WriteLine($"{kills} kills, {killsWhileWriting} during the write loop, {reportedWrites} reported writes checked, " +
            $"{inFlightLanded} unreported in-flight writes found on disk, 0 lost");
        Assert.True(killsWhileWriting >= kills / 2, $"only {killsWhileWriting} of {kills} kills came after the first write");
    }

    [Fact]
    public async Task TwoProcessesWritingOneFileAtOnceBothFinishIntact()
    {
        using var dir = new TempDirectory();
        const int writes = 400;
        using var a = new StressChild(dir.Path, 0, Keys, writes, "a");
        using var b = new StressChild(dir.Path, 0, Keys, writes, "b");
        await Task.WhenAll(Task.Run(a.WaitForExit), Task.Run(b.WaitForExit));

        Assert.True(a.ExitCode == 0, await a.Errors);
        Assert.True(b.ExitCode == 0, await b.Errors);
        Assert.Equal(writes, a.Reported.Count);
        Assert.Equal(writes, b.Reported.Count);
        var log = new EngineLog(toConsole: false);
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(2 * Keys, store.All().Count);
        for (int k = 0; k < Keys; k++)
        {
            // The last value each writer gave key k: the largest v < writes with v % Keys == k.
            int last = (writes - 1) - ((writes - 1 - k) % Keys);
            Assert.Equal(last, store.GetInt("a" + k, -1));
            Assert.Equal(last, store.GetInt("b" + k, -1));
        }
    }
}

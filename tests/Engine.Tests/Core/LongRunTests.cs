/*
 * Overfills two bounded logs with five times the number of entries they promise to keep, then
 * checks that old entries are dropped while a regular reader misses nothing. A last test measures
 * that repeated playback stops allocating after a warm-up.
 */
namespace LimoStrike.Engine.Tests.Core;

/// <summary>What the engine keeps in memory for readers stays bounded however long a game runs.</summary>
public sealed class LongRunTests
{
    [Fact]
    public void EngineLog_keeps_only_the_newest_lines_and_readers_keep_their_place_when_it_lets_go()
    {
        var log = new EngineLog();
        // Counts lines since the log began and is not an index into Lines, so it stays valid after
        // old lines are dropped.
        int cursor = 0;
        List<string> read = new();
        for (int i = 0; i < EngineLog.KeptLines * 5; i++)
        {
            log.Write("line " + i);
            // Reads at i = 0, 997, 1994 and so on; the gap must stay within what the log holds or
            // lines would be lost.
            if (i % 997 == 0)
            {
                read.AddRange(log.LinesFrom(cursor));
                cursor = log.Count;
            }
        }
        read.AddRange(log.LinesFrom(cursor));

        Assert.Equal(EngineLog.KeptLines * 5, log.Count);
        // The doubled upper bound leaves room for dropping old lines in batches.
        Assert.InRange(log.Lines.Count, EngineLog.KeptLines, EngineLog.KeptLines * 2);
        Assert.Equal("line " + (EngineLog.KeptLines * 5 - 1), log.Lines[^1]);
        // A reader that kept up saw every line once, in order.
        Assert.Equal(Enumerable.Range(0, EngineLog.KeptLines * 5).Select(i => "line " + i), read);
    }

    [Fact]
    public void CallLog_keeps_only_the_newest_calls_and_a_dump_reads_each_once()
    {
        var calls = new CallLog();
        var dumped = new List<OutsideCall>();
        for (int i = 0; i < CallLog.KeptCalls * 5; i++)
        {
            calls.Record("sound", "play", i);
            if (i % 1009 == 0)
            {
                // The log remembers the reading position itself, so no cursor is passed.
                dumped.AddRange(calls.TakeSinceLastDump());
            }
        }
        dumped.AddRange(calls.TakeSinceLastDump());

        Assert.InRange(calls.All.Count, CallLog.KeptCalls, CallLog.KeptCalls * 2);
        Assert.Equal(Enumerable.Range(0, CallLog.KeptCalls * 5), dumped.Select(c => (int)c.Args[0]!));
    }

    [Fact]
    public void Playing_a_clip_again_and_again_allocates_nothing_once_warm()
    {
        using var world = new TestWorld();
        Runtime runtime = world.Runtime;
        var clip = new AudioClip("step", new float[64]);
        // Runs past twice KeptCalls, so the call log has already grown and dropped entries before
        // measuring starts.
        for (int i = 0; i < CallLog.KeptCalls * 3; i++)
        {
            runtime.Audio.Play(clip);
        }
        // This counter is per thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            runtime.Audio.Play(clip);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the plays were recorded, so zero bytes does not mean Play did nothing.
        Assert.Equal("sound.play(step)", runtime.Calls.All[^1].ToString());
    }
}

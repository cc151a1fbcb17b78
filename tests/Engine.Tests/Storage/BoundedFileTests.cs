/*
 * Checks that reading a file by path ends promptly with either its bytes or a stated reason,
 * whatever sits at that path. The theory builds one kind of entry per case and calls
 * BoundedFile.TryRead directly; the last test goes through WebRequest with file addresses. Pipes
 * and endless devices could block a reader for good, so the waits have a ten-second limit and a
 * regression shows as a failure instead of a stuck run. The set-up uses mkfifo, /dev/zero and
 * /dev/random, so it needs a Unix-like system.
 */
using System.Diagnostics;
using LimoStrike.Engine.Tests.Outside;

namespace LimoStrike.Engine.Tests.Storage;

public sealed class BoundedFileTests
{
    /// <summary>Makes a named pipe; opening it to read would wait for a writer that never comes.</summary>
    internal static void MakeFifo(string path)
    {
        using Process mkfifo = Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        // A failed mkfifo would leave nothing at the path, and the case would then be testing a
        // missing file.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Runs <paramref name="read"/> on a worker and fails, rather than hangs, when it takes more than ten seconds.</summary>
    internal static T Bounded<T>(Func<T> read)
    {
        // The read gets its own thread because a blocked open cannot be interrupted from here.
        // After a timeout that worker is abandoned, not stopped.
        Task<T> task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the read did not finish: it is blocked on the file");
        return task.Result;
    }

    // What sits at the path, made in a fresh folder; null where it is read, else what the refusal says.
    public static TheoryData<string, string?> Cases => new()
    {
        { "regular", null },
        { "link to regular", null },
        { "empty", "is empty or not a regular file (a pipe or a device)" },
        { "fifo", "is empty or not a regular file (a pipe or a device)" },
        { "link to fifo", "is empty or not a regular file (a pipe or a device)" },
        { "link to zero device", "is empty or not a regular file (a pipe or a device)" },
        { "link to random device", "is empty or not a regular file (a pipe or a device)" },
        { "over the bound", "holds 101 bytes, over the 100 allowed" },
        { "link to over the bound", "holds 101 bytes, over the 100 allowed" },
        { "folder", "is a folder" },
        { "link to folder", "is a folder" },
        { "missing", "does not exist" },
        { "broken link", "is a link to nothing" },
        { "link loop", "cannot be read: " },
    };

    /// <summary>
    /// Links are paired with their targets in the cases, because the verdict must depend on what
    /// the link leads to and not on the link itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_regular_file_within_the_bound_is_read(string what, string? refusal)
    {
        using var dir = new TempDirectory();
        string path = dir.File("the-file");
        string regular = dir.File("regular.bin");
        File.WriteAllBytes(regular, [1, 2, 3]);
        string big = dir.File("big.bin");
        // One byte more than the limit of 100 passed to TryRead, so an off-by-one in the bound
        // would show.
        File.WriteAllBytes(big, new byte[101]);
        switch (what)
        {
            case "regular": File.WriteAllBytes(path, [1, 2, 3]); break;
            case "link to regular": File.CreateSymbolicLink(path, regular); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "fifo": MakeFifo(path); break;
            case "link to fifo": MakeFifo(dir.File("pipe")); File.CreateSymbolicLink(path, dir.File("pipe")); break;
            // Reading zeros never reaches an end, so a reader that only waits for end of file
            // would not return.
            case "link to zero device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to random device": File.CreateSymbolicLink(path, "/dev/random"); break;
            case "over the bound": File.Copy(big, path); break;
            case "link to over the bound": File.CreateSymbolicLink(path, big); break;
            case "folder": Directory.CreateDirectory(path); break;
            // The target is the temporary folder that also contains the link, which is enough to
            // have a folder at the other end.
            case "link to folder": Directory.CreateSymbolicLink(path, dir.Path); break;
            case "missing": break;
            case "broken link": File.CreateSymbolicLink(path, dir.File("nothing")); break;
            // The path points to "loop" and "loop" points back, so following the links never
            // arrives at a file. The first link can be made while its target does not exist yet.
            case "link loop": File.CreateSymbolicLink(path, dir.File("loop")); File.CreateSymbolicLink(dir.File("loop"), path); break;
        }

        (bool ok, byte[] bytes, string failure) = Bounded(() => (BoundedFile.TryRead(path, 100, out byte[] b, out string f), b, f));

        Assert.Equal(refusal == null, ok);
        if (refusal == null)
        {
            Assert.Equal(new byte[] { 1, 2, 3 }, bytes);
            Assert.Equal("", failure);
        }
        else
        {
            // Only the start is compared, since the link loop case lists just "cannot be read: "
            // and the rest of that message is left open.
            Assert.StartsWith(refusal, failure);
            // A refusal must hand back an empty array, not null and not part of the file.
            Assert.Empty(bytes);
        }
    }

    /// <summary>
    /// The same refusals seen from a web request: the reason must arrive in Error, prefixed with
    /// the file's path, and the request must still complete.
    /// </summary>
    [Fact]
    public void A_file_address_to_a_pipe_or_a_device_finishes_with_an_error()
    {
        using var game = new TestGame();
        string content = Path.Combine(game.DataDirectory, "content");
        Directory.CreateDirectory(content);
        MakeFifo(Path.Combine(content, "feed.json"));
        File.CreateSymbolicLink(Path.Combine(content, "zero.png"), "/dev/zero");
        game.Runtime.Web.AllowFileRoot(content);

        WebRequest pipe = WebRequest.Get(game.Runtime, new Uri(Path.Combine(content, "feed.json")).AbsoluteUri);
        WebRequest zero = WebRequest.Get(game.Runtime, new Uri(Path.Combine(content, "zero.png")).AbsoluteUri);

        // The second wait only starts once the first request has finished, so the worst case is
        // about twenty seconds.
        Assert.True(pipe.WaitForCompletion(TimeSpan.FromSeconds(10)) && zero.WaitForCompletion(TimeSpan.FromSeconds(10)), "a file request did not finish");
        Assert.Equal($"file '{Path.Combine(content, "feed.json")}' is empty or not a regular file (a pipe or a device)", pipe.Error);
        Assert.Equal($"file '{Path.Combine(content, "zero.png")}' is empty or not a regular file (a pipe or a device)", zero.Error);
        // The refusal has to be an ordinary result. An exception caught and logged along the way
        // would also complete the request, but leaves this line in the log.
        Assert.DoesNotContain(game.Runtime.Log.Lines, l => l.StartsWith("Exception in", StringComparison.Ordinal));
    }
}

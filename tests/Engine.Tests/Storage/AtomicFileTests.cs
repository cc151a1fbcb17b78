/*
 * Runs AtomicFile.TryWrite through a first write, an overwrite and a refusal in one temporary
 * folder, then looks for leftovers from all three.
 */
namespace LimoStrike.Engine.Tests.Storage;

public sealed class AtomicFileTests
{
    [Fact]
    public void A_file_is_written_in_a_new_folder_replaced_whole_and_refused_where_a_folder_stands_leaving_no_temporary_file()
    {
        using var dir = new TempDirectory();
        string path = dir.File("sub/best.bin");
        Assert.True(AtomicFile.TryWrite(path, [1, 2, 3], out string failure), failure);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));

        // One byte over three: an overwrite in place without truncation would leave 2 and 3
        // behind.
        Assert.True(AtomicFile.TryWrite(path, [9], out failure), failure);
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));

        string folder = dir.File("taken");
        Directory.CreateDirectory(folder);
        Assert.False(AtomicFile.TryWrite(folder, [1], out failure));
        Assert.Equal("is a folder", failure);

        Assert.Empty(Directory.GetFiles(dir.Path, "*.part", SearchOption.AllDirectories));
    }
}

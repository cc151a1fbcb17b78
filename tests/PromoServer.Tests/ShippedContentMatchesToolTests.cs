/*
 * Guards the shipped content in two ways: the art tool, run into an empty folder, must produce the
 * same files, and the host's copy helper must bring over as many files as are shipped.
 */
namespace LimoStrike.PromoServer.Tests;

public sealed class ShippedContentMatchesToolTests
{
    [Fact]
    public void Art_tool_writes_the_shipped_feeds_and_lists_and_every_shipped_picture()
    {
        using var content = new TestContent();
        // The tool runs in-process and takes the target folder as its only argument; exit code 0
        // means success.
        Assert.Equal(0, LimoStrike.PromoArt.Program.Main([content.Root]));
        string shipped = PromoServerHost.FindDefaultContentRoot();

        // Paths are made relative and sorted ordinally, so two different roots compare equal
        // whatever order the file system lists them in.
        string[] Files(string root) => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Files(shipped), Files(content.Root));

        // Texts must match to the byte; pictures only by name, as rasterising may differ by a bit across machines.
        foreach (string relative in Files(shipped).Where(f => f.EndsWith(".json") || f.EndsWith(".txt")))
        {
            // Comparing inside Assert.True lets a failure name the file and the remedy.
            Assert.True(File.ReadAllText(Path.Combine(shipped, relative)) == File.ReadAllText(Path.Combine(content.Root, relative)),
                $"{relative} differs from what tools/PromoArt writes; run it again");
        }
    }

    [Fact]
    public void Copy_of_the_shipped_content_holds_every_served_file()
    {
        using var content = new TestContent();

        PromoServerHost.CopyDefaultContentTo(content.Root);

        Assert.True(File.Exists(Path.Combine(content.Root, "houseads", "interstitial.json")));
        Assert.Equal(
            Directory.GetFiles(PromoServerHost.FindDefaultContentRoot(), "*", SearchOption.AllDirectories).Length,
            Directory.GetFiles(content.Root, "*", SearchOption.AllDirectories).Length);
    }
}

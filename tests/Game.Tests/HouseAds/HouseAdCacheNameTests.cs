/*
 * Pins which file names sent by a feed may name a file in the cache folder. Each case runs
 * HouseAdCache.TryBareName once and checks its result, the name it hands back and its reason
 * together; a null expectation means the name is refused. One leading slash is dropped, so
 * "/exit_skybarge.jpg" passes while "//a.jpg" does not.
 */
using LimoStrike.Game.HouseAds;

namespace LimoStrike.Game.Tests.HouseAds;

public sealed class HouseAdCacheNameTests
{
    // What the maker's feeds send is kept; anything that could name another folder, a device or a stream is not.
    [Theory]
    [InlineData("/exit_skybarge.jpg", "exit_skybarge.jpg")]
    [InlineData("icon 2.png", "icon 2.png")]
    [InlineData("7", "7")]
    [InlineData("a..b.jpg", "a..b.jpg")]
    [InlineData("", null)]
    [InlineData("/", null)]
    [InlineData("//a.jpg", null)]
    [InlineData("../a.jpg", null)]
    [InlineData("/../a.jpg", null)]
    [InlineData("..", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("sub/a.jpg", null)]
    [InlineData("sub\\a.jpg", null)]
    [InlineData("C:\\a.jpg", null)]
    [InlineData("C:a.jpg", null)]
    [InlineData("a.jpg:stream", null)]
    [InlineData(".hidden", null)]
    [InlineData("a.jpg.", null)]
    [InlineData("a.jpg ", null)]
    [InlineData("a\u0000.jpg", null)]
    [InlineData("a\n.jpg", null)]
    [InlineData("CON", null)]
    [InlineData("nul.jpg", null)]
    [InlineData("/Aux.tar.gz", null)]
    [InlineData("prn .png", null)]
    [InlineData("com1.jpg", null)]
    [InlineData("LPT9", null)]
    [InlineData("com\u00B2.png", null)]
    [InlineData("conout$.jpg", null)]
    [InlineData("console.jpg", "console.jpg")]
    [InlineData("com10.jpg", "com10.jpg")]
    [InlineData("lpt.png", "lpt.png")]
    [InlineData("icon-nul.jpg", "icon-nul.jpg")]
    public void Only_a_bare_file_name_names_a_cache_file(string filename, string? expected)
    {
        bool ok = HouseAdCache.TryBareName(filename, out string name, out string reason);

        Assert.Equal(expected != null, ok);
        // A refused name comes back as empty text, not null, and only a refusal carries a reason:
        // "/Aux.tar.gz" gives false, "" and some text, while "7" gives true, "7" and no text.
        Assert.Equal(expected ?? "", name);
        Assert.Equal(ok, reason.Length == 0);
    }

    [Fact]
    public void A_name_longer_than_the_limit_is_refused()
    {
        // The limit is inclusive: a name of exactly MaxNameLength characters passes and one more
        // is refused for its length.
        Assert.True(HouseAdCache.TryBareName(new string('a', HouseAdCache.MaxNameLength), out _, out _));
        Assert.False(HouseAdCache.TryBareName(new string('a', HouseAdCache.MaxNameLength + 1), out _, out string reason));
        Assert.Contains("longer", reason);
    }
}

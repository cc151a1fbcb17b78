/*
 * An absolute XDG data path is used as it is, while null, empty or relative values fall back to
 * .local/share under the home folder; LimoStrike is appended either way.
 */
namespace LimoStrike.Engine.Tests.Outside;

public sealed class DataPathsTests
{
    [Theory]
    [InlineData("/srv/data", "/srv/data/LimoStrike")]
    [InlineData(null, "/home/ann/.local/share/LimoStrike")]
    [InlineData("", "/home/ann/.local/share/LimoStrike")]
    [InlineData("relative/data", "/home/ann/.local/share/LimoStrike")] // XDG: a relative value is ignored
    public void Data_home_follows_the_XDG_rule(string? xdgDataHome, string expected)
    {
        Assert.Equal(expected, DataPaths.ForXdg(xdgDataHome, "/home/ann"));
    }

}

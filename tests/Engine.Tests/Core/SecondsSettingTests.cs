/*
 * Checks how a setting given as text becomes a number of seconds. A value in range is used
 * silently; a bad one gives the default and a line in the log. The time-out tests go through a
 * whole Runtime and its web client, while the last test calls Settings.GetSeconds directly with a
 * log of its own.
 */
using LimoStrike.Engine.Tests.Storage;

namespace LimoStrike.Engine.Tests.Core;

public sealed class SecondsSettingTests
{
    private static Runtime WithTimeout(TempDirectory dir, string value) => new(new RuntimeOptions
    {
        DataDirectory = dir.Path,
        LogToConsole = false,
        LogToFile = false,
        Settings = new Settings(new Dictionary<string, string> { [WebClient.TimeoutSetting] = value }),
    });

    // A time-out that cannot be a span of time, or one that would make a request wait for ever, falls back to the default.
    [Theory]
    [InlineData("1e30")]
    [InlineData("1e39")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("NaN")]
    [InlineData("-1")]
    [InlineData("0")]
    [InlineData("0.05")]
    [InlineData("600.5")]
    [InlineData("soon")]
    [InlineData("")]
    public void An_out_of_range_time_out_is_refused_in_the_log_and_the_default_used(string value)
    {
        // Usings are disposed in reverse order, so the runtime shuts down before its folder is
        // removed.
        using var dir = new TempDirectory();
        using Runtime runtime = WithTimeout(dir, value);

        // 1e30 fits a float but not a TimeSpan, 1e39 exceeds even the float maximum of about
        // 3.4e38, and 0.05 and 600.5 lie just outside the range.
        Assert.Equal(TimeSpan.FromSeconds(WebClient.DefaultTimeoutSeconds), runtime.Web.Timeout);
        // The text spells out 30, so a change to DefaultTimeoutSeconds has to be made here too.
        Assert.Contains($"Setting 'web.timeoutSeconds' refused: '{value}' is not a number of seconds from 0.1 to 600; the default 30 is used", runtime.Log.Lines);
    }

    [Theory]
    [InlineData("0.1", 0.1)]
    [InlineData("2.5", 2.5)]
    [InlineData("600", 600)]
    [InlineData("6e2", 600)]
    public void A_time_out_in_range_is_taken_without_a_word(string value, double seconds)
    {
        using var dir = new TempDirectory();
        using Runtime runtime = WithTimeout(dir, value);

        // Both ends, 0.1 and 600, belong to the range, and 6e2 shows that exponents are read.
        Assert.Equal(seconds, runtime.Web.Timeout.TotalSeconds, 3);
        Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("Setting ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_value_is_logged_once_however_often_it_is_read()
    {
        var settings = new Settings(new Dictionary<string, string> { ["houseads.timeoutSeconds"] = "1e30" });
        var log = new EngineLog();

        for (int i = 0; i < 3; i++)
        {
            // Three reads return the default but log once; the new bad value set below is logged
            // afresh, giving two lines in all.
            Assert.Equal(15f, settings.GetSeconds("houseads.timeoutSeconds", 15f, 0.1f, 600f, log));
        }
        settings.Set("houseads.timeoutSeconds", "-3");
        Assert.Equal(15f, settings.GetSeconds("houseads.timeoutSeconds", 15f, 0.1f, 600f, log));

        Assert.Equal(new[]
        {
            "Setting 'houseads.timeoutSeconds' refused: '1e30' is not a number of seconds from 0.1 to 600; the default 15 is used",
            "Setting 'houseads.timeoutSeconds' refused: '-3' is not a number of seconds from 0.1 to 600; the default 15 is used",
        }, log.Lines);
        // A key that is not set is no fault.
        Assert.Equal(2f, settings.GetSeconds("web.timeoutSeconds", 2f, 0.1f, 600f, log));
        Assert.Equal(2, log.Lines.Count);
    }
}

/*
 * Checks which addresses the runtime's URL opener accepts and what it hands to the system's opener
 * program. StartProcess is replaced by a function that stores the start info or throws, so the
 * tests can inspect a launch without starting a program. Each call to Open is judged by its
 * result, the stored launches, the recorded calls and the log. Launching also depends on the
 * runtime: a headless run or a setting turns it off.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace LimoStrike.Engine.Tests.Outside;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// The replacement must be in place before Open is called. The caller takes over the game and
    /// has to dispose it.
    /// </summary>
    private static (TestGame Game, List<ProcessStartInfo> Started) Windowed()
    {
        var game = new TestGame(headless: false);
        var started = new List<ProcessStartInfo>();
        game.Runtime.Urls.StartProcess = started.Add;
        return (game, started);
    }

    // The opener gets the absolute form of what was accepted, the same form the check read, never the text as typed.
    [Theory]
    [InlineData("https://store.example.com/details?id=com.example.game", "https://store.example.com/details?id=com.example.game")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("mailto:help@example.com?subject=Issues%20With%3a%20My%20Game&body=Please%20Type", "mailto:help@example.com?subject=Issues%20With%3a%20My%20Game&body=Please%20Type")]
    [InlineData("https://example.com/a b;$(touch /tmp/x) `id` | rm -rf ~ \"quoted\" 'single'", "https://example.com/a%20b;$(touch%20/tmp/x)%20%60id%60%20%7C%20rm%20-rf%20~%20%22quoted%22%20'single'")]
    [InlineData("HTTPS://Store.Example.COM/a/../apps/details?id=x", "https://store.example.com/apps/details?id=x")]
    [InlineData("https://example.com/%2e%2e/x", "https://example.com/x")]
    [InlineData(" https://example.com/privacy ", "https://example.com/privacy")]
    public void Openable_address_goes_to_the_opener_as_one_argument_in_its_absolute_form(string typed, string opened)
    {
        (TestGame game, List<ProcessStartInfo> started) = Windowed();
        using (game)
        {
            Assert.True(game.Runtime.Urls.Open(typed));

            ProcessStartInfo info = Assert.Single(started);
            // With no shell in between, characters such as ; and $( reach the opener as plain text
            // within its one argument.
            Assert.False(info.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            Assert.Equal(new[] { opened }, info.ArgumentList);
            // ProcessStartInfo takes its arguments either from this string or from ArgumentList,
            // so it has to stay empty.
            Assert.Equal("", info.Arguments);
            // The call record holds the absolute form too, not the text as typed.
            Assert.Equal(new object?[] { opened }, game.Runtime.Calls.Of("url", "open").Single().Args);
        }
    }

    /// <summary>
    /// A permitted scheme is not enough: the address with a newline in it and http:no-host are
    /// refused as well. Empty and null give false and do not throw.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/file")]
    [InlineData("market://details?id=com.example.game")]
    [InlineData("not an address")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("-e https://example.com")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("http:no-host")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_addresses_are_refused_recorded_and_logged(string? address)
    {
        (TestGame game, List<ProcessStartInfo> started) = Windowed();
        using (game)
        {
            Assert.False(game.Runtime.Urls.Open(address));

            Assert.Empty(started);
            // A refused call is recorded with the address as given and an extra false, while an
            // accepted one has the address alone.
            Assert.Equal(new object?[] { address, false }, game.Runtime.Calls.Of("url", "open").Single().Args);
            // The log keeps one line per entry, so a newline in the address shows as a space.
            Assert.Contains($"URL refused (only http, https and mailto are opened): {address?.Replace('\n', ' ')}", game.Runtime.Log.Lines);
        }
    }

    [Fact]
    public void Headless_run_records_without_launching()
    {
        using var game = new TestGame(headless: true);
        var started = new List<ProcessStartInfo>();
        game.Runtime.Urls.StartProcess = started.Add;

        // True although nothing starts: the result tells that the address was accepted, not that a
        // program was launched.
        Assert.True(game.Runtime.Urls.Open("https://example.com/privacy"));

        Assert.Empty(started);
        Assert.Contains("URL (not opened, headless): https://example.com/privacy", game.Runtime.Log.Lines);
        Assert.Equal(new object?[] { "https://example.com/privacy" }, game.Runtime.Calls.Of("url", "open").Single().Args);
    }

    [Fact]
    public void Setting_turns_launching_off_with_a_window_too()
    {
        var settings = new Settings();
        settings.Set("urls.open", "false");
        using var dir = new Storage.TempDirectory();
        // Built directly because TestGame has no parameter for settings. Using declarations
        // dispose in reverse order, so the runtime is closed before its folder is removed.
        using var switchedOff = new Runtime(new RuntimeOptions { DataDirectory = dir.Path, LogToConsole = false, LogToFile = false, Headless = false, Settings = settings });
        using var windowed = new TestGame(headless: false);

        Assert.False(switchedOff.Urls.Launch);
        // The comparison case: the same kind of runtime without the setting does launch, so the
        // false above comes from urls.open.
        Assert.True(windowed.Runtime.Urls.Launch);
    }

    [Fact]
    public void Missing_opener_is_logged_not_thrown()
    {
        (TestGame game, _) = Windowed();
        using (game)
        {
            // Process.Start throws this exception type when the program cannot be found. Open must
            // catch it, still return true for the accepted address and put the message in the log.
            game.Runtime.Urls.StartProcess = _ => throw new Win32Exception(2, "No such file or directory");

            Assert.True(game.Runtime.Urls.Open("https://example.com"));

            Assert.Contains("URL could not be opened: https://example.com/: No such file or directory", game.Runtime.Log.Lines);
        }
    }

    [Fact]
    public void Runtime_keeps_one_opener_and_one_web_client_and_takes_stand_ins()
    {
        using var game = new TestGame();
        Assert.Same(game.Runtime.Urls, game.Runtime.Urls);
        Assert.Same(game.Runtime.Web, game.Runtime.Web);

        using var other = new TestGame();
        var standIn = new UrlOpener(other.Runtime);
        other.Runtime.Services.Set(standIn);
        Assert.Same(standIn, other.Runtime.Urls);
    }
}

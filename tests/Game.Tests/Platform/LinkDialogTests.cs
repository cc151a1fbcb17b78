using System.ComponentModel;
using System.Diagnostics;
using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Platform;

/// <summary>A link the system cannot open is shown to the player, who can copy it, instead of going nowhere.</summary>
public sealed class LinkDialogTests
{
    /// <summary>The first start's consent question, with the URL opener launching as in the window.</summary>
    private static TestGame FirstStart(Action<ProcessStartInfo> start)
    {
        var game = new TestGame();
        game.Runtime.Urls.Launch = true;
        game.Runtime.Urls.StartProcess = start;
        game.Load(SceneCatalogue.StartUp, frames: 0);
        game.Tick();
        return game;
    }

    private static bool DialogShown(TestGame game) => game.Runtime.Scenes.FindAny("LinkDialog/Dialog") is { ActiveInHierarchy: true };

    [Fact]
    public void Without_an_opener_the_privacy_page_shows_in_a_dialogue_whose_copy_puts_it_on_the_clipboard()
    {
        using TestGame game = FirstStart(_ => throw new Win32Exception(2, "No such file or directory"));

        game.TapButton("PRIVACY POLICY");
        game.Tick();

        Assert.True(DialogShown(game));
        LinkDialog dialog = LinkDialog.Of(game.Runtime);
        string address = game.Calls("url").Single()["url.open(".Length..^1];
        Assert.StartsWith("https://", address, StringComparison.Ordinal);
        Assert.Equal(address, dialog.Address);
        Assert.Equal(LinkDialog.Title, game.Object("LinkDialog/Dialog/Box/Title").GetComponent<Text>()!.Value);

        // Over the consent question: the dialogue takes the taps.
        game.TapButton(LinkDialog.CopyLabel);
        Assert.Equal(address, game.Runtime.Clipboard.Text);
        Assert.Equal(new[] { "clipboard.set(" + address + ")" }, game.Calls("clipboard"));
        Assert.NotNull(InterfaceQuery.FindButton(game.Runtime, LinkDialog.CopiedLabel));

        game.TapButton("CLOSE");
        game.Tick();
        Assert.False(DialogShown(game));
        Assert.True(game.Shown("ConsentDialog/dialog"), "the question is still there to answer");

        // Shown again, the back key closes it and nothing beneath.
        game.TapButton("PRIVACY POLICY");
        game.Tick();
        Assert.True(DialogShown(game));
        game.BackKey();
        Assert.False(DialogShown(game));
        Assert.True(game.Shown("ConsentDialog/dialog"));
    }

    [Fact]
    public void An_opener_that_starts_shows_nothing_and_neither_does_a_headless_run()
    {
        var started = new List<ProcessStartInfo>();
        using (TestGame game = FirstStart(started.Add))
        {
            game.TapButton("PRIVACY POLICY");
            game.Tick(3);
            Assert.Single(started);
            Assert.False(DialogShown(game));
        }
        using (var headless = new TestGame())
        {
            headless.Load(SceneCatalogue.StartUp, frames: 0);
            headless.Tick();
            headless.TapButton("PRIVACY POLICY");
            headless.Tick(3);
            Assert.False(DialogShown(headless));
            Assert.Single(headless.Calls("url"));
        }
    }

    /// <summary>An opener that is there but gives up (its exit code says so) shows the dialogue a moment later.</summary>
    [Fact]
    [Trait("Category", "Slow")]
    public void An_opener_that_gives_up_shows_the_address_once_it_has_ended()
    {
        TestGame game = null!;
        game = FirstStart(info =>
        {
            // The real start and watch, of a program that fails like an opener with nothing to open the address with.
            var giveUp = new ProcessStartInfo(OperatingSystem.IsWindows() ? "cmd" : "false") { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                giveUp.ArgumentList.Add("/c");
                giveUp.ArgumentList.Add("exit 1");
            }
            giveUp.ArgumentList.Add(info.ArgumentList.Count > 0 ? info.ArgumentList[^1] : info.FileName);
            game.Runtime.Urls.StartAndWatch(giveUp);
        });
        using (game)
        {
            game.TapButton("PRIVACY POLICY");
            for (int frame = 0; frame < 600 && !DialogShown(game); frame++)
            {
                Thread.Sleep(5);
                game.Tick();
            }
            Assert.True(DialogShown(game), "no dialogue after the opener gave up");
            Assert.StartsWith("https://", LinkDialog.Of(game.Runtime).Address, StringComparison.Ordinal);
        }
    }
}

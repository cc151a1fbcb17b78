/*
 * Starts a level whose rules end it at once and checks the promotions inside the dialogue that
 * opens. Each case runs the same path: a promotion server starts, the settings point the game at
 * it, the level loads and pauses, and frames then pass at time scale 0. The native-ad panel, the
 * widget and the server's statistics are read only after those frames.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.PromoServer;
using ZorbelCrossPromoSystem;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>The real level scene's end dialogues: their native-ad panel and cross-promotion widget, with the game paused.</summary>
public sealed class EndDialoguePromotionTests
{
    /// <summary>
    /// With 0 enemies and 120 seconds the level is already won, and with 2 enemies and 0 seconds it
    /// is already lost, so neither case has to play anything.
    /// </summary>
    [Theory]
    [InlineData(0, 120f, "SuccessDialogue", NativeAdIDs.LevelComplete)]
    [InlineData(2, 0f, "TimeUpDialogue", NativeAdIDs.LevelFail)]
    public async Task End_dialogue_loads_its_placement_and_its_widget_turns_while_the_game_is_paused(int enemies, float maxTime, string dialogue, NativeAdIDs place)
    {
        // Port 0 lets the system pick a free port, so the address has to be read back from the
        // running server.
        await using PromoServerHost server = await PromoServerHost.StartAsync(new PromoServerOptions { Port = 0 });
        string root = server.BaseAddress.AbsoluteUri.TrimEnd('/');
        using var game = new TestGame(
            settings: new Dictionary<string, string>
            {
                [CrossPromoSettings.ServerRoot] = root,
                [CrossPromoSettings.StatisticsRoot] = root,
                [WebRequest.LockstepSetting] = "true",
            },
            levels: new Dictionary<int, LevelData> { [3] = TestGame.Level(maxTime, enemies) });

        game.Load("level3");
        Assert.True(game.Shown(dialogue));
        Assert.Equal(0f, game.Runtime.Time.Scale);
        // The scale is 0 here, so whatever moves in these 3.5 seconds cannot depend on scaled game
        // time.
        game.TickSeconds(3.5f);

        NativeAdTest panel = game.Object("Canvas/" + dialogue + "/NativeAdPanel").GetComponent<NativeAdTest>()!;
        Assert.Equal(place, panel.NativeAdPlace);
        Assert.Equal(NativeAdNetwork.TestTitle, panel.title!.Value);
        // Only the dialogue on screen asked for an ad.
        Assert.Equal(new[] { "native.create(" + NativeAdPanel.DefaultPlacementId(place) + ")" }, game.Calls("native").Where(c => c.StartsWith("native.create", StringComparison.Ordinal)));

        CustomCrossPromo widget = game.Object("Canvas/" + dialogue + "/CrossPromoWidget/CrossPromo").GetComponent<CustomCrossPromo>()!;
        Assert.Equal(0, widget.currentPromotionIndex);
        Assert.Equal("com.zorbel.turbotortoise", widget.GetComponent<Image>()!.Sprite!.Name);
        // The row reaches the server over a real connection, so this waits up to 5 seconds of
        // wall-clock time, not game frames.
        Assert.True(await server.WaitForStatisticsRowsAsync(1, TimeSpan.FromSeconds(5)));
        Assert.Equal(0f, game.Runtime.Time.Scale);
    }
}

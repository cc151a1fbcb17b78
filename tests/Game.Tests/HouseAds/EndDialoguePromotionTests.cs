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
    [Theory]
    [InlineData(0, 120f, "SuccessDialogue", NativeAdIDs.LevelComplete)]
    [InlineData(2, 0f, "TimeUpDialogue", NativeAdIDs.LevelFail)]
    public async Task End_dialogue_loads_its_placement_and_its_widget_turns_while_the_game_is_paused(int enemies, float maxTime, string dialogue, NativeAdIDs place)
    {
        await using PromoServerHost server = await PromoServerHost.StartAsync(new PromoServerOptions { Port = 0 });
        string root = server.BaseAddress.AbsoluteUri.TrimEnd('/');
        using TestGame game = Level3(root, TestGame.Level(maxTime, enemies));

        game.Load("level3");
        Assert.True(game.Shown(dialogue));
        Assert.Equal(0f, game.Runtime.Time.Scale);
        game.TickSeconds(3.5f);

        NativeAdTest panel = game.Object("Canvas/" + dialogue + "/NativeAdPanel").GetComponent<NativeAdTest>()!;
        Assert.Equal(place, panel.NativeAdPlace);
        Assert.Equal(NativeAdNetwork.TestTitle, panel.title!.Value);
        // Only the dialogue on screen asked for an ad.
        Assert.Equal(new[] { "native.create(" + NativeAdPanel.DefaultPlacementId(place) + ")" }, game.Calls("native").Where(c => c.StartsWith("native.create", StringComparison.Ordinal)));

        // The first icon as soon as it was in, the second 3 s later, the game paused all along.
        CustomCrossPromo widget = game.Object("Canvas/" + dialogue + "/CrossPromoWidget/CrossPromo").GetComponent<CustomCrossPromo>()!;
        Assert.Equal(1, widget.currentPromotionIndex);
        Assert.Equal("com.zorbel.skybarge", widget.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(await server.WaitForStatisticsRowsAsync(2, TimeSpan.FromSeconds(5)));
        Assert.Equal(0f, game.Runtime.Time.Scale);
    }

    /// <summary>
    /// A level won after some play: the icons were fetched meanwhile, so OUR GAMES is filled from the dialogue's
    /// first frame; the native card stays out of sight until its ad and both pictures are in. No frame shows
    /// either card empty.
    /// </summary>
    [Fact]
    public async Task Neither_card_of_an_end_dialogue_is_ever_drawn_empty()
    {
        await using PromoServerHost server = await PromoServerHost.StartAsync(new PromoServerOptions { Port = 0 });
        string root = server.BaseAddress.AbsoluteUri.TrimEnd('/');
        using TestGame game = Level3(root, TestGame.Level(120, 2));
        game.Load("level3");
        game.TapButton("PLAY");
        game.TickSeconds(2f);
        Assert.False(game.Shown("SuccessDialogue"));

        const string panel = "Canvas/SuccessDialogue/NativeAdPanel";
        const string card = "Canvas/SuccessDialogue/CrossPromoWidget";
        foreach (SceneObject enemy in game.Setup._enemies!.OfType<SceneObject>())
        {
            game.Runtime.Destroy(enemy);
        }
        int frames = 0;
        int nativeFrom = -1;
        while (!game.Shown("SuccessDialogue") || frames < 90)
        {
            game.Tick();
            if (!game.Shown("SuccessDialogue"))
            {
                continue;
            }
            frames++;
            // What this frame draws: a card's panel shows only with what it holds.
            Image icon = game.Object(panel + "/Icon").GetComponent<Image>()!;
            Image cover = game.Object(panel + "/Cover").GetComponent<Image>()!;
            bool nativeDrawn = game.Object(panel).GetComponent<Panel>()!.Color.A > 0 || icon.SceneObject.ActiveInHierarchy;
            if (nativeDrawn)
            {
                Assert.True(icon.Sprite != null && cover.Sprite != null && icon.SceneObject.ActiveInHierarchy && cover.SceneObject.ActiveInHierarchy, $"frame {frames}: the native card shows without its pictures");
                Assert.Equal(NativeAdNetwork.TestTitle, game.Object(panel + "/Title").GetComponent<Text>()!.Value);
                nativeFrom = nativeFrom < 0 ? frames : nativeFrom;
            }
            Image promo = game.Object(card + "/CrossPromo").GetComponent<Image>()!;
            Assert.True(game.Object(card).GetComponent<Panel>()!.Color.A > 0, $"frame {frames}: OUR GAMES is not up");
            Assert.NotNull(promo.Sprite);
            Assert.True(game.Shown(card + "/Caption"));
        }
        Assert.InRange(nativeFrom, 1, 60);
    }

    // Level 3 from the given data, its cross-promotion on the test's server, each web answer awaited in its frame.
    private static TestGame Level3(string root, LevelData data) => new(
        settings: new Dictionary<string, string>
        {
            [CrossPromoSettings.ServerRoot] = root,
            [CrossPromoSettings.StatisticsRoot] = root,
            [WebRequest.LockstepSetting] = "true",
        },
        levels: new Dictionary<int, LevelData> { [3] = data });
}

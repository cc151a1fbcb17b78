using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// Where the screens carry a native-ad panel and a cross-promotion widget: the panel down the left side,
/// the widget on the right, clear of the menu's buttons and of a dialogue's box.
/// </summary>
public static class PromoSpots
{
    public static void MainMenu(Runtime runtime, SceneObject canvas)
    {
        NativeAdPanel.Build(runtime, canvas, "NativeAdPanel", Rect.Left(24, 1, NativeAdPanel.Width, NativeAdPanel.Height), NativeAdIDs.MainMenu);
        CrossPromoWidget.Build(canvas, "CrossPromoWidget", Rect.Right(-60, 0, 170, 204));
    }

    /// <summary>
    /// On a level's end dialogue (built inactive): both come alive when the dialogue shows, each card out of
    /// sight until it is filled. The icons are fetched while the level plays (<see cref="Prefetch"/>), so the
    /// widget has one to show from the dialogue's first frame.
    /// </summary>
    public static void EndDialogue(Runtime runtime, SceneObject dialogue, NativeAdIDs place)
    {
        NativeAdPanel.Build(runtime, dialogue, "NativeAdPanel", Rect.Left(40, 0, NativeAdPanel.Width, NativeAdPanel.Height), place);
        CrossPromoWidget.Build(dialogue, "CrossPromoWidget", Rect.Right(-85, 0, 170, 204));
    }

    /// <summary>Fetches the run's cross-promotion icons while a scene without a widget on screen plays.</summary>
    public static void Prefetch(SceneObject parent) => CrossPromoWidget.Prefetch(parent);
}

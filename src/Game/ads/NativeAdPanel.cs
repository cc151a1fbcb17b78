using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Ads;

/// <summary>
/// Builds a native-ad panel (300 x 250 reference pixels): icon, title and social line along the top,
/// the ad-choices badge in the corner, the cover picture, and the call-to-action button. The card stays out
/// of sight until the ad fills it. The placement identifiers are settings ("native.placement.MainMenu",
/// ".LevelComplete", ".LevelFail").
/// </summary>
public static class NativeAdPanel
{
    public const float Width = 300;
    public const float Height = 250;

    public const string PlacementSettingPrefix = "native.placement.";

    public static readonly Color CardColor = new(246, 247, 252, 250);

    public static string PlacementSetting(NativeAdIDs place) => PlacementSettingPrefix + place;

    public static string DefaultPlacementId(NativeAdIDs place) => place switch
    {
        NativeAdIDs.MainMenu => "LS_NATIVE_MAINMENU",
        NativeAdIDs.LevelComplete => "LS_NATIVE_LEVELCOMPLETE",
        _ => "LS_NATIVE_LEVELFAIL",
    };

    /// <summary>The identifiers of all three placements, in <see cref="NativeAdIDs"/> order.</summary>
    public static List<string> PlacementIds(Settings settings) =>
        Enum.GetValues<NativeAdIDs>().Select(p => settings.Get(PlacementSetting(p), DefaultPlacementId(p))).ToList();

    public static NativeAdTest Build(Runtime runtime, SceneObject parent, string name, Rect rect, NativeAdIDs place)
    {
        // The panel's own object carries the component, so building it (active or not) creates nothing yet:
        // the ad is asked for when the panel first exists on screen.
        Panel card = UiKit.Panel(parent, name, rect with { Size = new(Width, Height) }, CardColor, 14);
        card.Border = new Color(190, 196, 214);
        SceneObject c = card.SceneObject;

        UiKit.Text(c, "Sponsored", "Sponsored", Rect.TopRight(-36, 8, 90, 20), 15, new Color(110, 116, 136), align: TextAlign.Right).Wrap = false;
        Image icon = UiKit.Image(c, "Icon", null, Rect.TopLeft(12, 12, 52, 52));
        icon.Color = new Color(220, 224, 236);
        Text title = UiKit.Text(c, "Title", "Advertisement", Rect.TopLeft(74, 24, 214, 24), 21, UiKit.Ink, bold: true, align: TextAlign.Left);
        title.Wrap = false;
        Text social = UiKit.Text(c, "SocialContext", "", Rect.TopLeft(74, 48, 214, 20), 15, new Color(90, 96, 116), align: TextAlign.Left);
        social.Wrap = false;

        SceneObject badgeObject = UiKit.Child(c, "AdChoices");
        AdChoices choices = badgeObject.AddComponent<AdChoices>();
        Image badge = UiKit.Image(badgeObject, "Badge", null, Rect.TopRight(-8, 8, 22, 22));
        badge.Color = new Color(255, 255, 255, 0);
        choices.badge = badge;
        choices.link = UiKit.TapArea(badge.SceneObject, "btn_NativeAdChoices", Rect.Center(0, 0, 22, 22), choices.OpenAdChoices);

        Image cover = UiKit.Image(c, "Cover", null, Rect.Top(0, 74, 276, 120));
        cover.Color = new Color(222, 226, 238);
        cover.PreserveAspect = true;

        Button cta = UiKit.Button(c, "btn_CallToAction", "", Rect.Bottom(0, -10, 276, 40), UiKit.Blue, fontSize: 22);
        Text ctaText = UiKit.Text(cta.SceneObject, "CallToAction", "LEARN MORE", Rect.Center(0, 0, 270, 36), 22, Color.White, bold: true);
        ctaText.Wrap = false;

        // Added last, after its references exist: the component's creation asks for the ad.
        var panel = new NativeAdTest
        {
            NativeAdPlace = place,
            AdIDs = PlacementIds(runtime.Settings),
            title = title,
            socialContext = social,
            callToAction = ctaText,
            coverImage = cover,
            iconImage = icon,
            callToActionButton = cta,
            adChoices = choices,
        };
        c.AddComponent(panel);
        // No grey placeholder: the card shows once the ad has loaded and both its pictures are in.
        c.AddComponent(new ShownWhenFilled
        {
            Filled = () => panel.nativeAd is { IsLoaded: true, IsDisposed: false } && icon.Sprite != null && cover.Sprite != null,
            Card = card,
            Parts = c.Children.ToArray(),
        });
        return panel;
    }
}

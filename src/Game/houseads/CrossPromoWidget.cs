using LimoStrike.Engine;
using LimoStrike.Game.UI;
using ZorbelCrossPromoSystem;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// Builds the cross-promotion widget: a framed card with a caption, the rotating icon and a tap area over
/// it. Until the first promotion is in the picture the whole card stays out of sight.
/// </summary>
public static class CrossPromoWidget
{
    /// <summary>Our own store id: listed by the server's 3D list, never promoted.</summary>
    public const string OwnPackage = "com.zorbel.limostrike";

    public static readonly Color CardColor = new(18, 24, 44, 235);

    public static CustomCrossPromo Build(SceneObject parent, string name, Rect rect, string caption = "OUR GAMES")
    {
        Panel card = UiKit.Panel(parent, name, rect, CardColor, 20);
        card.Border = UiKit.Orange;
        float side = MathF.Min(rect.Size.X, rect.Size.Y - 34) - 20;
        Text captionText = UiKit.Text(card.SceneObject, "Caption", caption, Rect.Top(0, 6, rect.Size.X - 12, 26), 20, UiKit.TitleYellow, bold: true);
        captionText.Wrap = false;

        Image picture = UiKit.Image(card.SceneObject, "CrossPromo", null, Rect.Top(0, 34, side, side));
        picture.Color = new Color(255, 255, 255, 0);
        picture.PreserveAspect = true;
        CustomCrossPromo promo = picture.SceneObject.AddComponent<CustomCrossPromo>();
        promo.ApplicationPackage = OwnPackage;
        promo.is3DGame = true;

        UiKit.TapArea(picture.SceneObject, "btn_CrossPromo", Rect.Center(0, 0, side, side), promo.onClick);
        // After the widget, so a screen that comes up with the icons at hand shows the card in its first frame.
        picture.SceneObject.AddComponent(new ShownWhenFilled { Filled = () => picture.Sprite != null, Card = card, Parts = new[] { captionText.SceneObject } });
        return promo;
    }

    /// <summary>
    /// An unseen widget that only fetches the run's list and icons, for a scene whose screens carrying a
    /// widget come later (a level's end dialogues): they then show their first icon at once.
    /// </summary>
    public static CustomCrossPromo Prefetch(SceneObject parent)
    {
        SceneObject o = UiKit.Child(parent, "CrossPromoPrefetch");
        return o.AddComponent(new CustomCrossPromo { ApplicationPackage = OwnPackage, is3DGame = true, prefetchOnly = true });
    }
}

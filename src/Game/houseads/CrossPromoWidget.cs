using LimoStrike.Engine;
using LimoStrike.Game.UI;
using ZorbelCrossPromoSystem;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// Builds the cross-promotion widget: a framed card with a caption, the rotating icon and a tap area over
/// it. The icon starts clear, so until the first promotion arrives the card shows only its frame.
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
        UiKit.Text(card.SceneObject, "Caption", caption, Rect.Top(0, 6, rect.Size.X - 12, 26), 20, UiKit.TitleYellow, bold: true).Wrap = false;

        Image picture = UiKit.Image(card.SceneObject, "CrossPromo", null, Rect.Top(0, 34, side, side));
        picture.Color = new Color(255, 255, 255, 0);
        picture.PreserveAspect = true;
        CustomCrossPromo promo = picture.SceneObject.AddComponent<CustomCrossPromo>();
        promo.ApplicationPackage = OwnPackage;
        promo.is3DGame = true;

        UiKit.TapArea(picture.SceneObject, "btn_CrossPromo", Rect.Center(0, 0, side, side), promo.onClick);
        return promo;
    }
}

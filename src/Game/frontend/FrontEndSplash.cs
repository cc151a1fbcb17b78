using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.Consent;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.FrontEnd;

/// <summary>The start-up scene: the consent dialog (first, so it starts before the splash) and the title screen.</summary>
public static class FrontEndSplash
{
    public static void Build(SceneContent scene)
    {
        // The consent dialog outlives its first scene; coming back to the start-up scene must not stack a second one.
        bool consentAlive = scene.Runtime.Scenes.Roots.Any(r => !r.IsDestroyed && r.GetComponent<ConsentScript>() != null);
        if (!consentAlive)
        {
            scene.Add(FrontEndConsentDialog.Build(scene.Runtime));
        }

        SceneObject canvas = UiKit.Canvas("SplashCanvas");
        canvas.AddComponent<splash>();
        canvas.AddComponent<BannerHideLevels>();
        UiKit.PictureOn(canvas, TitleArt.Sprite);
        UiKit.ShadowedText(canvas, "Title", "LIMO STRIKE", Rect.Top(0, 70, 1100, 130), 120, UiKit.TitleYellow);
        UiKit.Text(canvas, "Tagline", "TRANSFORM  -  DRIVE  -  STRIKE", Rect.Top(0, 200, 900, 44), 32, Color.White, bold: true);

        UiKit.Panel(canvas, "BarFrame", Rect.Bottom(0, -26, 520, 26), new Color(0, 0, 0, 170), 13);
        Image bar = UiKit.Image(canvas, "Bar", null, Rect.Bottom(0, -30, 510, 18));
        bar.Color = UiKit.Orange;
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 0f;
        Text label = UiKit.Text(canvas, "Loading", "LOADING 0%", Rect.Bottom(0, -58, 400, 34), 24, Color.White, bold: true);
        SplashProgress progress = canvas.AddComponent<SplashProgress>();
        progress.bar = bar;
        progress.label = label;
        UiKit.Text(canvas, "Maker", "A ZORBEL GAME", Rect.BottomRight(-24, -14, 300, 30), 20, new Color(255, 255, 255, 180), align: TextAlign.Right);
        scene.Add(canvas);
    }
}

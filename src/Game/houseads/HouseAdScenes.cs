using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// The house ads of the main menu: the two sprite containers (each its own root), the trigger with the
/// house interstitial and the more-apps / exit canvases (built once per run: the feeds fill them once),
/// the loader wired to the live trigger's canvases, the local ads list, the ad-icon strip and the
/// first-load overlay over the menu.
/// </summary>
public static class HouseAdScenes
{
    public const int InterstitialSortOrder = 40;
    public const int MoreAppsSortOrder = 41;
    public const int OverlaySortOrder = 50;
    public const int ExitButtonCount = 5;

    public const string InterstitialButtonTemplate = "HouseInterstitialButton";
    public const string IconButtonTemplate = "HouseAdIconButton";

    // The feeds' pictures: wide banners in the interstitial, tall covers on the exit panel, square icons in the strip.
    private const float BannerWidth = 520f;
    private const float BannerHeight = 293f;
    private const float CoverWidth = 184f;
    private const float CoverHeight = 241f;
    private const float IconSize = 84f;

    private static readonly Color CardColor = new(20, 24, 42, 250);

    /// <summary>Adds everything to the main menu; <paramref name="menuCanvas"/> receives the ad-icon strip.</summary>
    public static void AddToMainMenu(SceneContent scene, SceneObject menuCanvas)
    {
        Runtime runtime = scene.Runtime;
        RegisterTemplates(runtime);
        scene.Add(Container<imageContainer>("imageContainer"));
        scene.Add(Container<imageContainerExit>("imageContainerExit"));

        TriggerParts parts;
        if (ContainerRegistration.IsLive(LocalInterstitialCall.instance, runtime) && Parts(LocalInterstitialCall.instance!) is TriggerParts kept)
        {
            parts = kept;
        }
        else
        {
            SceneObject trigger = BuildTrigger(out parts);
            scene.Add(trigger);
        }

        var loaderObject = new SceneObject("JSON_Interstitials");
        JSON_Interstitials loader = loaderObject.AddComponent<JSON_Interstitials>();
        loader.url = HouseAdSettings.InterstitialFeedAddress(runtime.Settings);
        loader.urlExit = HouseAdSettings.ExitFeedAddress(runtime.Settings);
        loader.parentInterstitial = parts.InterstitialContent;
        loader.prefabInterstitialButton = runtime.Resources.Load<Template>(InterstitialButtonTemplate);
        loader.ExitPanelBtns = parts.ExitButtons;
        loader.horizontalScrollbar2 = parts.InterstitialScrollbar;
        scene.Add(loaderObject);

        var listObject = new SceneObject("JSON_D");
        JSON_D list = listObject.AddComponent<JSON_D>();
        list.url = HouseAdSettings.LocalAdsFeedAddress(runtime.Settings);
        list.prefabButton = runtime.Resources.Load<Template>(IconButtonTemplate);
        scene.Add(listObject);

        SceneObject adIconPanel = IconStrip(menuCanvas, list);
        scene.Add(FirstLoadOverlay(adIconPanel));
    }

    private static SceneObject Container<T>(string name) where T : Behaviour, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<T>();
        return o;
    }

    private static void RegisterTemplates(Runtime runtime)
    {
        if (!runtime.Resources.Contains(InterstitialButtonTemplate))
        {
            runtime.Resources.RegisterTemplate(InterstitialButtonTemplate, () => PictureButton(InterstitialButtonTemplate, BannerWidth, BannerHeight, 26));
        }
        if (!runtime.Resources.Contains(IconButtonTemplate))
        {
            runtime.Resources.RegisterTemplate(IconButtonTemplate, () => PictureButton(IconButtonTemplate, IconSize, IconSize, 16));
        }
    }

    /// <summary>The button template of a feed entry: a picture button with a text label the build pass clears.</summary>
    private static SceneObject PictureButton(string name, float width, float height, float fontSize)
    {
        var o = new SceneObject(name);
        UiKit.ButtonOn(o, "", Rect.Left(0, 0, width, height), UiKit.Slate, corner: 10);
        UiKit.Text(o, "Text", "LOADING", Rect.Center(0, 0, width, 30), fontSize, Color.White, bold: true);
        return o;
    }

    private sealed record TriggerParts(SceneObject InterstitialContent, Scrollbar InterstitialScrollbar, Button[] ExitButtons);

    /// <summary>What a kept trigger offers a new loader, found by the names this builder gives.</summary>
    private static TriggerParts? Parts(LocalInterstitialCall trigger)
    {
        SceneObject root = trigger.SceneObject;
        SceneObject? content = root.FindPath("InterstAdCanvas/Card/Strip/Content");
        Scrollbar? bar = root.FindPath("InterstAdCanvas/Card/StripScrollbar")?.GetComponent<Scrollbar>();
        SceneObject? grid = root.FindPath("MoreAppsCanvas/Frame/Games/Row");
        if (content == null || bar == null || grid == null)
        {
            return null;
        }
        return new TriggerParts(content, bar, grid.GetComponentsInChildren<Button>(includeInactive: true).ToArray());
    }

    private static SceneObject BuildTrigger(out TriggerParts parts)
    {
        var root = new SceneObject("LocalInterstitialCall");
        LocalInterstitialCall trigger = root.AddComponent<LocalInterstitialCall>();

        // Child 0: the house interstitial, a strip of banners that scrolls by itself.
        SceneObject interstitial = UiKit.Canvas("InterstAdCanvas", InterstitialSortOrder);
        root.AddChild(interstitial);
        interstitial.AddComponent<OnInterstitialCalled>();
        UiKit.Backdrop(interstitial, "Blocker", new Color(4, 6, 14, 225));
        Panel card = UiKit.Panel(interstitial, "Card", Rect.Center(0, 0, 1140, 500), CardColor, 24);
        card.Border = UiKit.Orange;
        UiKit.Text(card.SceneObject, "Title", "MORE GAMES FROM ZORBEL", Rect.Top(0, 22, 900, 54), 42, UiKit.TitleYellow, bold: true);
        UiKit.Text(card.SceneObject, "Hint", "Tap a game to see it in the store.", Rect.Top(0, 76, 900, 30), 22, new Color(200, 205, 230));
        ScrollStrip.Parts strip = ScrollStrip.Build(card.SceneObject, "Strip", Rect.Top(0, 118, 1080, BannerHeight + 24), Rect.Top(0, 118 + BannerHeight + 38, 600, 10), BannerWidth, 24, new Color(8, 10, 22, 255));
        UiKit.FocusFirst(UiKit.Button(card.SceneObject, "btn_CloseInterstitial", "CLOSE", Rect.TopRight(-20, 18, 150, 52), UiKit.Red, () => interstitial.SetActive(false), 24));
        UiKit.BackHint(card.SceneObject, Rect.TopRight(-20, 76, 150, 26), TextAlign.Right);
        // One press of the back key closes the panel and does nothing else (the menu below opens no quit panel).
        UiKit.OnBack(interstitial, () => interstitial.SetActive(false));
        interstitial.SetActive(false);

        // Child 1: more apps, and the exit panel when its "exit" control shows. Its child 0 holds "exit".
        SceneObject moreApps = UiKit.Canvas("MoreAppsCanvas", MoreAppsSortOrder);
        root.AddChild(moreApps);
        SceneObject frame = UiKit.Backdrop(moreApps, "Frame", new Color(4, 6, 14, 225)).SceneObject;
        Panel box = UiKit.Panel(frame, "Card", Rect.Center(0, 0, 1060, 560), CardColor, 24);
        box.Border = UiKit.Blue;
        UiKit.Text(box.SceneObject, "Title", "MORE GAMES FROM ZORBEL", Rect.Top(0, 20, 900, 54), 42, UiKit.TitleYellow, bold: true);

        // The fixed row of exit buttons, shown one by one as their entries are built and kept centred.
        Panel gamesFrame = UiKit.Panel(frame, "Games", Rect.Center(0, -40, ExitButtonCount * CoverWidth + (ExitButtonCount - 1) * 18, CoverHeight), new Color(0, 0, 0, 0), 0);
        SceneObject row = UiKit.ScrollLayer(gamesFrame.SceneObject, "Row");
        gamesFrame.SceneObject.AddComponent(new RowScroll { content = row, itemWidth = CoverWidth, gap = 18 });
        var buttons = new Button[ExitButtonCount];
        for (int i = 0; i < ExitButtonCount; i++)
        {
            Button b = UiKit.Button(row, "ExitAd" + i, "", Rect.Left(0, 0, CoverWidth, CoverHeight), UiKit.Slate);
            b.CornerRadius = 10;
            b.SceneObject.SetActive(false);
            buttons[i] = b;
        }

        SceneObject exit = UiKit.Panel(frame, "exit", Rect.Bottom(-130, -100, 760, 96), new Color(40, 16, 20, 240), 16, border: UiKit.Red).SceneObject;
        UiKit.Text(exit, "Question", "Leaving already? Quit Limo Strike?", Rect.Left(24, 0, 490, 80), 25, Color.White, bold: true, align: TextAlign.Left);
        UiKit.Button(exit, "btn_ExitYes", "YES, QUIT", Rect.Right(-20, 0, 230, 66), UiKit.Red, trigger.ApplicationQuit, 28);
        UiKit.FocusFirst(UiKit.Button(frame, "btn_CloseMoreApps", "CLOSE", Rect.Bottom(400, -115, 220, 66), UiKit.Green, () => moreApps.SetActive(false), 28));
        UiKit.BackHint(box.SceneObject, Rect.TopRight(-24, 30, 150, 26), TextAlign.Right);
        // The back key closes the panel, with or without its quit row.
        UiKit.OnBack(moreApps, () => moreApps.SetActive(false));
        moreApps.SetActive(false);

        parts = new TriggerParts(strip.Content, strip.Scrollbar, buttons);
        return root;
    }

    /// <summary>The strip of the maker's games along the bottom of the menu; its panel shows once the overlay is done.</summary>
    private static SceneObject IconStrip(SceneObject menuCanvas, JSON_D list)
    {
        SceneObject holder = UiKit.Child(menuCanvas, "AdIcons");
        imageScroller scroller = holder.AddComponent<imageScroller>();
        SceneObject panel = UiKit.Panel(holder, "AdIconPanel", Rect.Bottom(0, -92, 1040, 100), new Color(10, 12, 26, 215), 16, border: UiKit.Blue, active: false).SceneObject;
        UiKit.Text(panel, "Title", "MORE GAMES", Rect.Left(16, -2, 120, 60), 22, UiKit.TitleYellow, bold: true);
        ScrollStrip.Parts strip = ScrollStrip.Build(panel, "Strip", Rect.Left(140, -4, 884, IconSize + 4), Rect.Bottom(70, -3, 500, 5), IconSize, 16, new Color(0, 0, 0, 0));
        scroller.content = strip.Content;
        scroller.horizontalScrollbar = strip.Scrollbar;
        list.horizontalScrollbar = strip.Scrollbar;
        list.ourInterstitialAd = panel;
        return panel;
    }

    /// <summary>The cover over the menu on its first showing in a run, with the bar that fills as the feeds load.</summary>
    private static SceneObject FirstLoadOverlay(SceneObject adIconPanel)
    {
        SceneObject canvas = UiKit.Canvas("FirstLoad", OverlaySortOrder);
        LoadingFirstScene overlay = canvas.AddComponent<LoadingFirstScene>();
        SceneObject cover = UiKit.Backdrop(canvas, "loadingPanel", UiKit.Night.WithAlpha(255)).SceneObject;
        UiKit.Picture(cover, "Art", TitleArt.Sprite, new Color(255, 255, 255, 110));
        UiKit.ShadowedText(cover, "Title", "LIMO STRIKE", Rect.Top(0, 150, 1100, 130), 110, UiKit.TitleYellow);
        UiKit.Text(cover, "Hint", "Warming up the engine...", Rect.Center(0, 90, 900, 40), 28, Color.White, bold: true);
        UiKit.Panel(cover, "BarFrame", Rect.Center(0, 150, 620, 30), new Color(0, 0, 0, 190), 15);
        Image bar = UiKit.Image(cover, "loadingbar", null, Rect.Center(0, 150, 608, 20));
        bar.Color = UiKit.Orange;
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 0f;
        overlay.loadingbar = bar;
        overlay.loadingPanel = cover;
        overlay.AdIconPanel = adIconPanel;
        return canvas;
    }
}

using LimoStrike.Engine;
using LimoStrike.Game.Progress;
using LimoStrike.Game.State;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.FrontEnd;

/// <summary>The mission screen: five mission postcards, the first "MissionOpen" of them open.</summary>
public static class FrontEndMissions
{
    public const float CardWidth = 216f;
    public const float CardGap = 20f;

    public static void Build(SceneContent scene)
    {
        SceneObject canvas = UiKit.Canvas("MissionSelectionCanvas");
        canvas.AddComponent<AudioSource>();
        MissionSelection screen = canvas.AddComponent<MissionSelection>();
        screen.buttonSound = MenuArt.ButtonClick;

        screen.bg = FrontEndScenes.Backdrop(canvas, "bg", 150);
        SceneObject scroll = UiKit.ScrollLayer(canvas, "scroll");
        UiKit.ShadowedText(scroll, "Title", "SELECT MISSION", Rect.Top(0, 40, 900, 80), 64, Color.White);
        UiKit.Text(scroll, "Hint", "Win all five levels of a mission to open the next one.", Rect.Top(0, 118, 900, 36), 24, new Color(210, 214, 235));

        SceneObject btns = UiKit.Child(scroll, "btns");
        // Read as the screen will clamp it, without writing: the screen itself writes it back when it starts.
        int missionOpen = Math.Clamp(scene.Runtime.Prefs.GetInt(PrefKeys.MissionOpen), 1, LevelNumbers.MissionCount);
        var cards = new SceneObject[LevelNumbers.MissionCount];
        // Five cards fill the screen's width: at a larger interface size they narrow to keep a margin.
        float width = MathF.Min(CardWidth, (Canvas.ScreenOf(scene.Runtime).Width - 48f - 4 * CardGap) / cards.Length);
        for (int i = 0; i < cards.Length; i++)
        {
            int mission = i + 1;
            float ox = (i - 2) * (width + CardGap);
            cards[i] = FrontEndSelectionCards.Card(btns, "Mission" + mission, ox, 10, width, 300, 14, 205,
                art => MissionArt(art, mission, scene.Runtime.Prefs, LevelNumbers.IsMissionButtonOpen(mission - 1, missionOpen)),
                () => screen.ChangeScene("Mission" + mission));
        }
        // The first mission is always open: the keys start on it.
        cards[0].GetComponent<Button>()!.FocusFirst = true;
        screen.levelsContent = cards;
        screen.btns = btns;
        screen.scroll = scroll;

        FrontEndSelectionCards.BackButton(canvas, screen.OnBtnBack);
        // The second mode: the endless flying-car run, open from the start (above the banner the screen shows).
        UiKit.Button(canvas, "btn_EndlessRun", "ENDLESS SKY RUN", Rect.Bottom(0, -100, 420, 70), UiKit.Orange,
            () => screen.SceneChange(SceneCatalogue.EndlessRunBuildIndex), 32);
        ProgressWidgets.Balance(canvas, Rect.TopRight(-24, 24, 170, 58));
        screen.loading = FrontEndScenes.LoadingScreen(canvas, "loading");
        scene.Add(canvas);
    }

    private static void MissionArt(SceneObject art, int mission, IPreferenceStore prefs, bool open)
    {
        UiKit.Image(art, "Postcard", MenuArt.Mission(mission), Rect.Top(0, 10, 196, 110));
        UiKit.Text(art, "Number", "MISSION " + mission, Rect.Top(0, 134, 200, 44), 32, UiKit.TitleYellow, bold: true);
        UiKit.Text(art, "Name", MenuArt.MissionThemes[mission - 1].Name, Rect.Top(0, 180, 200, 34), 24, Color.White, bold: true);
        int first = LevelNumbers.LevelOf(mission, 1);
        UiKit.Text(art, "Levels", $"LEVELS {first}-{first + 4}", Rect.Top(0, 218, 200, 30), 20, new Color(190, 196, 220));
        // The stars the mission's levels have earned, out of all they can; under the lock there is nothing to count.
        if (!open)
        {
            return;
        }
        SceneObject stars = UiKit.Panel(art, "Stars", Rect.Top(0, 252, 150, 34), Color.Clear, 0f).SceneObject;
        UiKit.Image(stars, "Star", ProgressArt.Star, Rect.Left(0, 0, 32, 32));
        string count = LevelRecords.MissionStars(prefs, mission).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + LevelRecords.MissionMaxStars.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UiKit.Text(stars, "Count", count, Rect.Left(40, 0, 110, 34), 24, UiKit.TitleYellow, bold: true, align: TextAlign.Left, wrap: false);
    }
}

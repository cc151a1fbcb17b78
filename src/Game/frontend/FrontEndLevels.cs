using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.Progress;
using LimoStrike.Game.State;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.FrontEnd;

/// <summary>The level screen: the chosen mission's five levels, open up to "LevelOpen".</summary>
public static class FrontEndLevels
{
    public const float TileWidth = 200f;
    public const float TileGap = 24f;

    public static void Build(SceneContent scene)
    {
        int mission = Math.Clamp(MissionSelection.MissionSelect, 1, LevelNumbers.MissionCount);
        SceneObject canvas = UiKit.Canvas("LevelSelectionCanvas");
        canvas.AddComponent<AudioSource>();
        LevelSelection screen = canvas.AddComponent<LevelSelection>();
        screen.buttonSound = MenuArt.ButtonClick;
        // The screen leaves room at the bottom for the menu banner it shows on arrival.
        canvas.AddComponent(new BannerHideShowCall { addID = 1 });

        FrontEndScenes.Backdrop(canvas, "bg", 150);
        UiKit.ShadowedText(canvas, "Title", $"MISSION {mission}: {MenuArt.MissionThemes[mission - 1].Name}", Rect.Top(0, 40, 1000, 80), 56, Color.White);
        UiKit.Text(canvas, "Hint", "Choose a level. Destroy every enemy car before the clock runs out.", Rect.Top(0, 116, 1000, 36), 24, new Color(210, 214, 235));
        UiKit.Image(canvas, "Postcard", MenuArt.Mission(mission), Rect.Top(0, 168, 240, 134));

        // Read as the screen will clamp it, without writing: the screen itself writes it back when it starts.
        int levelOpen = Math.Clamp(scene.Runtime.Prefs.GetInt(PrefKeys.LevelOpen), 1, LevelNumbers.LevelCount);
        var tiles = new SceneObject[LevelNumbers.LevelsPerMission];
        for (int k = 0; k < tiles.Length; k++)
        {
            int position = k + 1;
            int level = LevelNumbers.LevelOf(mission, position);
            float ox = (k - 2) * (TileWidth + TileGap);
            tiles[k] = FrontEndSelectionCards.Card(canvas, "Level" + position, ox, 120, TileWidth, 200, 34, 242,
                art => LevelArt(art, level, scene.Runtime.Prefs, LevelNumbers.IsLevelButtonOpen(k, levelOpen, mission)),
                () => screen.OnBtnLevel("Level" + position));
        }
        screen.levelsContent = tiles;
        // The mission's first level is open whenever the mission is: the keys start on it.
        tiles[0].GetComponent<Button>()!.FocusFirst = true;

        // Back leads to the mission screen, home to the main menu; both by build index, as the buttons pass them.
        int missionScreen = SceneCatalogue.Names.ToList().IndexOf(SceneCatalogue.MissionSelection);
        FrontEndSelectionCards.BackButton(canvas, () => screen.SceneChange(missionScreen));
        UiKit.Button(canvas, "btn_Home", "HOME", Rect.TopRight(-24, 24, 150, 58), UiKit.Slate, () => screen.SceneChange(1), 26);
        screen.loading = FrontEndScenes.LoadingScreen(canvas, "loading");
        scene.Add(canvas);
    }

    private static void LevelArt(SceneObject art, int level, IPreferenceStore prefs, bool open)
    {
        UiKit.Text(art, "Caption", "LEVEL", Rect.Top(0, 14, 180, 34), 26, new Color(190, 196, 220), bold: true);
        UiKit.ShadowedText(art, "Number", level.ToString(System.Globalization.CultureInfo.InvariantCulture), Rect.Center(0, -16, 180, 96), 84, UiKit.TitleYellow);
        // The best win so far: its stars, and the most seconds it left on the clock. A locked level has none to show.
        if (!open && LevelRecords.Best(prefs, level) == null)
        {
            return;
        }
        int stars = LevelRecords.Stars(prefs, level);
        ProgressWidgets.StarRow(art, "Stars", Rect.Top(0, 130, 34, 34), 6, stars);
        string best = LevelRecords.Best(prefs, level) is int seconds
            ? LevelRecords.StarsText(stars) + "  BEST " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s LEFT"
            : "NOT WON YET";
        UiKit.Text(art, "Best", best, Rect.Top(0, 168, 190, 24), 17, new Color(210, 214, 235), bold: true, wrap: false);
    }
}

using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Options;

/// <summary>The screens the back-key and focus tables open, as a player reaches them.</summary>
internal static class ScreenWays
{
    /// <summary>The main menu once its first-load cover has gone (by then the house-ad feeds are built, when they can be).</summary>
    public static MainMenuUIHandler MainMenu(TestGame game)
    {
        game.Load(SceneCatalogue.MainMenu);
        for (int i = 0; i < 600 && game.Shown("FirstLoad/loadingPanel"); i++)
        {
            game.Tick();
        }
        return game.Find<MainMenuUIHandler>();
    }

    /// <summary>Level 1 in play, its briefing's PLAY pressed.</summary>
    public static GameSetup Level(TestGame game)
    {
        game.Load("level1");
        game.TapButton("PLAY");
        game.Tick();
        return game.Setup;
    }
}

/*
 * Turns a theme name into a fixed palette for a level. The colours are passed by position and
 * share one type, so swapping two of them still compiles and only shows up as a wrong look.
 */
using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>The look of a mission's levels: ground, walls, leaves, sky and fog.</summary>
public sealed record LevelTheme(Color Ground, Color Road, Color[] Walls, Color Leaves, Color SkyTop, Color SkyHorizon, Color Ambient)
{
    /// <summary>
    /// Matching is exact and case-sensitive: "desert" gets its own palette, while "Desert", null or
    /// an unknown name falls through to the last arm instead of throwing. Walls holds three or four
    /// colours depending on the theme, so index it by its length. Each call creates a new record
    /// and array.
    /// </summary>
    public static LevelTheme Named(string name) => name switch
    {
        "harbour" => new LevelTheme(new Color(150, 148, 138), new Color(70, 72, 76),
            new[] { new Color(180, 60, 50), new Color(40, 110, 170), new Color(60, 150, 80), new Color(210, 170, 40) },
            new Color(70, 130, 70), new Color(80, 140, 210), new Color(200, 220, 235), new Color(120, 120, 130)),
        "desert" => new LevelTheme(new Color(214, 184, 126), new Color(120, 100, 80),
            new[] { new Color(200, 160, 110), new Color(180, 130, 90), new Color(225, 200, 150) },
            new Color(90, 140, 60), new Color(90, 150, 220), new Color(240, 215, 170), new Color(140, 125, 110)),
        "mountain" => new LevelTheme(new Color(86, 132, 72), new Color(80, 78, 74),
            new[] { new Color(130, 130, 135), new Color(110, 105, 100), new Color(150, 145, 140) },
            new Color(40, 100, 50), new Color(70, 120, 200), new Color(185, 210, 230), new Color(110, 115, 120)),
        "night" => new LevelTheme(new Color(46, 52, 62), new Color(28, 30, 36),
            new[] { new Color(60, 64, 90), new Color(80, 60, 100), new Color(50, 80, 100) },
            new Color(30, 70, 50), new Color(10, 14, 40), new Color(50, 50, 90), new Color(70, 70, 100)),
        _ => new LevelTheme(new Color(96, 128, 86), new Color(62, 64, 70),
            new[] { new Color(190, 180, 165), new Color(160, 120, 100), new Color(120, 140, 170), new Color(200, 200, 205) },
            new Color(50, 120, 60), new Color(70, 130, 210), new Color(190, 215, 240), new Color(110, 110, 125)),
    };
}

/*
 * Picks the scenery colours, building heights and lighting of a city by mission number. Two
 * separate switches do it, one for the look and one for sky, sun and fog; both have entries for 2
 * to 5 and send every other number, 0 and negatives included, to a daylight default. A mission
 * added to one switch alone therefore gets the default from the other. Each call builds a fresh
 * object, so nothing is cached or shared between callers.
 */
using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.World;

/// <summary>The mood of one mission's city: colours, building heights, trees, what glows.</summary>
internal sealed record MissionLook
{
    public required Color Ground { get; init; }
    public required Color Asphalt { get; init; }
    public required Color Paving { get; init; }
    /// <summary>
    /// The array's elements stay writable after init. Record equality compares arrays by reference,
    /// so two looks built for the same mission are not equal.
    /// </summary>
    public required Color[] Walls { get; init; }
    /// <summary>
    /// SceneryModels.Building uses its glass colour for the window grid whether lit or not, which
    /// is why mission 5, with lit windows, lists bright colours here.
    /// </summary>
    public required Color[] Glass { get; init; }
    /// <summary>
    /// Null lets SceneryModels.Building derive the roof from the wall colour scaled by 0.7; only
    /// mission 4 sets it, to near white.
    /// </summary>
    public Color? Roof { get; init; }
    /// <summary>
    /// Keep this below MaxHeight, since SceneryRandom.Range does not check the order of its bounds.
    /// </summary>
    public required float MinHeight { get; init; }
    public required float MaxHeight { get; init; }
    /// <summary>
    /// Repeats act as weights under an even pick: mission 2 lists Autumn twice in three, so about
    /// two trees in three. Keep at least one entry, because SceneryRandom.Pick indexes element 0 of
    /// an empty list and throws.
    /// </summary>
    public required TreeStyle[] Trees { get; init; }
    public required Color Rock { get; init; }
    /// <summary>
    /// A share of the peak's height measured down from the tip, not an altitude. In
    /// SceneryModels.Mountain, 0.22 on a 100 m peak gives a cap 22.44 m tall centred at 88.5 m, so
    /// snow starts near 77 m; 0 leaves the cap out.
    /// </summary>
    public float SnowLine { get; init; } = 0.3f;
    public bool LitWindows { get; init; }
    /// <summary>
    /// LightPools depends on this: SceneryModels.StreetLamp adds a pool only when the lamp is also
    /// lit.
    /// </summary>
    public bool LitLamps { get; init; }
    /// <summary>Pools of lamp light on the road: only in the dark, where they read as light and not as stains.</summary>
    public bool LightPools { get; init; }
    /// <summary>
    /// Empty rather than null when a mission has none, so it can be looped over without a check,
    /// but not passed to SceneryRandom.Pick.
    /// </summary>
    public Color[] Neon { get; init; } = Array.Empty<Color>();
    public bool Industrial { get; init; }
    public bool FrozenWater { get; init; }
    /// <summary>
    /// A probability from 0 to 1.
    /// </summary>
    public required float ParkChance { get; init; }

    /// <summary>
    /// The default arm takes its ground colours from SceneryModels, so editing those changes this
    /// look too.
    /// </summary>
    public static MissionLook For(int mission) => mission switch
    {
        2 => new MissionLook
        {
            Ground = new(128, 138, 72),
            Asphalt = new(70, 62, 62),
            Paving = new(190, 160, 130),
            Walls = new Color[] { new(226, 180, 130), new(204, 122, 92), new(236, 204, 170), new(184, 140, 150), new(240, 220, 190) },
            Glass = new Color[] { new(120, 80, 90), new(255, 176, 110), new(90, 70, 96) },
            MinHeight = 8f,
            MaxHeight = 28f,
            Trees = new[] { TreeStyle.Autumn, TreeStyle.Round, TreeStyle.Autumn },
            Rock = new(150, 104, 86),
            SnowLine = 0.22f,
            LitLamps = true,
            ParkChance = 0.18f,
        },
        3 => new MissionLook
        {
            Ground = new(116, 108, 94),
            Asphalt = new(66, 64, 62),
            Paving = new(140, 136, 128),
            Walls = new Color[] { new(132, 124, 114), new(150, 84, 54), new(88, 110, 116), new(170, 160, 138), new(110, 100, 92) },
            Glass = new Color[] { new(42, 46, 50), new(70, 78, 60) },
            MinHeight = 6f,
            MaxHeight = 14f,
            Trees = new[] { TreeStyle.Scrub },
            Rock = new(104, 96, 86),
            SnowLine = 0.18f,
            Industrial = true,
            ParkChance = 0.1f,
        },
        4 => new MissionLook
        {
            Ground = new(232, 237, 244),
            Asphalt = new(92, 96, 104),
            Paving = new(206, 212, 222),
            Walls = new Color[] { new(150, 86, 68), new(200, 204, 214), new(106, 118, 140), new(182, 150, 112), new(224, 212, 190) },
            Glass = new Color[] { new(60, 86, 110), new(255, 220, 150) },
            Roof = new(244, 246, 250),
            MinHeight = 8f,
            MaxHeight = 22f,
            Trees = new[] { TreeStyle.SnowyPine, TreeStyle.SnowyPine, TreeStyle.Pine },
            Rock = new(120, 120, 128),
            SnowLine = 0.5f,
            FrozenWater = true,
            ParkChance = 0.18f,
        },
        5 => new MissionLook
        {
            Ground = new(24, 34, 30),
            Asphalt = new(30, 30, 36),
            Paving = new(70, 70, 82),
            Walls = new Color[] { new(38, 40, 56), new(52, 44, 66), new(30, 34, 46), new(62, 62, 74) },
            Glass = new Color[] { new(255, 212, 120), new(110, 226, 255), new(255, 110, 216), new(255, 240, 200) },
            MinHeight = 16f,
            MaxHeight = 50f,
            Trees = new[] { TreeStyle.Round },
            Rock = new(60, 58, 70),
            SnowLine = 0.25f,
            LitWindows = true,
            LitLamps = true,
            LightPools = true,
            Neon = new Color[] { new(255, 40, 200), new(40, 230, 255), new(160, 80, 255), new(60, 255, 140) },
            ParkChance = 0.15f,
        },
        _ => new MissionLook
        {
            Ground = SceneryModels.Grass,
            Asphalt = SceneryModels.Asphalt,
            Paving = SceneryModels.Paving,
            Walls = new Color[] { new(214, 200, 178), new(190, 196, 204), new(120, 150, 190), new(232, 222, 200), new(172, 110, 90) },
            Glass = new Color[] { new(52, 72, 96), new(70, 110, 150) },
            MinHeight = 10f,
            MaxHeight = 36f,
            Trees = new[] { TreeStyle.Round },
            Rock = new(112, 104, 96),
            ParkChance = 0.18f,
        },
    };

    /// <summary>
    /// SunDirection has a negative Y in every arm, so it points downward, and is normalized to
    /// length 1. Mission 2's small Y of -0.35 puts it about 20 degrees below horizontal, a low sun.
    /// FogStart stays below FogEnd throughout.
    /// </summary>
    public static SceneLighting Lighting(int mission) => mission switch
    {
        2 => new SceneLighting
        {
            SkyTop = new(58, 48, 118),
            SkyHorizon = new(255, 150, 84),
            Ambient = new(150, 112, 104),
            SunDirection = Vector3.Normalize(new Vector3(-0.8f, -0.35f, 0.5f)),
            FogColor = new(236, 150, 106),
            FogStart = 80f,
            FogEnd = 300f,
        },
        3 => new SceneLighting
        {
            SkyTop = new(118, 120, 116),
            SkyHorizon = new(186, 176, 150),
            Ambient = new(116, 110, 100),
            SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.2f)),
            FogColor = new(170, 160, 140),
            FogStart = 45f,
            FogEnd = 220f,
        },
        4 => new SceneLighting
        {
            SkyTop = new(150, 176, 204),
            SkyHorizon = new(226, 232, 242),
            Ambient = new(150, 156, 168),
            SunDirection = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.4f)),
            FogColor = new(226, 231, 240),
            FogStart = 40f,
            FogEnd = 210f,
        },
        5 => new SceneLighting
        {
            SkyTop = new(6, 8, 28),
            SkyHorizon = new(44, 30, 84),
            Ambient = new(54, 52, 84),
            SunDirection = Vector3.Normalize(new Vector3(0.2f, -1f, 0.5f)),
            FogColor = new(30, 24, 62),
            FogStart = 60f,
            FogEnd = 280f,
        },
        _ => new SceneLighting
        {
            SkyTop = new(70, 130, 210),
            SkyHorizon = new(190, 215, 240),
            Ambient = new(120, 120, 132),
            SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)),
            FogColor = new(190, 215, 240),
            FogStart = 90f,
            FogEnd = 320f,
        },
    };
}

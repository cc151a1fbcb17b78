/*
 * Supplies the menus with a padlock sprite, a sprite for each mission and a synthesised click.
 * Each sits behind a Lazy field, so it is made at the first read and the same object is handed out
 * afterwards. The Paint methods draw back to front on a PixelCanvas and return a new texture on
 * each call; the mission pictures borrow TitleArt.Limo.
 */
using LimoStrike.Engine;

namespace LimoStrike.Game.FrontEnd;

/// <summary>Small pictures and sounds of the menus: the padlock, the mission postcards, the button click.</summary>
public static class MenuArt
{
    /// <summary>Name and colours of each mission's postcard, in mission order.</summary>
    public static readonly (string Name, uint Sky, uint Glow, uint Ground)[] MissionThemes =
    {
        ("DOWNTOWN", 0x1d3b6e, 0x5fb3ff, 0x262a36),
        ("HARBOUR", 0x0d4b5e, 0x57e0c8, 0x123040),
        ("DESERT RUN", 0x7a3b12, 0xffc157, 0x6b4a2a),
        ("MOUNTAIN PASS", 0x2f3f5c, 0xd9e8ff, 0x3a4a3a),
        ("NEON NIGHT", 0x2a0b45, 0xff4fd8, 0x140b1f),
    };

    private static readonly Lazy<Sprite> Padlock = new(() => new Sprite(PaintLock(96), "frontend/lock"));
    /// <summary>
    /// Reading one postcard paints the whole set. Missions count from 1 here, as PaintMission
    /// expects, while the array counts from 0.
    /// </summary>
    private static readonly Lazy<Sprite[]> Postcards = new(() => Enumerable.Range(1, MissionThemes.Length).Select(m => new Sprite(PaintMission(m), $"frontend/mission{m}")).ToArray());
    private static readonly Lazy<AudioClip> Click = new(MakeClick);

    public static Sprite Lock => Padlock.Value;

    /// <summary>
    /// Out-of-range numbers get the nearest postcard: 0 gives the first, 9 the fifth.
    /// </summary>
    public static Sprite Mission(int mission) => Postcards.Value[Math.Clamp(mission, 1, MissionThemes.Length) - 1];

    public static AudioClip ButtonClick => Click.Value;

    /// <summary>A gold padlock with a dark keyhole on a transparent square.</summary>
    public static Texture2D PaintLock(int size)
    {
        var c = new PixelCanvas(size, size);
        // Shapes are laid out on a 64-unit grid; size 96 gives s = 1.5, so the body at (12, 28)
        // lands at (18, 42).
        float s = size / 64f;
        c.FillCircle(32 * s, 38 * s, 30 * s, new Color(0, 0, 0, 120));
        // Y runs down, so negative angles are the upper half and the filter leaves an arch. The
        // two rectangles below carry its ends from 25 to 31, behind the body, which starts at 28
        // and is painted later.
        c.FillRing(32 * s, 26 * s, 10 * s, 16 * s, Color.FromHex(0xd8dde6), a => a <= 0.05f);
        c.FillRect((int)(16 * s), (int)(25 * s), (int)(6 * s), (int)(6 * s), Color.FromHex(0xd8dde6));
        c.FillRect((int)(42 * s), (int)(25 * s), (int)(6 * s), (int)(6 * s), Color.FromHex(0xd8dde6));
        c.FillRoundedGradient(12 * s, 28 * s, 40 * s, 30 * s, 6 * s, Color.FromHex(0xffd54a), Color.FromHex(0xd08a10));
        c.FillRoundedRect(12 * s, 28 * s, 40 * s, 4 * s, 2 * s, new Color(255, 250, 210, 140));
        c.FillCircle(32 * s, 40 * s, 5 * s, Color.FromHex(0x3a2506));
        c.FillPolygon(new[] { (30f * s, 42f * s), (34f * s, 42f * s), (35.5f * s, 51f * s), (28.5f * s, 51f * s) }, Color.FromHex(0x3a2506));
        return c.ToTexture("frontend/lock");
    }

    /// <summary>A postcard of a mission's district: its sky, a skyline in its glow colour and a road.</summary>
    public static Texture2D PaintMission(int mission)
    {
        (string _, uint sky, uint glow, uint ground) = MissionThemes[mission - 1];
        const int w = 200;
        const int h = 112;
        var c = new PixelCanvas(w, h);
        c.FillRoundedGradient(0, 0, w - 1, h - 1, 10, Color.FromHex(sky), Color.FromHex(glow));
        var rng = new Random(mission * 97);
        int x = 4;
        while (x < w - 4)
        {
            int bw = rng.Next(10, 26);
            // Mission 4 gets towers of height 0, which FillRect leaves undrawn; its peaks follow
            // below.
            int bh = mission == 4 ? 0 : rng.Next(14, 52);
            c.FillRect(x, 78 - bh, Math.Min(bw, w - 4 - x), bh, Color.FromHex(sky).Scale(0.55f));
            x += bw + rng.Next(1, 4);
        }
        if (mission == 4)
        {
            // Mountains instead of towers.
            c.FillPolygon(new[] { (0f, 78f), (60f, 22f), (110f, 78f) }, Color.FromHex(0x4d5f80));
            c.FillPolygon(new[] { (70f, 78f), (140f, 14f), (200f, 78f) }, Color.FromHex(0x3c4d6a));
            c.FillPolygon(new[] { (126f, 27f), (140f, 14f), (154f, 27f) }, Color.White);
        }
        if (mission == 2)
        {
            // Covers the towers' lowest eight rows, 70 to 77; the ground painted next starts at
            // row 78.
            c.FillRect(2, 70, w - 4, 10, Color.FromHex(0x1f7f9a));
        }
        c.FillRoundedRect(1, 78, w - 3, h - 80, 6, Color.FromHex(ground));
        c.Line(10, 95, w - 10, 95, 2, new Color(255, 230, 140, 200));
        TitleArt.Limo(c, 100, 100, 0.22f);
        return c.ToTexture($"frontend/mission{mission}");
    }

    private static AudioClip MakeClick()
    {
        const int rate = 22050;
        // 70 ms of sound: 1543 samples after integer division.
        int n = rate * 7 / 100;
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            double freq = 1250 - 550 * t;
            // The pitch falls from 1250 towards 700 Hz, so phase is summed per sample; the sine of
            // current frequency times elapsed time would sweep too low. The decay leaves about
            // 0.001 of amplitude at the end, which avoids an abrupt stop.
            phase += 2 * Math.PI * freq / rate;
            samples[i] = (float)(Math.Sin(phase) * Math.Exp(-6 * t) * 0.5);
        }
        return new AudioClip("buttonSound", samples, rate);
    }
}

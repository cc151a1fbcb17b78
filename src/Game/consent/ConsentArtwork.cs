/*
 * Paints the pictures that ConsentScript puts behind the consent question, one set per brand or
 * brand group. Each public property reads a Lazy field whose factory calls Paint, so a set is
 * drawn on first use and the same sprites are handed out afterwards. The pixel sizes matter beyond
 * looks, because ConsentScript resizes the images and the buttons' tap areas to fit the sprites.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;

namespace LimoStrike.Game.Consent;

/// <summary>One brand's dressing of the consent question: background, accept button, privacy button.</summary>
public sealed record ArtworkSet(string Name, Sprite Dialog, Sprite OkButton, Sprite PrivacyButton);

/// <summary>
/// The five artwork sets of the consent dialog, painted by code. Each has its own palette and proportions,
/// so a brand switch is visible at a glance (and the images change size with their sprites).
/// </summary>
public static class ConsentArtwork
{
    /// <summary>
    /// The arguments are five colours (top, bottom, accent, buttonTop, buttonBottom), then the
    /// dialog's width and height, then the buttons'. The colours share one type, so a swapped pair
    /// still compiles.
    /// </summary>
    private static readonly Lazy<ArtworkSet> Group1Set = new(() => Paint("group1", 0x12355c, 0x0a1c33, 0x2f8fff, 0x6bc1ff, 0x1f6fd6, 720, 430, 250, 70));
    private static readonly Lazy<ArtworkSet> Group2Set = new(() => Paint("group2", 0x123f2c, 0x08221a, 0x2fcf7a, 0x7ae8a8, 0x1d9a55, 700, 420, 240, 68));
    private static readonly Lazy<ArtworkSet> Brand0Set = new(() => Paint("brand0", 0x3d2212, 0x1c0f08, 0xff9a2e, 0xffc766, 0xe0711a, 860, 470, 240, 72));
    private static readonly Lazy<ArtworkSet> Brand5Set = new(() => Paint("brand5", 0x2d1646, 0x150a24, 0xb45cff, 0xd9a6ff, 0x8a3bd9, 740, 440, 250, 72));
    private static readonly Lazy<ArtworkSet> Brand7Set = new(() => Paint("brand7", 0x461418, 0x22080a, 0xff4a4a, 0xff9a8a, 0xc72a2a, 780, 460, 270, 74));

    public static ArtworkSet Group1 => Group1Set.Value;

    public static ArtworkSet Group2 => Group2Set.Value;

    public static ArtworkSet Brand0 => Brand0Set.Value;

    public static ArtworkSet Brand5 => Brand5Set.Value;

    public static ArtworkSet Brand7 => Brand7Set.Value;

    private static ArtworkSet Paint(string name, uint top, uint bottom, uint accent, uint buttonTop, uint buttonBottom, int w, int h, int bw, int bh)
    {
        var dialog = new PixelCanvas(w, h);
        // The panel is 8 narrower and 12 shorter than the canvas, which leaves room for this
        // offset shadow: at 720 by 430 it ends at 718 and 428.
        dialog.FillRoundedRect(6, 10, w - 8, h - 12, 26, new Color(0, 0, 0, 120));
        dialog.FillRoundedGradient(0, 0, w - 8, h - 12, 24, Color.FromHex(top), Color.FromHex(bottom));
        dialog.FillRoundedRect(0, 0, w - 8, 86, 24, Color.FromHex(accent).WithAlpha(230));
        // The header's lower corners start to curve at y 62 (86 - 24), so this strip from 60 to 86
        // squares them off and leaves the top rounded.
        dialog.FillRect(0, 60, w - 8, 26, Color.FromHex(accent).WithAlpha(230));
        dialog.FillRect(0, 86, w - 8, 3, new Color(255, 255, 255, 90));
        PaintShield(dialog, 52, 43, Color.FromHex(bottom));

        var ok = new PixelCanvas(bw, bh);
        ok.FillRoundedRect(2, 5, bw - 3, bh - 5, bh / 2f, new Color(0, 0, 0, 110));
        ok.FillRoundedGradient(0, 0, bw - 3, bh - 6, (bh - 6) / 2f, Color.FromHex(buttonTop), Color.FromHex(buttonBottom));
        ok.FillRoundedRect(12, 4, bw - 27, (bh - 6) / 3f, (bh - 6) / 6f, new Color(255, 255, 255, 70));

        var privacy = new PixelCanvas(bw, bh);
        privacy.FillRoundedRect(0, 0, bw - 1, bh - 6, (bh - 6) / 2f, Color.FromHex(accent));
        // Inset by 4 on each side, so the accent pill beneath shows as a rim.
        privacy.FillRoundedRect(4, 4, bw - 9, bh - 14, (bh - 14) / 2f, Color.FromHex(bottom));

        return new ArtworkSet(
            name,
            new Sprite(dialog.ToTexture($"consent/{name}/dialog")),
            new Sprite(ok.ToTexture($"consent/{name}/ok")),
            new Sprite(privacy.ToTexture($"consent/{name}/privacy")));
    }

    private static void PaintShield(PixelCanvas c, float cx, float cy, Color ink)
    {
        c.FillPolygon(new[] { (cx - 22f, cy - 24f), (cx + 22f, cy - 24f), (cx + 22f, cy + 2f), (cx, cy + 26f), (cx - 22f, cy + 2f) }, ink);
        // Both strokes of the tick share the point (cx - 2, cy + 9), which closes the joint.
        c.Line(cx - 10, cy, cx - 2, cy + 9, 5, Color.White);
        c.Line(cx - 2, cy + 9, cx + 12, cy - 10, 5, Color.White);
    }
}

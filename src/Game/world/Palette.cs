/*
 * Holds fixed colours as static fields read wherever a model is built. ModelKit.Wheel takes its
 * tyre, hub and spoke from here, so changing those recolours every wheel made through it.
 */
using LimoStrike.Engine;

namespace LimoStrike.Game.World;

/// <summary>The colours the player's limo and robot share, so both forms read as one machine.</summary>
public static class Palette
{
    public static readonly Color Gloss = new(18, 18, 22);
    public static readonly Color Black = new(28, 29, 34);
    public static readonly Color Gunmetal = new(92, 99, 114);
    public static readonly Color Chrome = new(222, 228, 238);
    /// <summary>
    /// Keep it distinct from Hub, or the spoke laid across a wheel's hub disappears.
    /// </summary>
    public static readonly Color DarkChrome = new(156, 162, 174);
    public static readonly Color TintedGlass = new(26, 38, 52);
    public static readonly Color Tyre = new(22, 22, 24);
    public static readonly Color Hub = new(180, 184, 192);
    public static readonly Color Headlight = new(255, 246, 214);
    public static readonly Color TailLight = new(255, 36, 30);
    public static readonly Color Accent = new(60, 210, 255);
    public static readonly Color EyeGlow = new(170, 235, 255);
}

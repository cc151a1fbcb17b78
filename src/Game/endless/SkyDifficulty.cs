namespace LimoStrike.Game.Endless;

/// <summary>
/// How hard the sky lane is at a distance into the run. The first <see cref="WarmUpMetres"/> are a warm-up
/// (over 20 s of flight even for a pilot who never steers): its obstacles keep the middle of the lane open.
/// After it the level rises from 0 toward 1 as 1 - e^(-(d - 700) / 8000): about 0.1 at 1.5 km, 0.25 at 3 km,
/// 0.42 at 5 km, 0.69 at 10 km and 0.91 at 20 km. The route reads it to lay obstacles closer together, barriers
/// further across and bigger blocks, and the traffic to come in waves more often.
/// </summary>
public static class SkyDifficulty
{
    /// <summary>
    /// The car flies 28 m/s at the start and gains 12 m/s a kilometre, so 700 m take about 21.9 s: the warm-up
    /// outlasts the 20 s a new pilot is promised.
    /// </summary>
    public const float WarmUpMetres = 700f;

    /// <summary>Metres after the warm-up over which the level closes about two thirds of the way to 1 (1 - 1/e).</summary>
    public const float RiseMetres = 8000f;

    /// <summary>In the warm-up nothing comes nearer the lane's centre line than this, sideways.</summary>
    public const float OpenMiddleHalfWidth = 3.5f;

    public static bool InWarmUp(float distance) => distance < WarmUpMetres;

    /// <summary>0 through the warm-up, then rising toward 1.</summary>
    public static float At(float distance) =>
        distance <= WarmUpMetres ? 0f : 1f - MathF.Exp(-(distance - WarmUpMetres) / RiseMetres);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

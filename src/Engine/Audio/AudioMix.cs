namespace LimoStrike.Engine;

/// <summary>What happens to the sum of every voice on its way out, on the device and in a recording alike.</summary>
public static class AudioMix
{
    /// <summary>Below this the mix passes unchanged.</summary>
    public const float LimitKnee = 0.8f;

    /// <summary>
    /// A soft limit: samples up to <see cref="LimitKnee"/> pass as they are, louder ones are bent smoothly toward
    /// full scale without ever reaching it, so a pile-up of blasts over the music rounds off instead of clipping.
    /// </summary>
    public static float SoftLimit(float sample)
    {
        if (!float.IsFinite(sample))
        {
            return 0f;
        }
        float size = MathF.Abs(sample);
        if (size <= LimitKnee)
        {
            return sample;
        }
        const float room = 0.999f - LimitKnee;
        float bent = LimitKnee + room * MathF.Tanh((size - LimitKnee) / room);
        return MathF.CopySign(bent, sample);
    }
}

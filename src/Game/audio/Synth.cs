namespace LimoStrike.Game.Audio;

/// <summary>
/// The one tone helper every sound of the game is made with: the jingles of the interface, the action's
/// effects and the music. Samples at one rate, fades, normalising and seeded noise.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    /// <summary>A clip of <paramref name="seconds"/>, each sample from its time and index.</summary>
    public static float[] Samples(float seconds, Func<float, int, float> sample)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            s[i] = sample(i / (float)Rate, i);
        }
        return s;
    }

    /// <summary>A few milliseconds of fade at both ends, so a clip does not click where it starts and stops.</summary>
    public static float[] FadeEnds(float[] s)
    {
        int n = s.Length;
        int fade = Math.Min(n / 4, Rate / 400);
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            s[i] *= g;
            s[n - 1 - i] *= g;
        }
        return s;
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        if (max > 0f)
        {
            float g = peak / max;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] *= g;
            }
        }
        return s;
    }

    /// <summary>Seeded noise with one-pole filters for darker and band-limited colours.</summary>
    public sealed class Noise(int seed)
    {
        private uint _state = (uint)seed * 2654435761u + 1u;
        private float _low;
        private float _low2;

        public float White()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }

        /// <summary>Low-passed noise; <paramref name="amount"/> 0..1 is how much of each new sample gets through.</summary>
        public float Low(float amount)
        {
            _low += (White() - _low) * amount;
            return _low * (1f + 1f / MathF.Max(amount, 0.02f)) * 0.25f;
        }

        /// <summary>Band-passed noise: the difference of two low passes.</summary>
        public float Band(float amount)
        {
            float w = White();
            _low += (w - _low) * amount;
            _low2 += (_low - _low2) * amount * 0.5f;
            return (_low - _low2) * 3f;
        }
    }
}

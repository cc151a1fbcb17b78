using LimoStrike.Engine;

namespace LimoStrike.Game.Audio;

/// <summary>
/// The action's sounds, synthesised from noise and tones: hits, blasts, steps, the punch, the transformation,
/// the countdown's tick and the limo's engine. Each is built from a fixed seed, so every run sounds the same.
/// </summary>
public static class ActionSounds
{
    private const int Rate = Synth.Rate;

    /// <summary>A heavy body blow: a low thump under a short metallic crunch.</summary>
    public static AudioClip Impact(string name)
    {
        var noise = new Synth.Noise(11);
        float[] s = Make(0.35f, (t, i) =>
        {
            float thump = MathF.Sin(2 * MathF.PI * (70f + 90f * MathF.Exp(-t * 30f)) * t) * MathF.Exp(-t * 14f);
            float crunch = noise.Low(0.35f) * MathF.Exp(-t * 26f);
            float ring = MathF.Sin(2 * MathF.PI * 820f * t) * MathF.Sin(2 * MathF.PI * 1230f * t) * MathF.Exp(-t * 20f);
            return 0.75f * thump + 0.55f * crunch + 0.18f * ring;
        });
        return new AudioClip(name, Normalise(s, 0.9f), Rate);
    }

    /// <summary>A car going up: a sharp crack, then a rolling rumble that dies away.</summary>
    public static AudioClip Explosion(string name)
    {
        var noise = new Synth.Noise(23);
        float[] s = Make(1.6f, (t, i) =>
        {
            float crack = noise.White() * MathF.Exp(-t * 40f);
            // The rumble darkens as it fades: the filter closes over the tail.
            float rumble = noise.Low(0.02f + 0.25f * MathF.Exp(-t * 3f)) * MathF.Exp(-t * 2.4f);
            float boom = MathF.Sin(2 * MathF.PI * (38f + 40f * MathF.Exp(-t * 8f)) * t) * MathF.Exp(-t * 4f);
            return 0.5f * crack + 1.6f * rumble + 0.7f * boom;
        });
        return new AudioClip(name, Normalise(s, 0.95f), Rate);
    }

    /// <summary>The punch cutting the air: noise swelling and falling with a sweep.</summary>
    public static AudioClip Whoosh(string name)
    {
        var noise = new Synth.Noise(5);
        const float length = 0.32f;
        float[] s = Make(length, (t, i) =>
        {
            float k = t / length;
            float swell = MathF.Sin(MathF.PI * k);
            return noise.Band(0.05f + 0.3f * swell) * swell * swell;
        });
        return new AudioClip(name, Normalise(s, 0.6f), Rate);
    }

    /// <summary>A heavy metal foot on asphalt: a dull knock and a little grit.</summary>
    public static AudioClip Footstep(string name, int variant)
    {
        var noise = new Synth.Noise(40 + variant);
        float pitch = variant % 2 == 0 ? 1f : 1.12f;
        float[] s = Make(0.14f, (t, i) =>
        {
            float knock = MathF.Sin(2 * MathF.PI * 95f * pitch * t) * MathF.Exp(-t * 45f);
            float grit = noise.Low(0.4f) * MathF.Exp(-t * 60f);
            return knock + 0.5f * grit;
        });
        return new AudioClip(name, Normalise(s, 0.5f), Rate);
    }

    /// <summary>Servos whirring up and down with clanks as the panels lock, about a second and a half.</summary>
    public static AudioClip Transformation(string name)
    {
        var noise = new Synth.Noise(77);
        const float length = 1.6f;
        float phase = 0f;
        float[] s = Make(length, (t, i) =>
        {
            float k = t / length;
            float hz = 180f + 520f * MathF.Sin(MathF.PI * k) + 40f * MathF.Sin(2 * MathF.PI * 9f * t);
            phase += 2 * MathF.PI * hz / Rate;
            float servo = (MathF.Sin(phase) + 0.4f * MathF.Sin(2 * phase)) * MathF.Sin(MathF.PI * k);
            float clank = 0f;
            foreach (float at in ClankTimes)
            {
                float d = t - at;
                if (d >= 0 && d < 0.12f)
                {
                    clank += (0.6f * noise.White() + MathF.Sin(2 * MathF.PI * 1500f * d) * MathF.Sin(2 * MathF.PI * 2300f * d)) * MathF.Exp(-d * 45f);
                }
            }
            return 0.35f * servo + 0.6f * clank;
        });
        return new AudioClip(name, Normalise(s, 0.8f), Rate);
    }

    private static readonly float[] ClankTimes = { 0.25f, 0.6f, 0.95f, 1.35f };

    /// <summary>The countdown's last seconds: one bright tick.</summary>
    public static AudioClip Tick(string name)
    {
        float[] s = Make(0.07f, (t, i) => MathF.Sin(2 * MathF.PI * 1760f * t) * MathF.Exp(-t * 60f) * MathF.Min(1f, t / 0.002f));
        return new AudioClip(name, Normalise(s, 0.6f), Rate);
    }

    /// <summary>
    /// The limo's engine at idle, one second that loops without a seam: every partial makes a whole number
    /// of cycles in it. The game raises its pitch with the speed.
    /// </summary>
    public static AudioClip EngineLoop(string name)
    {
        const float fundamental = 40f;
        float[] s = Make(1f, (t, i) =>
        {
            // Firing pulses: a throaty low note with a little uneven beat between the cylinders.
            float w = 2 * MathF.PI * fundamental * t;
            float body = MathF.Sin(w) + 0.6f * MathF.Sin(2 * w) + 0.35f * MathF.Sin(3 * w + 0.5f) + 0.2f * MathF.Sin(5 * w);
            float beat = 0.8f + 0.2f * MathF.Sin(2 * MathF.PI * 4f * t);
            return body * beat;
        });
        return new AudioClip(name, Normalise(s, 0.5f), Rate);
    }

    // Every effect fades in and out over a few milliseconds, so none clicks at its ends.
    private static float[] Make(float seconds, Func<float, int, float> sample) => Synth.FadeEnds(Synth.Samples(seconds, sample));

    private static float[] Normalise(float[] s, float peak) => Synth.Normalise(s, peak);
}

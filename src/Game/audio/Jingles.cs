using LimoStrike.Engine;

namespace LimoStrike.Game.Audio;

/// <summary>
/// The interface's jingles: the short tunes of a level's end, a destination reached, a button's click, the win's
/// stars and coins, and the garage's purchases.
/// The action's own sounds are <see cref="ActionSounds"/>; both are made with <see cref="Synth"/>.
/// </summary>
public static class Jingles
{
    private const int Rate = Synth.Rate;

    /// <summary>A bright rising arpeggio with a held top note.</summary>
    public static AudioClip LevelComplete(string name)
    {
        var notes = new (float Hz, float Seconds)[] { (523.25f, 0.12f), (659.25f, 0.12f), (783.99f, 0.12f), (1046.5f, 0.5f) };
        return new AudioClip(name, Sequence(notes, square: false), Rate);
    }

    /// <summary>Three falling notes on a reedy tone.</summary>
    public static AudioClip LevelFailed(string name)
    {
        var notes = new (float Hz, float Seconds)[] { (392f, 0.22f), (330f, 0.22f), (247f, 0.6f) };
        return new AudioClip(name, Sequence(notes, square: true), Rate);
    }

    /// <summary>Two quick bright notes, a fifth apart, for a destination reached.</summary>
    public static AudioClip DestinationReached(string name)
    {
        var notes = new (float Hz, float Seconds)[] { (880f, 0.09f), (1318.5f, 0.25f) };
        return new AudioClip(name, Sequence(notes, square: false), Rate);
    }

    /// <summary>A bell-like ding for a star landing; each later star rings a step higher.</summary>
    public static AudioClip Star(string name, int step) =>
        new(name, Synth.Samples(0.45f, (t, i) =>
        {
            float hz = 880f * MathF.Pow(1.26f, step);
            float bell = 0.6f * MathF.Sin(2 * MathF.PI * hz * t) + 0.25f * MathF.Sin(2 * MathF.PI * hz * 2.76f * t) * MathF.Exp(-t * 14f);
            return 0.5f * bell * MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 6f);
        }), Rate);

    /// <summary>A tiny tick for a coin counted up.</summary>
    public static AudioClip CoinTick(string name) =>
        new(name, Synth.Samples(0.04f, (t, i) => 0.35f * MathF.Sin(2 * MathF.PI * 2350f * t) * MathF.Exp(-t * 110f)), Rate);

    /// <summary>Two bright coin notes, a fourth apart: something bought.</summary>
    public static AudioClip Purchase(string name)
    {
        var notes = new (float Hz, float Seconds)[] { (1318.5f, 0.08f), (1760f, 0.3f) };
        return new AudioClip(name, Sequence(notes, square: false), Rate);
    }

    /// <summary>A low double buzz: a purchase the balance cannot pay.</summary>
    public static AudioClip Refused(string name)
    {
        var notes = new (float Hz, float Seconds)[] { (196f, 0.12f), (174.6f, 0.22f) };
        return new AudioClip(name, Sequence(notes, square: true), Rate);
    }

    /// <summary>A short, quickly fading click.</summary>
    public static AudioClip ButtonClick(string name) =>
        new(name, Synth.Samples(0.06f, (t, i) => 0.5f * MathF.Sin(2 * MathF.PI * 1400f * t) * MathF.Exp(-t * 70f)), Rate);

    private static float[] Sequence((float Hz, float Seconds)[] notes, bool square) =>
        notes.SelectMany(note => Synth.Samples(note.Seconds, (t, i) =>
        {
            float phase = 2 * MathF.PI * note.Hz * t;
            float wave = square
                ? 0.6f * MathF.Sin(phase) + 0.25f * MathF.Sin(3 * phase) + 0.12f * MathF.Sin(5 * phase)
                : 0.7f * MathF.Sin(phase) + 0.2f * MathF.Sin(2 * phase);
            // A quick attack and a decay to the end of the note keep the notes from clicking.
            float envelope = MathF.Min(1f, t / 0.01f) * MathF.Exp(-2.5f * t / note.Seconds);
            return 0.45f * wave * envelope;
        })).ToArray();
}

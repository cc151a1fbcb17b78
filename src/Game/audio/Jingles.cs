using LimoStrike.Engine;

namespace LimoStrike.Game.Audio;

/// <summary>
/// The interface's jingles: the short tunes of a level's end, a destination reached and a button's click.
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

using LimoStrike.Engine;

namespace LimoStrike.Game.Audio;

/// <summary>
/// The game's music, written as data and played by a small synthesiser: eight bars of bass, chords, an
/// arpeggio and drums per mood, exactly one loop long so it repeats without a seam. The menus have their own
/// tune; each mission's city has one to fit its look. Tracks are made once per process and shared.
/// </summary>
public static class MusicTracks
{
    public const int Rate = Synth.Rate;
    public const string Menu = "music.menu";

    /// <summary>The resource name of a mission's track (1..5).</summary>
    public static string OfMission(int mission) => "music.mission" + Math.Clamp(mission, 1, 5).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static IReadOnlyList<string> Names { get; } = new[] { Menu, OfMission(1), OfMission(2), OfMission(3), OfMission(4), OfMission(5) };

    /// <summary>
    /// One mood: tempo, key (MIDI note of the root), the chord roots in semitones above it with minor or major
    /// thirds, how busy the drums are and the colour of the lead.
    /// </summary>
    public sealed record Mood(float Bpm, int Root, (int Step, bool Minor)[] Chords, float Drums, float LeadBrightness, float Swing);

    private static readonly Dictionary<string, Mood> Moods = new(StringComparer.Ordinal)
    {
        [Menu] = new(112, 60, new[] { (0, false), (7, false), (9, true), (5, false) }, 0.6f, 0.8f, 0f),
        // Mission 1, the city by day: a bright, driving rock figure.
        ["music.mission1"] = new(124, 62, new[] { (0, false), (10, false), (5, false), (0, false) }, 1f, 0.9f, 0f),
        // Mission 2, autumn and dusk: warmer and swung.
        ["music.mission2"] = new(100, 57, new[] { (0, true), (8, false), (3, false), (10, false) }, 0.7f, 0.6f, 0.12f),
        // Mission 3, neon night: fast minor synth.
        ["music.mission3"] = new(130, 64, new[] { (0, true), (5, true), (8, false), (7, false) }, 1f, 1f, 0f),
        // Mission 4, the industrial quarter: slow, heavy and dark.
        ["music.mission4"] = new(94, 54, new[] { (0, true), (0, true), (1, false), (0, true) }, 1f, 0.35f, 0f),
        // Mission 5, frozen: sparse bells over a soft pulse.
        ["music.mission5"] = new(88, 59, new[] { (0, true), (8, false), (5, true), (7, true) }, 0.4f, 1f, 0f),
    };

    private static readonly Dictionary<string, Lazy<float[]>> Made = Moods.ToDictionary(
        p => p.Key, p => new Lazy<float[]>(() => Render(p.Value), LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);

    public static AudioClip Track(string name) => new(name, Made[name].Value, Rate);

    /// <summary>Starts making a track on a worker unless it is made already; <see cref="Track"/> waits for one under way.</summary>
    public static void Prepare(string name)
    {
        if (Made.TryGetValue(name, out Lazy<float[]>? made) && !made.IsValueCreated)
        {
            _ = Task.Run(() => made.Value);
        }
    }

    public static Mood MoodOf(string name) => Moods[name];

    /// <summary>Seconds in one loop: eight bars of four beats.</summary>
    public static float LoopSeconds(Mood mood) => 8 * 4 * 60f / mood.Bpm;

    private static float[] Render(Mood mood)
    {
        float beat = 60f / mood.Bpm;
        int n = (int)MathF.Round(LoopSeconds(mood) * Rate);
        var output = new float[n];
        var noise = new Synth.Noise(mood.Root);
        float hatLow = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float beats = t / beat;
            int bar = (int)(beats / 4) % 8;
            (int step, bool minor) = mood.Chords[bar / 2 % mood.Chords.Length];
            int chordRoot = mood.Root + step;
            float inBeat = beats - MathF.Floor(beats);
            int beatInBar = (int)beats % 4;

            // Bass: the chord root on eighths, an octave jump on the off-beat.
            float eighth = beats * 2f;
            float inEighth = eighth - MathF.Floor(eighth);
            int bassNote = chordRoot - 24 + ((int)eighth % 2 == 1 ? 12 : 0);
            float bassPhase = Hz(bassNote) * t;
            float bass = (Saw(bassPhase) * 0.5f + MathF.Sin(2 * MathF.PI * bassPhase)) * MathF.Exp(-inEighth * 3f) * 0.28f;

            // Pad: the triad, soft and steady.
            int third = minor ? 3 : 4;
            float pad = (MathF.Sin(2 * MathF.PI * Hz(chordRoot) * t) + MathF.Sin(2 * MathF.PI * Hz(chordRoot + third) * t)
                + MathF.Sin(2 * MathF.PI * Hz(chordRoot + 7) * t)) * 0.05f;

            // Arpeggio on sixteenths, with a little swing on the odd ones.
            float sixteenth = beats * 4f;
            int sixteenthIndex = (int)sixteenth;
            float inSixteenth = sixteenth - sixteenthIndex;
            if (sixteenthIndex % 2 == 1)
            {
                inSixteenth = MathF.Max(0f, inSixteenth - mood.Swing) / (1f - mood.Swing);
            }
            int[] arp = minor ? MinorArpeggio : MajorArpeggio;
            int leadNote = chordRoot + 12 + arp[sixteenthIndex % arp.Length];
            float leadPhase = Hz(leadNote) * t;
            float leadTone = MathF.Sin(2 * MathF.PI * leadPhase) + mood.LeadBrightness * 0.35f * Square(leadPhase);
            float lead = leadTone * MathF.Exp(-inSixteenth * 6f) * 0.1f;

            // Drums: kick on one and three (and more when busy), snare on two and four, hats on eighths.
            float drums = 0f;
            float beatTime = inBeat * beat;
            bool kickBeat = beatInBar % 2 == 0 || (mood.Drums > 0.8f && beatInBar == 3 && inBeat > 0.5f);
            float kickT = beatInBar == 3 && inBeat > 0.5f ? (inBeat - 0.5f) * beat : beatTime;
            if (kickBeat)
            {
                drums += MathF.Sin(2 * MathF.PI * (50f + 110f * MathF.Exp(-kickT * 35f)) * kickT) * MathF.Exp(-kickT * 9f) * 0.5f;
            }
            float white = noise.White();
            if (beatInBar % 2 == 1)
            {
                drums += white * MathF.Exp(-beatTime * 18f) * 0.22f * mood.Drums;
            }
            hatLow += (white - hatLow) * 0.5f;
            float hatT = inEighth * beat * 0.5f;
            drums += (white - hatLow) * MathF.Exp(-hatT * 70f) * 0.1f * mood.Drums;

            output[i] = bass + pad + lead + drums;
        }
        // Headroom for the action: an explosion over the loudest beat still stays clear of full scale.
        return Synth.Normalise(output, 0.6f);
    }

    private static readonly int[] MinorArpeggio = { 0, 3, 7, 12, 7, 3, 12, 19 };
    private static readonly int[] MajorArpeggio = { 0, 4, 7, 12, 7, 4, 12, 19 };

    private static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    private static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));

    private static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;
}

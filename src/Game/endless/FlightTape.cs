using System.Buffers.Binary;
using System.Numerics;

namespace LimoStrike.Game.Endless;

/// <summary>
/// A flight as its input: for every frame flown, the frame's time and the steering asked for. Frames alike
/// are kept as one run, so a steady hand (and the headless runs' equal frames) cost a few bytes a second.
/// With the lane laid from a fixed seed, flying the runs again through the car's own arithmetic retraces the
/// flight. Kept as bytes: a header (what it was flown on, how far it got), the runs, and a checksum.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification =
    "The runs' MemoryStream holds no resource beyond its array; there is nothing to dispose.")]
public sealed class FlightTape
{
    /// <summary>One or more frames alike: each <see cref="Dt"/> seconds long with the same steering.</summary>
    public readonly record struct Run(int Frames, float Dt, Vector2 Input);

    /// <summary>Bigger than any flight a player flies (16 bytes a frame, half a million frames), small enough to read at a scene's start.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    private const int Version = 1;
    private const int HeaderBytes = 8 + 4 * 5;
    private const int RunBytes = 16;
    private const int ChecksumBytes = 4;
    private static readonly byte[] Magic = "LSGHOST1"u8.ToArray();

    // The runs as they are stored, 16 bytes each: a long flight stays compact in memory, and a state dump shows
    // the buffer as one word rather than every run.
    private readonly MemoryStream _runs = new();
    private Run _last;

    public int RunCount { get; private set; }

    /// <summary>Whole metres the flight reached.</summary>
    public int Metres { get; set; }

    /// <summary>Frames recorded, over every run.</summary>
    public long Frames { get; private set; }

    public Run RunAt(int index)
    {
        ReadOnlySpan<byte> b = _runs.GetBuffer().AsSpan(index * RunBytes, RunBytes);
        return new Run(BinaryPrimitives.ReadInt32LittleEndian(b),
            BinaryPrimitives.ReadSingleLittleEndian(b[4..]),
            new Vector2(BinaryPrimitives.ReadSingleLittleEndian(b[8..]), BinaryPrimitives.ReadSingleLittleEndian(b[12..])));
    }

    public void Add(float dt, Vector2 input)
    {
        Frames++;
        // Bit for bit alike, so a replay steps exactly the frames that were flown.
        if (RunCount > 0 && _last.Dt.Equals(dt) && _last.Input.Equals(input) && _last.Frames < int.MaxValue)
        {
            _last = _last with { Frames = _last.Frames + 1 };
            BinaryPrimitives.WriteInt32LittleEndian(_runs.GetBuffer().AsSpan((RunCount - 1) * RunBytes, 4), _last.Frames);
            return;
        }
        _last = new Run(1, dt, input);
        Span<byte> b = stackalloc byte[RunBytes];
        BinaryPrimitives.WriteInt32LittleEndian(b, 1);
        BinaryPrimitives.WriteSingleLittleEndian(b[4..], dt);
        BinaryPrimitives.WriteSingleLittleEndian(b[8..], input.X);
        BinaryPrimitives.WriteSingleLittleEndian(b[12..], input.Y);
        _runs.Write(b);
        RunCount++;
    }

    public byte[] ToBytes(int course, int seed)
    {
        int runs = RunCount * RunBytes;
        byte[] all = new byte[HeaderBytes + runs + ChecksumBytes];
        Span<byte> s = all;
        Magic.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(s[12..], course);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], seed);
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], Metres);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], RunCount);
        _runs.GetBuffer().AsSpan(0, runs).CopyTo(s[HeaderBytes..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(HeaderBytes + runs)..], Checksum(s[..(HeaderBytes + runs)]));
        return all;
    }

    /// <summary>
    /// The flight in <paramref name="bytes"/> if it is whole and was flown on this lane (<paramref name="course"/>,
    /// <paramref name="seed"/>); otherwise false and why not.
    /// </summary>
    public static bool TryRead(byte[] bytes, int course, int seed, out FlightTape tape, out string failure)
    {
        tape = new FlightTape();
        failure = "";
        ReadOnlySpan<byte> s = bytes;
        if (s.Length < HeaderBytes + ChecksumBytes || !s[..Magic.Length].SequenceEqual(Magic))
        {
            failure = "is not a flight recording";
            return false;
        }
        ReadOnlySpan<byte> body = s[..^ChecksumBytes];
        if (BinaryPrimitives.ReadUInt32LittleEndian(s[^ChecksumBytes..]) != Checksum(body))
        {
            failure = "is damaged (its checksum does not match)";
            return false;
        }
        int version = BinaryPrimitives.ReadInt32LittleEndian(s[8..]);
        int recordedCourse = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
        int recordedSeed = BinaryPrimitives.ReadInt32LittleEndian(s[16..]);
        int metres = BinaryPrimitives.ReadInt32LittleEndian(s[20..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(s[24..]);
        if (version != Version)
        {
            failure = $"is of format {version}, not {Version}";
            return false;
        }
        if (recordedCourse != course || recordedSeed != seed)
        {
            failure = $"was flown on another lane (course {recordedCourse}, seed {recordedSeed})";
            return false;
        }
        if (count < 0 || (long)count * RunBytes != body.Length - HeaderBytes || metres < 0)
        {
            failure = "is cut short or holds more than its header says";
            return false;
        }
        tape.Metres = metres;
        tape._runs.Write(body[HeaderBytes..]);
        tape.RunCount = count;
        for (int i = 0; i < count; i++)
        {
            Run run = tape.RunAt(i);
            // Frames as the clock hands them out (never longer than a quarter second), steering within -1..1.
            if (run.Frames < 1 || !(run.Dt > 0f && run.Dt <= 0.25f) || !(MathF.Abs(run.Input.X) <= 1f) || !(MathF.Abs(run.Input.Y) <= 1f))
            {
                failure = $"holds an impossible frame at run {i}";
                tape = new FlightTape();
                return false;
            }
            tape.Frames += run.Frames;
            tape._last = run;
        }
        return true;
    }

    // FNV-1a: enough to tell a damaged file from a whole one; nobody forges a ghost.
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint hash = 2166136261;
        foreach (byte b in bytes)
        {
            hash = (hash ^ b) * 16777619;
        }
        return hash;
    }
}

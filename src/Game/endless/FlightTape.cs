using System.Buffers.Binary;
using System.Numerics;

namespace LimoStrike.Game.Endless;

/// <summary>
/// A flight as its input: for every frame flown, the frame's time and the steering asked for. Frames alike
/// are kept as one run, so a steady hand (and the headless runs' equal frames) cost a few bytes a second.
/// With the lane laid from a fixed seed, flying the runs again through the car's own arithmetic retraces the
/// flight. Kept as bytes: a header (what it was flown on, how far it got), the runs, and a checksum.
/// </summary>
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

    private readonly List<Run> _runs = new();

    public IReadOnlyList<Run> Runs => _runs;

    /// <summary>Whole metres the flight reached.</summary>
    public int Metres { get; set; }

    /// <summary>Frames recorded, over every run.</summary>
    public long Frames { get; private set; }

    public void Add(float dt, Vector2 input)
    {
        if (_runs.Count > 0)
        {
            Run last = _runs[^1];
            // Bit for bit alike, so a replay steps exactly the frames that were flown.
            if (last.Dt.Equals(dt) && last.Input.Equals(input) && last.Frames < int.MaxValue)
            {
                _runs[^1] = last with { Frames = last.Frames + 1 };
                Frames++;
                return;
            }
        }
        _runs.Add(new Run(1, dt, input));
        Frames++;
    }

    public byte[] ToBytes(int course, int seed)
    {
        var stream = new MemoryStream(HeaderBytes + _runs.Count * RunBytes + ChecksumBytes);
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(course);
            w.Write(seed);
            w.Write(Metres);
            w.Write(_runs.Count);
            foreach (Run r in _runs)
            {
                w.Write(r.Frames);
                w.Write(r.Dt);
                w.Write(r.Input.X);
                w.Write(r.Input.Y);
            }
        }
        byte[] body = stream.ToArray();
        byte[] all = new byte[body.Length + ChecksumBytes];
        body.CopyTo(all, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(body.Length), Checksum(body));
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
        if (bytes.Length < HeaderBytes + ChecksumBytes || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            failure = "is not a flight recording";
            return false;
        }
        ReadOnlySpan<byte> body = bytes.AsSpan(0, bytes.Length - ChecksumBytes);
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - ChecksumBytes)) != Checksum(body))
        {
            failure = "is damaged (its checksum does not match)";
            return false;
        }
        using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length, body.Length - Magic.Length));
        int version = r.ReadInt32();
        int recordedCourse = r.ReadInt32();
        int recordedSeed = r.ReadInt32();
        int metres = r.ReadInt32();
        int count = r.ReadInt32();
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
        for (int i = 0; i < count; i++)
        {
            int frames = r.ReadInt32();
            float dt = r.ReadSingle();
            var input = new Vector2(r.ReadSingle(), r.ReadSingle());
            // Frames as the clock hands them out (never longer than a quarter second), steering within -1..1.
            if (frames < 1 || !(dt > 0f && dt <= 0.25f) || !(MathF.Abs(input.X) <= 1f) || !(MathF.Abs(input.Y) <= 1f))
            {
                failure = $"holds an impossible frame at run {i}";
                return false;
            }
            tape._runs.Add(new Run(frames, dt, input));
            tape.Frames += frames;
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

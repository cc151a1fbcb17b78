/*
 * Stores keyframed curves for an object and its children, and blends samples of several clips into
 * their transforms. A clip is built by chained calls that each add one ClipCurve. For each pose
 * PoseMixer expects Clear, then Add for each playing clip, then Apply, which writes the weighted
 * mean. Add samples at the time it is given, so wrapping through WrapTime has to happen before it.
 */
using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>What a clip does when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, holds the last pose and stops.</summary>
    Once,
    Loop,
    /// <summary>
    /// Runs forward for one length and back for the next, so a full cycle takes twice the length.
    /// </summary>
    PingPong,
    /// <summary>Holds the last pose and keeps playing (keeps its weight).</summary>
    ClampForever,
}

/// <summary>Which transform value a curve drives.</summary>
public enum ClipProperty
{
    Position,
    Rotation,
    Scale,
}

/// <summary>
/// Keyframed local transforms of an object and its children, addressed by child path ("" is the object itself).
/// Keys are interpolated linearly (rotations spherically, given as Euler degrees).
/// <code>
/// var open = new AnimationClip("doorOpenAnim", 1f)
///     .Rotation("", (0f, Vector3.Zero), (1f, new Vector3(0, -70, 0)));
/// </code>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; set; }

    internal IReadOnlyList<ClipCurve> Curves => _curves;

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Add(path, ClipProperty.Position, keys);

    /// <summary>Rotation keys as Euler degrees.</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Degrees)[] keys) => Add(path, ClipProperty.Rotation, keys);

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Add(path, ClipProperty.Scale, keys);

    private AnimationClip Add(string path, ClipProperty property, (float Time, Vector3 Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        }
        // Segment relies on ascending times. The sort is stable, so two keys at the same time keep
        // their given order and make a jump: at exactly that time the later one applies.
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _curves.Add(new ClipCurve(path, property, sorted.Select(k => k.Time).ToArray(), sorted.Select(k => k.Value).ToArray()));
        return this;
    }

    /// <summary>Clip-local time for a play time, after wrapping.</summary>
    internal float WrapTime(float time, WrapMode mode)
    {
        // A zero length would make the remainders below NaN.
        if (Length <= 0)
        {
            return 0;
        }
        switch (mode)
        {
            case WrapMode.Loop:
                float t = time % Length;
                // The remainder keeps the sign of the time: with length 2, time -0.5 gives -0.5
                // and becomes 1.5. Time 2 gives 0, the start again.
                return t < 0 ? t + Length : t;
            case WrapMode.PingPong:
                float p = time % (2 * Length);
                if (p < 0)
                {
                    p += 2 * Length;
                }
                // With length 2, time 3 lies on the way back and gives 4 - 3 = 1.
                return p <= Length ? p : 2 * Length - p;
            default:
                return Math.Clamp(time, 0, Length);
        }
    }
}

/// <summary>One animated value of one object.</summary>
internal sealed class ClipCurve
{
    private readonly float[] _times;
    private readonly Vector3[] _values;
    private readonly Quaternion[] _rotations;

    public ClipCurve(string path, ClipProperty property, float[] times, Vector3[] values)
    {
        Path = path;
        Property = property;
        _times = times;
        _values = values;
        // Euler keys are converted once here rather than at every sample. Other properties get an
        // empty array, so EvaluateRotation is valid only on rotation curves.
        _rotations = property == ClipProperty.Rotation ? values.Select(MathUtil.Euler).ToArray() : Array.Empty<Quaternion>();
    }

    public string Path { get; }

    public ClipProperty Property { get; }

    public Vector3 EvaluateVector(float t)
    {
        int i = Segment(t, out float f);
        return i < 0 ? _values[0] : i >= _times.Length - 1 ? _values[^1] : Vector3.Lerp(_values[i], _values[i + 1], f);
    }

    public Quaternion EvaluateRotation(float t)
    {
        int i = Segment(t, out float f);
        // Slerp takes the shorter way round, so a turn of more than 180 degrees needs keys in
        // between.
        return i < 0 ? _rotations[0] : i >= _times.Length - 1 ? _rotations[^1] : Quaternion.Slerp(_rotations[i], _rotations[i + 1], f);
    }

    /// <summary>
    /// Returns -1 at or before the first key, the last index at or after the last key, and
    /// otherwise the key that starts the segment. With times 0, 1, 3 and t = 2 it returns 1 with
    /// fraction 0.5.
    /// </summary>
    private int Segment(float t, out float fraction)
    {
        fraction = 0;
        if (t <= _times[0])
        {
            return -1;
        }
        for (int i = 0; i < _times.Length - 1; i++)
        {
            if (t < _times[i + 1])
            {
                float span = _times[i + 1] - _times[i];
                fraction = span > 0 ? (t - _times[i]) / span : 1f;
                return i;
            }
        }
        return _times.Length - 1;
    }
}

/// <summary>Blends weighted clip samples into an object's child transforms.</summary>
internal sealed class PoseMixer
{
    private readonly SceneObject _root;
    /// <summary>
    /// Maps a path and property to an index shared by _slots, _sum, _rot and _weight.
    /// </summary>
    private readonly Dictionary<(string, ClipProperty), int> _slotOf = new();
    private readonly List<(Transform? Target, ClipProperty Property)> _slots = new();
    private Vector3[] _sum = Array.Empty<Vector3>();
    private Quaternion[] _rot = Array.Empty<Quaternion>();
    private float[] _weight = Array.Empty<float>();

    public PoseMixer(SceneObject root) => _root = root;

    public void Clear()
    {
        // Clearing the weights is enough: at weight zero Add overwrites the old sum and Apply
        // skips the slot.
        Array.Clear(_weight);
    }

    public void Add(AnimationClip clip, float clipTime, float weight)
    {
        if (weight <= 0)
        {
            return;
        }
        foreach (ClipCurve curve in clip.Curves)
        {
            int slot = SlotFor(curve);
            if (_slots[slot].Target == null)
            {
                continue;
            }
            if (curve.Property == ClipProperty.Rotation)
            {
                Quaternion q = curve.EvaluateRotation(clipTime);
                Quaternion acc = _rot[slot];
                // q and -q are the same rotation, but summing opposite signs would cancel out, so
                // the sample is flipped to the side of the running sum.
                if (_weight[slot] > 0 && Quaternion.Dot(acc, q) < 0)
                {
                    q = -q;
                }
                _rot[slot] = _weight[slot] > 0 ? acc + q * weight : q * weight;
            }
            else
            {
                Vector3 v = curve.EvaluateVector(clipTime);
                _sum[slot] = _weight[slot] > 0 ? _sum[slot] + v * weight : v * weight;
            }
            _weight[slot] += weight;
        }
    }

    /// <summary>Writes the blend; where the weights add up to less than one it leans from the current pose.</summary>
    public void Apply()
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            float w = _weight[i];
            (Transform? t, ClipProperty property) = _slots[i];
            if (w <= 0 || t == null)
            {
                continue;
            }
            // Example for one position sample of 4 at weight 0.25: the mean is 1 / 0.25 = 4, and a
            // transform at 0 moves a quarter of the way, to 1. Weights of 1 and 1 give the plain
            // mean, fully applied.
            float lean = MathF.Min(1f, w);
            switch (property)
            {
                case ClipProperty.Position:
                    t.LocalPosition = Vector3.Lerp(t.LocalPosition, _sum[i] / w, lean);
                    break;
                case ClipProperty.Scale:
                    t.LocalScale = Vector3.Lerp(t.LocalScale, _sum[i] / w, lean);
                    break;
                default:
                    // Normalising also removes the weight's scale, so no division by w is needed.
                    Quaternion q = Quaternion.Normalize(_rot[i]);
                    t.LocalRotation = lean >= 1f ? q : Quaternion.Slerp(t.LocalRotation, q, lean);
                    break;
            }
        }
    }

    private int SlotFor(ClipCurve curve)
    {
        if (_slotOf.TryGetValue((curve.Path, curve.Property), out int slot))
        {
            return slot;
        }
        // The lookup runs once per path and property, and a miss is remembered as a null target,
        // so a child added under that path later is not picked up by this mixer.
        SceneObject? target = curve.Path.Length == 0 ? _root : _root.FindPath(curve.Path);
        slot = _slots.Count;
        _slots.Add((target?.Transform, curve.Property));
        _slotOf[(curve.Path, curve.Property)] = slot;
        // Resizing keeps the sums gathered so far, and the new weight starts at zero, so this may
        // happen in the middle of a blend.
        Array.Resize(ref _sum, _slots.Count);
        Array.Resize(ref _rot, _slots.Count);
        Array.Resize(ref _weight, _slots.Count);
        return slot;
    }
}

namespace LimoStrike.Engine;

/// <summary>How starting a clip treats the others.</summary>
public enum PlayMode
{
    StopSameLayer,
    StopAll,
}

/// <summary>One clip in a <see cref="ClipPlayer"/>: its time, speed, weight and layer.</summary>
public sealed class ClipState
{
    internal ClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds played.</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public float Weight { get; set; }

    /// <summary>Playing (it advances and poses).</summary>
    public bool Enabled { get; set; }

    /// <summary>Clips fading or playing in one layer replace each other.</summary>
    public int Layer { get; set; }

    public WrapMode WrapMode { get; set; }

    public float Length => Clip.Length;

    public float NormalizedTime => Clip.Length > 0 ? Time / Clip.Length : 1f;

    internal float TargetWeight;
    internal float FadeRate; // weight per second toward the target; infinity for instant
}

/// <summary>
/// Plays clips by name on its object and children, for simple animated things such as a door.
/// <code>
/// var door = leftDoor.AddComponent(new ClipPlayer());
/// door.AddClip(openClip); door.AddClip(closeClip);
/// door.CrossFade("doorOpenAnim", 0.3f);   // fades in, fading out and stopping the others of its layer
/// </code>
/// Clips advance in the animation step by the frame's scaled time (a paused game holds them).
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly List<ClipState> _states = new();
    private PoseMixer? _mixer;

    /// <summary>Clip played when the object starts, if <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; }

    public IReadOnlyList<ClipState> States => _states;

    public ClipState? this[string name] => Find(name);

    /// <summary>Adds a clip under its own name (or <paramref name="name"/>); replaces one of the same name.</summary>
    public ClipState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        _states.RemoveAll(s => s.Name == name);
        var state = new ClipState(name, clip);
        _states.Add(state);
        Clip ??= clip;
        return state;
    }

    /// <summary>Any clip playing.</summary>
    public bool IsPlaying() => _states.Exists(s => s.Enabled);

    public bool IsPlaying(string name) => Find(name)?.Enabled ?? false;

    /// <summary>Starts a clip at full weight from its beginning, stopping the others of its layer (or all).</summary>
    public bool Play(string? name = null, PlayMode mode = PlayMode.StopSameLayer)
    {
        ClipState? s = name == null ? (Clip != null ? Find(Clip.Name) : null) : Find(name);
        if (s == null)
        {
            LogMissing(name ?? "(default)");
            return false;
        }
        foreach (ClipState other in _states)
        {
            if (other != s && (mode == PlayMode.StopAll || other.Layer == s.Layer))
            {
                StopState(other);
            }
        }
        s.Enabled = true;
        s.Time = 0;
        s.Weight = 1;
        s.TargetWeight = 1;
        s.FadeRate = float.PositiveInfinity;
        return true;
    }

    /// <summary>
    /// Fades a clip in over <paramref name="fadeLength"/> seconds while the others of its layer (or all) fade
    /// out and stop. A clip that was not playing starts from its beginning.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        ClipState? s = Find(name);
        if (s == null)
        {
            LogMissing(name);
            return false;
        }
        float rate = fadeLength > 0 ? 1f / fadeLength : float.PositiveInfinity;
        foreach (ClipState other in _states)
        {
            if (other != s && other.Enabled && (mode == PlayMode.StopAll || other.Layer == s.Layer))
            {
                other.TargetWeight = 0;
                other.FadeRate = rate;
            }
        }
        if (!s.Enabled)
        {
            s.Enabled = true;
            s.Time = 0;
            s.Weight = 0;
        }
        s.TargetWeight = 1;
        s.FadeRate = rate;
        return true;
    }

    public void Stop()
    {
        foreach (ClipState s in _states)
        {
            StopState(s);
        }
    }

    public void Stop(string name)
    {
        ClipState? s = Find(name);
        if (s != null)
        {
            StopState(s);
        }
    }

    public override void OnStarted()
    {
        if (PlayAutomatically && Clip != null)
        {
            Play(Clip.Name);
        }
    }

    public override void OnAnimationStep() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        _mixer ??= new PoseMixer(SceneObject);
        _mixer.Clear();
        bool any = false;
        foreach (ClipState s in _states)
        {
            if (!s.Enabled)
            {
                continue;
            }
            any = true;
            s.Time += dt * s.Speed;
            if (s.Weight != s.TargetWeight)
            {
                float step = float.IsPositiveInfinity(s.FadeRate) ? 1f : s.FadeRate * dt;
                s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + step) : MathF.Max(s.TargetWeight, s.Weight - step);
            }
            bool ended = s.WrapMode == WrapMode.Once && s.Time >= s.Length;
            _mixer.Add(s.Clip, s.Clip.WrapTime(s.Time, s.WrapMode), s.Weight);
            if (ended || (s.TargetWeight == 0 && s.Weight <= 0))
            {
                // The last pose stays; the clip stops and rewinds.
                StopState(s);
            }
        }
        if (any)
        {
            _mixer.Apply();
        }
    }

    private static void StopState(ClipState s)
    {
        s.Enabled = false;
        s.Time = 0;
        s.Weight = 0;
        s.TargetWeight = 0;
    }

    private ClipState? Find(string name)
    {
        foreach (ClipState s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    private void LogMissing(string name)
    {
        if (SceneObject.Runtime != null)
        {
            Log.Write($"Clip '{name}' is not in the clip player of '{SceneObject.Name}'");
        }
    }
}

/*
 * Supplies components whose state is easy to read back after automation has inspected or driven
 * them. Probe holds preset values of many kinds, Switchboard turns each call into a text that
 * shows the chosen method and the converted argument, and KeyWatcher turns input into frame
 * numbers.
 */
namespace LimoStrike.Engine.Tests.Automation;

public enum ProbeMode { Idle, Chase }

/// <summary>A component with one field of each kind the dump reports. Its statics are never changed by tests.</summary>
public sealed class Probe : Behaviour
{
    public const int Limit = 9;

    public static int launches = 3;

    public static string greeting = "hello";

    private static readonly bool s_quiet = true;

    public static float Gravity { get; } = -9.5f;

    /// <summary>
    /// Stays null unless something assigns it, which gives a static reference without a value.
    /// </summary>
    public static Probe? lastProbe;

    public int lives = 3;

    public float speed = 2.5f;

    public bool armed;

    public string label = "limo";

    public ProbeMode mode = ProbeMode.Chase;

    public SceneObject? target;

    public SceneObject? gone;

    public Probe? partner;

    public int[] route = { 4, 5, 6 };

    public List<string> names = new() { "a", "b" };

    public Waypoint waypoint = new() { index = 2 };

    private readonly int _secret = 7;

    /// <summary>
    /// With s_quiet true this is 7 + 0 = 7; reading both private fields here also keeps them in
    /// use.
    /// </summary>
    public int Secret => _secret + (s_quiet ? 0 : 1);
}

public sealed class Waypoint
{
    public int index;
}

/// <summary>Records how the automation called it.</summary>
public sealed class Switchboard : Behaviour
{
    public string lastCall = "";

    public int sequenceSteps;

    public bool started;

    public override void OnStarted() => started = true;

    public void Reset() => lastCall = "Reset()";

    public void SetLives(int lives) => lastCall = $"SetLives(int {lives})";

    /// <summary>
    /// The invariant culture keeps the decimal point, so 2.5 is recorded as 2.5 on a machine whose
    /// locale writes a comma.
    /// </summary>
    public void SetSpeed(float speed) => lastCall = $"SetSpeed(float {speed.ToString(System.Globalization.CultureInfo.InvariantCulture)})";

    public void SetDelay(double delay) => lastCall = $"SetDelay(double {delay.ToString(System.Globalization.CultureInfo.InvariantCulture)})";

    public void SetArmed(bool armed) => lastCall = $"SetArmed(bool {armed})";

    public void SetLabel(string label) => lastCall = $"SetLabel(string {label})";

    public void SetMode(ProbeMode mode) => lastCall = $"SetMode(ProbeMode {mode})";

    /// <summary>
    /// The two Pick overloads differ only in parameter type, so the type in the recorded text tells
    /// which one was called.
    /// </summary>
    public void Pick(int n) => lastCall = $"Pick(int {n})";

    public void Pick(string s) => lastCall = $"Pick(string {s})";

    public void Boost(int times, bool loud = true) => lastCall = $"Boost({times}, {loud})";

    public void Fail() => throw new InvalidOperationException("boom");

    /// <summary>
    /// Static, so the text outlives the component and carries over to later tests in the same
    /// process until the next Announce.
    /// </summary>
    public static string lastStaticCall = "";

    public static void Announce(string what) => lastStaticCall = $"Announce({what})";

    /// <summary>
    /// Never ends by itself: each resume adds one to sequenceSteps, so the count stops growing only
    /// when the caller stops resuming it.
    /// </summary>
    public IEnumerator<object?> Countdown()
    {
        while (true)
        {
            sequenceSteps++;
            yield return null;
        }
    }
}

/// <summary>Notes the frames on which the space key went down and up.</summary>
public sealed class KeyWatcher : Behaviour
{
    /// <summary>
    /// Follows Key.J, as does upFrames. Each entry is the frame count at the time, so the gap
    /// between the two lists shows how long the key was held.
    /// </summary>
    public List<long> downFrames = new();

    public List<long> upFrames = new();

    public float horizontal;

    public override void OnFrameStep()
    {
        if (Runtime.Input.GetKeyDown(Key.J))
        {
            downFrames.Add(Runtime.Time.FrameCount);
        }
        if (Runtime.Input.GetKeyUp(Key.J))
        {
            upFrames.Add(Runtime.Time.FrameCount);
        }
        // Overwritten each frame, so only the latest axis value can be read.
        horizontal = Runtime.Input.GetAxis("Horizontal");
    }
}

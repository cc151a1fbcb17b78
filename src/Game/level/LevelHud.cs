using System.Globalization;
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;

namespace LimoStrike.Game.Level;

/// <summary>
/// The in-play screen's live parts, beside <see cref="GameSetup"/>: the goal counter pulses when a car is
/// smashed; the countdown's last ten seconds turn red, pulse and tick; and an arrow at the screen's edge
/// points to the nearest enemy left whenever that car is out of view, with its distance under it.
/// </summary>
public sealed class LevelHud : Behaviour
{
    public const float WarningSeconds = 10f;
    public const float PulseSeconds = 0.5f;

    /// <summary>How far in from the screen's edge the arrow rides, reference pixels.</summary>
    public const float EdgeMargin = 70f;

    /// <summary>An enemy this far inside the view's edge counts as seen.</summary>
    public const float InView = 0.9f;

    public static readonly Color TimeColour = Color.White;
    public static readonly Color WarningColour = new(255, 60, 50);

    public GameSetup? Setup { get; set; }
    public Text? TimeText { get; set; }
    public WorldText? GoalText { get; set; }
    public Image? Arrow { get; set; }
    public Text? ArrowDistance { get; set; }

    /// <summary>The player's two forms; the one shown is where distances are measured from.</summary>
    public SceneObject?[] Players { get; set; } = Array.Empty<SceneObject?>();

    /// <summary>The cameras that can show the level; the active one with the highest depth is the view.</summary>
    public Camera?[] Cameras { get; set; } = Array.Empty<Camera?>();

    private float _timeSize;
    private float _goalSize;
    private int _goalsSeen;
    private float _goalPulse;
    private int _lastTick = int.MaxValue;
    private int _shownMetres = -1;
    private string _metresText = "";
    private AudioClip? _tick;

    public bool Warning { get; private set; }

    /// <summary>The enemy the arrow points at, or null when the arrow is hidden.</summary>
    public SceneObject? ArrowTarget { get; private set; }

    /// <summary>Screen direction of the arrow (x right, y up), unit length while it shows.</summary>
    public Vector2 ArrowDirection { get; private set; }

    public override void OnStarted()
    {
        _timeSize = TimeText?.FontSize ?? 38f;
        _goalSize = GoalText?.Size ?? 0.5f;
        _tick = Runtime.Resources.Load<AudioClip>(GameAudio.Tick);
        _goalsSeen = GameSetup.goalAchievedCount;
    }

    public override void OnFrameStep()
    {
        if (Setup == null)
        {
            return;
        }
        Countdown();
        Goals();
    }

    // In the late step, after every button and key of the frame: a camera switched on this frame already
    // carries the counter, and the arrow is worked out from the view the frame is drawn from.
    public override void OnLateStep()
    {
        if (Setup != null)
        {
            PointToNearestEnemy();
            CounterRidesTheView();
        }
    }

    // The counter is drawn only in the view of the camera it rides on; when the limo's or the transformation's
    // camera takes over, the counter moves over to it.
    private void CounterRidesTheView()
    {
        if (!GoalText.Exists() || View() is not Camera view)
        {
            return;
        }
        SceneObject counter = GoalText.SceneObject;
        if (!ReferenceEquals(counter.Parent, view.SceneObject))
        {
            Vector3 at = counter.Transform.LocalPosition;
            counter.SetParent(view.SceneObject, keepWorldPosition: false);
            counter.Transform.LocalPosition = at;
            counter.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    private void Countdown()
    {
        if (!TimeText.Exists())
        {
            return;
        }
        float left = Setup!.timePassed;
        bool warning = Setup.isTimeCount && left > 0f && left <= WarningSeconds;
        if (warning)
        {
            // One beat a second, sharpest as each second begins.
            float beat = left - MathF.Floor(left);
            TimeText.Color = WarningColour;
            TimeText.FontSize = _timeSize * (1f + 0.25f * beat * beat);
            int second = (int)MathF.Ceiling(left);
            if (second != _lastTick && Time.Scale > 0f)
            {
                _lastTick = second;
                if (_tick != null)
                {
                    Runtime.Audio.Play(_tick, 0.8f);
                }
            }
        }
        else if (Warning)
        {
            TimeText.Color = TimeColour;
            TimeText.FontSize = _timeSize;
        }
        Warning = warning;
    }

    private void Goals()
    {
        if (GameSetup.goalAchievedCount > _goalsSeen)
        {
            _goalPulse = PulseSeconds;
        }
        _goalsSeen = GameSetup.goalAchievedCount;
        if (!GoalText.Exists() || (_goalPulse <= 0f && GoalText.Size == _goalSize))
        {
            return;
        }
        _goalPulse = MathF.Max(0f, _goalPulse - Time.DeltaTime);
        float k = _goalPulse / PulseSeconds;
        GoalText.Size = _goalSize * (1f + 0.6f * k);
        GoalText.Color = Color.Lerp(Color.Yellow, Color.White, k);
    }

    public bool Pulsing => _goalPulse > 0f;

    private void PointToNearestEnemy()
    {
        if (!Arrow.Exists())
        {
            return;
        }
        SceneObject? player = ShownPlayer();
        Camera? view = View();
        SceneObject? nearest = null;
        if (player != null && view != null && Setup!.isTimeCount)
        {
            Vector3 from = player.Transform.Position;
            float best = float.MaxValue;
            foreach (SceneObject? enemy in Setup._enemies)
            {
                if (!enemy.Exists() || enemy.Children.Count > 0 && enemy.GetChild(0).ActiveSelf)
                {
                    continue; // gone, or already blowing up
                }
                float d = Vector3.DistanceSquared(from, enemy.Transform.Position);
                if (d < best)
                {
                    best = d;
                    nearest = enemy;
                }
            }
        }
        Vector2 direction;
        if (nearest != null && !OnScreen(view!, nearest.Transform.Position + new Vector3(0, 0.8f, 0), out direction))
        {
            ArrowTarget = nearest;
            ArrowDirection = direction;
            Place(direction, Vector3.Distance(player!.Transform.Position, nearest.Transform.Position));
            SetShown(true);
        }
        else
        {
            ArrowTarget = null;
            SetShown(false);
        }
    }

    /// <summary>
    /// Whether a point is inside the camera's view (16:9, the interface's shape); when it is not, the screen
    /// direction toward it (x right, y up). A point behind the camera points the way to turn.
    /// </summary>
    public static bool OnScreen(Camera camera, Vector3 point, out Vector2 direction)
    {
        Transform eye = camera.Transform;
        Vector3 v = point - eye.Position;
        float x = Vector3.Dot(v, eye.Right);
        float y = Vector3.Dot(v, eye.Up);
        float z = Vector3.Dot(v, eye.Forward);
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float aspect = Canvas.ReferenceWidth / Canvas.ReferenceHeight;
        if (z > 0.1f)
        {
            float sx = x / (z * tan * aspect);
            float sy = y / (z * tan);
            if (MathF.Abs(sx) <= InView && MathF.Abs(sy) <= InView)
            {
                direction = Vector2.Zero;
                return true;
            }
            direction = Normalised(new Vector2(sx, sy));
            return false;
        }
        // Behind: point to the side to turn to, or straight down when it is dead behind.
        direction = MathF.Abs(x) < 0.05f * MathF.Abs(z) ? new Vector2(0f, -1f) : Normalised(new Vector2(x, MathF.Min(y, 0f) * 0.3f));
        return false;
    }

    private static Vector2 Normalised(Vector2 v) => v.LengthSquared() < 1e-8f ? new Vector2(0f, -1f) : Vector2.Normalize(v);

    // From the screen's middle (reference pixels, y down): beyond SideZone across, the arrow keeps above LowestSideArrow.
    private const float SideZone = 260f;
    private const float LowestSideArrow = -80f;

    private void Place(Vector2 direction, float metres)
    {
        // Out to the edge of the inset screen along the direction (the screen the interface is laid out in).
        UiRect screen = Canvas.ScreenOf(Runtime);
        float halfW = screen.Width / 2f - EdgeMargin;
        float halfH = screen.Height / 2f - EdgeMargin;
        float reach = 1f / MathF.Max(MathF.Abs(direction.X) / halfW, MathF.Abs(direction.Y) / halfH);
        var offset = new Vector2(direction.X * reach, -direction.Y * reach);
        // The lower corners hold the stick and the action buttons: an arrow on a side edge stays above them.
        if (MathF.Abs(offset.X) > SideZone)
        {
            offset.Y = MathF.Min(offset.Y, LowestSideArrow);
        }
        Arrow!.Offset = offset;
        Arrow.Sprite = HudArrow.For(MathF.Atan2(direction.Y, direction.X));
        if (ArrowDistance.Exists())
        {
            int whole = (int)MathF.Round(metres);
            if (whole != _shownMetres)
            {
                _shownMetres = whole;
                _metresText = whole.ToString(CultureInfo.InvariantCulture) + " m";
            }
            ArrowDistance.Value = _metresText;
            // On the arrow's inner side, toward the middle of the screen, where no edge control sits.
            var inward = Vector2.Normalize(new Vector2(-direction.X, direction.Y));
            ArrowDistance.Offset = offset + inward * 62f;
        }
    }

    private void SetShown(bool shown)
    {
        if (Arrow!.SceneObject.ActiveSelf != shown)
        {
            Arrow.SceneObject.SetActive(shown);
        }
        if (ArrowDistance.Exists() && ArrowDistance.SceneObject.ActiveSelf != shown)
        {
            ArrowDistance.SceneObject.SetActive(shown);
        }
    }

    private SceneObject? ShownPlayer()
    {
        foreach (SceneObject? p in Players)
        {
            if (p.Exists() && p.ActiveInHierarchy)
            {
                return p;
            }
        }
        return null;
    }

    private Camera? View()
    {
        Camera? best = null;
        foreach (Camera? c in Cameras)
        {
            if (c.Exists() && c.Enabled && c.SceneObject.ActiveInHierarchy && (best == null || c.Depth > best.Depth))
            {
                best = c;
            }
        }
        return best;
    }
}

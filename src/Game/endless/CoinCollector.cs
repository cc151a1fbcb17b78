using System.Globalization;
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Endless;

/// <summary>
/// On the flying car: the run's coins. Each frame it asks the stretches standing for the coins the car's middle
/// flew through; each counts with a ping and a "+1" by the counter. Passing an obstacle through its near-miss
/// zone ("CloseCall") and flying on pays a small bonus, once a zone, shown as "CLOSE CALL +1". What the run collected goes
/// onto the balance ("CashPref") once, when the run ends: at the game over, or when the run is left or the
/// game closed before it.
/// </summary>
public sealed class CoinCollector : Behaviour
{
    /// <summary>How near the car's middle a coin must pass to be picked up.</summary>
    public const float Reach = 1.6f;

    public const int CloseCallBonus = 1;

    /// <summary>A move longer than this in one frame is a jump (a restart, a test placing the car), not a flight through coins.</summary>
    private const float LongestFlight = 20f;

    private const float PickShown = 0.7f;
    private const float CloseCallShown = 1.3f;

    public Text? CountText { get; set; }

    /// <summary>The "+1" by the counter.</summary>
    public Text? PickText { get; set; }

    public Text? CloseCallText { get; set; }

    /// <summary>Coins of this run, near-miss bonuses included.</summary>
    public int Coins { get; private set; }

    public int CloseCalls { get; private set; }

    /// <summary>The run's coins are on the balance.</summary>
    public bool Banked { get; private set; }

    private readonly List<CoinLane> _lanes = new();
    private Collider? _lastZone;
    private Vector3 _last;
    private AudioSource? _audio;
    private AudioClip? _coinClip;
    private AudioClip? _closeCallClip;
    private float _pickLeft;
    private int _pickRun;
    private float _closeCallLeft;
    private Vector2 _pickOffset;
    private Color _pickColor;
    private Color _closeCallColor;

    public void Add(CoinLane lane) => _lanes.Add(lane);

    public void Remove(CoinLane lane) => _lanes.Remove(lane);

    public override void OnStarted()
    {
        _last = Middle();
        _audio = GetComponent<AudioSource>();
        _coinClip = Runtime.Resources.Load<AudioClip>(GameAudio.Coin);
        _closeCallClip = Runtime.Resources.Load<AudioClip>(GameAudio.CloseCall);
        if (PickText is not null)
        {
            _pickOffset = PickText.Offset;
            _pickColor = PickText.Color;
            PickText.SceneObject.SetActive(false);
        }
        if (CloseCallText is not null)
        {
            _closeCallColor = CloseCallText.Color;
            CloseCallText.SceneObject.SetActive(false);
        }
        ShowCount();
    }

    public override void OnFrameStep()
    {
        if (Time.DeltaTime > 0f)
        {
            Vector3 now = Middle();
            if (Vector3.DistanceSquared(now, _last) <= LongestFlight * LongestFlight)
            {
                int picked = 0;
                for (int i = 0; i < _lanes.Count; i++)
                {
                    picked += _lanes[i].Collect(_last, now, Reach);
                }
                if (picked > 0)
                {
                    Picked(picked);
                }
            }
            _last = now;
        }
        // The little notices run out in real time, so none is left hanging over the game-over dialogue.
        Fade(Time.UnscaledDeltaTime);
    }

    public override void OnTriggerExited(Collider other)
    {
        // Out of the zone with the run still going: the obstacle beside it was missed, narrowly. A car weaving
        // along the zone's edge leaves it more than once; it pays once.
        if (other.SceneObject.Tag != CollisionHanlerTestcript.CloseCallTag || Time.Scale <= 0f || Banked || other == _lastZone)
        {
            return;
        }
        _lastZone = other;
        CloseCalls++;
        Coins += CloseCallBonus;
        ShowCount();
        _audio?.PlayOneShot(_closeCallClip);
        if (CloseCallText is not null)
        {
            CloseCallText.Value = "CLOSE CALL +" + CloseCallBonus.ToString(CultureInfo.InvariantCulture);
            CloseCallText.Color = _closeCallColor;
            CloseCallText.SceneObject.SetActive(true);
            _closeCallLeft = CloseCallShown;
        }
    }

    /// <summary>Adds the run's coins to the balance, once.</summary>
    public void Bank()
    {
        if (Banked)
        {
            return;
        }
        Banked = true;
        if (Coins > 0)
        {
            IPreferenceStore prefs = Runtime.Prefs;
            prefs.SetInt(PrefKeys.CashPref, prefs.GetInt(PrefKeys.CashPref) + Coins);
        }
    }

    public override void OnDestroyed() => Bank();

    public override void OnApplicationQuit() => Bank();

    private Vector3 Middle() => Transform.Position + new Vector3(0f, SkyRoute.CarMiddleHeight, 0f);

    private void Picked(int picked)
    {
        Coins += picked;
        ShowCount();
        _audio?.PlayOneShot(_coinClip);
        if (PickText is null)
        {
            return;
        }
        // Coins in quick succession add up on one notice.
        _pickRun = _pickLeft > 0f ? _pickRun + picked : picked;
        PickText.Value = "+" + _pickRun.ToString(CultureInfo.InvariantCulture);
        PickText.SceneObject.SetActive(true);
        _pickLeft = PickShown;
    }

    private void ShowCount()
    {
        if (CountText is not null)
        {
            CountText.Value = Coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Fade(float dt)
    {
        if (_pickLeft > 0f && PickText is not null)
        {
            _pickLeft -= dt;
            float k = MathUtil.Clamp01(_pickLeft / PickShown);
            // Rises a little and fades over its last half.
            PickText.Offset = _pickOffset + new Vector2(0f, -18f * (1f - k));
            PickText.Color = _pickColor.WithAlpha((byte)(_pickColor.A * MathUtil.Clamp01(k * 2f)));
            if (_pickLeft <= 0f)
            {
                PickText.SceneObject.SetActive(false);
            }
        }
        if (_closeCallLeft > 0f && CloseCallText is not null)
        {
            _closeCallLeft -= dt;
            CloseCallText.Color = _closeCallColor.WithAlpha((byte)(_closeCallColor.A * MathUtil.Clamp01(_closeCallLeft / 0.4f)));
            if (_closeCallLeft <= 0f)
            {
                CloseCallText.SceneObject.SetActive(false);
            }
        }
    }
}

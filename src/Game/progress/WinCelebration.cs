using System.Globalization;
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Progress;

/// <summary>
/// The short show when the success dialogue opens: the stars fly in one after another, each earned one with a
/// ding, the coins earned and the balance count up, "NEW BEST" pops in, and confetti bursts over the level. It
/// runs on the unscaled clock, as a won level stands at time scale 0. A tap anywhere or Enter skips to its end.
/// The store was written before the dialogue opened; the show only tells it.
/// </summary>
public sealed class WinCelebration : Behaviour
{
    /// <summary>When each star starts to fly in, and how long it takes to land.</summary>
    public const float FirstStar = 0.25f;
    public const float StarGap = 0.35f;
    public const float StarFlight = 0.3f;

    /// <summary>The coins count up over this span.</summary>
    public const float CountFrom = 0.4f;
    public const float CountFor = 1.0f;

    public const float BestAt = 1.5f;
    public const float Duration = 1.8f;

    public GameSetup? setup;
    public Image[] stars = Array.Empty<Image>();
    public Text? starsText;
    public Text? timeText;
    public Text? carsText;
    public Text? coinsText;
    public Text? balanceText;
    public Text? bestText;
    public SceneObject? newBest;
    public SceneObject? skipArea;
    public ParticleEmitter[] confetti = Array.Empty<ParticleEmitter>();

    private float _t;
    private int _earnedStars;
    private int _coins;
    private int _balance;
    private bool _isNewBest;
    private int _starsLanded;
    private int _shownCoins = -1;
    private Vector2[] _starPlaces = Array.Empty<Vector2>();
    private Vector2 _starSize;

    /// <summary>The show is under way (not yet ended or skipped).</summary>
    public bool Playing { get; private set; }

    /// <summary>Coins the counter shows now.</summary>
    public int ShownCoins => _shownCoins;

    public override void OnEnabled()
    {
        if (setup == null)
        {
            return;
        }
        // Where the stars settle, as built; the show moves them about and puts them back.
        if (_starPlaces.Length != stars.Length)
        {
            _starPlaces = stars.Select(s => s.Offset).ToArray();
            _starSize = stars.Length > 0 ? stars[0].Size : Vector2.Zero;
        }
        WinRecord? win = setup.lastWin;
        float countdown = setup.maxTime;
        float left = setup.timePassed;
        _earnedStars = win?.Stars ?? LevelRecords.StarsFor(left, countdown);
        _isNewBest = win?.NewBest ?? false;
        _coins = setup.rewardedCash;
        _balance = Runtime.Prefs.GetInt(PrefKeys.CashPref);

        // What does not move: the table's facts.
        Set(starsText, LevelRecords.StarsText(_earnedStars));
        Set(timeText, LevelRecords.Clock(win?.SecondsTaken ?? LevelRecords.SecondsTaken(left, countdown)));
        Set(carsText, GameSetup.goalAchievedCount.ToString(CultureInfo.InvariantCulture));
        Set(bestText, win == null ? "-" : win.StoredBest.ToString(CultureInfo.InvariantCulture) + " s LEFT");
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].Sprite = i < _earnedStars ? ProgressArt.Star : ProgressArt.EmptyStar;
        }

        _t = 0f;
        _starsLanded = 0;
        _shownCoins = -1;
        Playing = true;
        skipArea?.SetActive(true);
        BurstConfetti();
        Show();
    }

    public override void OnFrameStep()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (ParticleEmitter e in confetti)
        {
            if (e.Exists())
            {
                e.Step(dt);
            }
        }
        if (!Playing)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            Skip();
            return;
        }
        _t += dt;
        Show();
        if (_t >= Duration)
        {
            Finish();
        }
    }

    /// <summary>Jumps to the end: every star in place, the counters at their totals, the badge shown.</summary>
    public void Skip()
    {
        if (!Playing)
        {
            return;
        }
        _t = Duration;
        Show();
        Finish();
    }

    private void Finish()
    {
        Playing = false;
        skipArea?.SetActive(false);
    }

    // Everything at the show's time _t.
    private void Show()
    {
        for (int i = 0; i < stars.Length; i++)
        {
            float k = MathUtil.Clamp01((_t - (FirstStar + i * StarGap)) / StarFlight);
            // Falls in from above, big and faint, and settles at its place.
            float ease = 1f - (1f - k) * (1f - k);
            Image star = stars[i];
            star.Size = _starSize * (1f + 1.4f * (1f - ease));
            star.Offset = _starPlaces[i] + new Vector2(0f, -90f * (1f - ease));
            star.Color = Color.White.WithAlpha((byte)(255 * k));
            if (k >= 1f && i >= _starsLanded)
            {
                _starsLanded = i + 1;
                if (i < _earnedStars && Playing && _t < Duration)
                {
                    GameAudio.PlayEffect(Runtime, GarageSounds.Star(i + 1));
                }
            }
        }

        float count = MathUtil.Clamp01((_t - CountFrom) / CountFor);
        int coins = (int)MathF.Round(_coins * count);
        if (coins != _shownCoins)
        {
            // A tick every ten coins, not every coin.
            if (_shownCoins >= 0 && coins / 10 != _shownCoins / 10 && _t < Duration)
            {
                GameAudio.PlayEffect(Runtime, GarageSounds.CoinTick, 0.5f);
            }
            _shownCoins = coins;
            Set(coinsText, "+" + CoinBalance.Coins(coins));
            Set(balanceText, CoinBalance.Coins(_balance - _coins + coins));
        }

        if (newBest.Exists())
        {
            bool shown = _isNewBest && _t >= BestAt;
            if (newBest.ActiveSelf != shown)
            {
                newBest.SetActive(shown);
            }
        }
    }

    private void BurstConfetti()
    {
        Camera? view = Camera.Current(Runtime);
        if (view == null)
        {
            return;
        }
        Vector3 origin = LevelCompleteDialogue.ConfettiOrigin(view);
        foreach (ParticleEmitter e in confetti)
        {
            if (e.Exists())
            {
                e.Burst(e.Capacity, origin, view.Transform.Up);
            }
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text.Exists())
        {
            text.Value = value;
        }
    }
}

using System.Globalization;
using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Endless;

/// <summary>
/// The run's record: the distance on screen while flying, and every frame's steering taped. When the game-over
/// dialogue comes up, the distance is settled once and shown the same on both (the HUD and the dialogue), the
/// run's coins go onto the balance, and a distance that beats "BestFlightDistance" becomes the new best, its
/// tape replacing the stored best flight. The dialogue shows the distance, the coins and the best.
/// </summary>
public sealed class FlightRecord : Behaviour
{
    public FlyingCarController? Car { get; set; }

    public CoinCollector? Coins { get; set; }

    public Text? DistanceText { get; set; }

    public SceneObject? GameOverDialog { get; set; }

    public Text? GameOverText { get; set; }

    /// <summary>Whole metres flown; once the run is over, the distance it ended at.</summary>
    public int Metres => _recorded ? _finalMetres : Car is null ? 0 : (int)Car.Distance;

    /// <summary>This run's steering, frame by frame.</summary>
    public FlightTape Tape { get; } = new();

    private int _shownMetres = -1;
    private int _finalMetres;
    private bool _recorded;

    public override void OnFrameStep()
    {
        if (_recorded)
        {
            return;
        }
        // The car has flown this frame already (it was set up first); a frame it did not fly is not taped.
        if (Car is not null && Time.DeltaTime > 0f)
        {
            Tape.Add(Time.DeltaTime, Car.LastInput);
        }
        if (GameOverDialog is not null && GameOverDialog.ActiveSelf)
        {
            _finalMetres = Metres;
            _recorded = true;
            ShowDistance(_finalMetres);
            Record(_finalMetres);
            return;
        }
        ShowDistance(Metres);
    }

    // Rebuilt only when the whole metre changes.
    private void ShowDistance(int metres)
    {
        if (metres != _shownMetres && DistanceText is not null)
        {
            _shownMetres = metres;
            DistanceText.Value = metres.ToString(CultureInfo.InvariantCulture) + " m";
        }
    }

    private void Record(int metres)
    {
        Coins?.Bank();
        int best = Runtime.Prefs.GetInt(PrefKeys.BestFlightDistance);
        bool beaten = metres > best;
        if (beaten)
        {
            Runtime.Prefs.SetInt(PrefKeys.BestFlightDistance, metres);
            best = metres;
            Tape.Metres = metres;
            BestFlightFile.Save(Runtime, Tape);
        }
        if (GameOverText is not null)
        {
            GameOverText.Value = GameOverMessage(metres, Coins?.Coins ?? 0, Coins?.CloseCalls ?? 0, best, beaten);
        }
    }

    public static string GameOverMessage(int metres, int coins, int closeCalls, int best, bool beaten)
    {
        string coinLine = closeCalls > 0
            ? string.Format(CultureInfo.InvariantCulture, "COINS  {0}   ({1} close call{2})", coins, closeCalls, closeCalls == 1 ? "" : "s")
            : string.Format(CultureInfo.InvariantCulture, "COINS  {0}", coins);
        string bestLine = beaten ? "NEW BEST!" : string.Format(CultureInfo.InvariantCulture, "BEST  {0} m", best);
        return string.Format(CultureInfo.InvariantCulture, "DISTANCE  {0} m\n{1}\n{2}", metres, coinLine, bestLine);
    }
}

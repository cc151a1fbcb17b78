using System.Globalization;
using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Endless;

/// <summary>
/// The run's distance: shown while flying, and when the game-over dialogue comes up, kept as the best under
/// "BestFlightDistance" if it beats it, with both figures written on the dialogue.
/// </summary>
public sealed class FlightRecord : Behaviour
{
    public FlyingCarController? Car { get; set; }

    public Text? DistanceText { get; set; }

    public SceneObject? GameOverDialog { get; set; }

    public Text? GameOverText { get; set; }

    /// <summary>Whole metres flown.</summary>
    public int Metres => Car is null ? 0 : (int)Car.Distance;

    private int _shownMetres = -1;
    private bool _recorded;

    public override void OnFrameStep()
    {
        int metres = Metres;
        // Shown in steps of ten metres and rebuilt only when the step changes: a few texts a second flat out,
        // rather than one every frame.
        int shown = metres / 10 * 10;
        if (shown != _shownMetres && DistanceText is not null)
        {
            _shownMetres = shown;
            DistanceText.Value = shown.ToString(CultureInfo.InvariantCulture) + " m";
        }
        if (!_recorded && GameOverDialog is not null && GameOverDialog.ActiveSelf)
        {
            _recorded = true;
            Record(metres);
        }
    }

    private void Record(int metres)
    {
        int best = Runtime.Prefs.GetInt(PrefKeys.BestFlightDistance);
        bool beaten = metres > best;
        if (beaten)
        {
            Runtime.Prefs.SetInt(PrefKeys.BestFlightDistance, metres);
            best = metres;
        }
        if (GameOverText is not null)
        {
            GameOverText.Value = string.Format(CultureInfo.InvariantCulture, beaten ? "{0} m  -  a new best!" : "{0} m   (best {1} m)", metres, best);
        }
    }
}

using LimoStrike.Engine;

namespace LimoStrike.Game.Endless;

/// <summary>
/// The recording of the best flight, kept in the data folder. One that cannot be read (cut short, damaged,
/// of another format or flown on another lane, not a file at all) is ignored with a line in the log, and the
/// run is flown without a ghost. A new best replaces it whole, never half-written.
/// </summary>
public static class BestFlightFile
{
    public const string FileName = "best-flight.ghost";

    public static string PathIn(Runtime runtime) => Path.Combine(runtime.DataDirectory, FileName);

    /// <summary>The best flight, or null when none was recorded yet or the recording is unusable.</summary>
    public static FlightTape? Load(Runtime runtime)
    {
        string path = PathIn(runtime);
        if (!DataFiles.TryRead(path, FlightTape.MaxBytes, out byte[] bytes, out string failure))
        {
            // Nothing flown yet is no failure; anything else standing under the name is.
            if (failure != "does not exist")
            {
                runtime.Log.Write("Best flight recording ignored: " + path + " " + failure);
            }
            return null;
        }
        if (!FlightTape.TryRead(bytes, SkyRoute.CourseVersion, EndlessRunScene.LayoutSeed, out FlightTape tape, out failure))
        {
            runtime.Log.Write("Best flight recording ignored: " + path + " " + failure);
            return null;
        }
        return tape;
    }

    public static bool Save(Runtime runtime, FlightTape tape)
    {
        string path = PathIn(runtime);
        try
        {
            DataFiles.WriteAtomically(path, tape.ToBytes(SkyRoute.CourseVersion, EndlessRunScene.LayoutSeed));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Write("Best flight recording not saved: " + path + " " + e.Message);
            return false;
        }
    }
}

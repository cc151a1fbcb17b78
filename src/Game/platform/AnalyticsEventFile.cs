using System.Globalization;
using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// Where the analytics stand-ins keep their events: one line per event appended to a file in the data
/// directory. Each append opens, writes and closes the file, so an event is on disk when the call returns.
/// A full or unwritable disk costs the line on disk, never the caller's step: an analytics service does
/// not throw into the screen that records an event.
/// </summary>
public sealed class AnalyticsEventFile
{
    public const string FolderName = "analytics";

    private readonly string _path;
    private readonly Action<string> _reportFailure;

    public AnalyticsEventFile(string dataDirectory, string fileName, Action<string> reportFailure)
    {
        _reportFailure = reportFailure;
        string folder = Path.Combine(dataDirectory, FolderName);
        _path = Path.Combine(folder, fileName);
        try
        {
            DataFiles.EnsureFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(e);
        }
    }

    public string FilePath => _path;

    public void Append(string line)
    {
        // An analytics event is stamped with when it happened in the world, as the real service would stamp it.
#pragma warning disable RS0030
        string stamped = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + "\t" + line.Replace('\n', ' ').Replace('\r', ' ');
#pragma warning restore RS0030
        try
        {
            DataFiles.AppendLine(_path, stamped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(e);
        }
    }

    private void Report(Exception e) => _reportFailure("Analytics events cannot be written to " + _path + ": " + e.Message);
}

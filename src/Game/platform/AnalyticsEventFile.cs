using System.Globalization;

namespace LimoStrike.Game;

/// <summary>
/// Where the analytics stand-ins keep their events: one line per event appended to a file in the data
/// directory. Each append opens, writes and closes the file, so an event is on disk when the call returns.
/// </summary>
public sealed class AnalyticsEventFile
{
    public const string FolderName = "analytics";

    private readonly string _path;

    public AnalyticsEventFile(string dataDirectory, string fileName)
    {
        string folder = Path.Combine(dataDirectory, FolderName);
        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, fileName);
    }

    public string FilePath => _path;

    public void Append(string line)
    {
        string stamped = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + "\t" + line.Replace('\n', ' ').Replace('\r', ' ');
        File.AppendAllText(_path, stamped + "\n");
    }
}

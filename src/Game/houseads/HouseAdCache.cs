using LimoStrike.Engine;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// The on-device picture cache of the house ads: one file per feed "filename", all inside one cache folder
/// of the data directory. Feeds come from the web, so a name is only ever a bare file name; a feed can
/// never make the game write or read anywhere else.
/// </summary>
public static class HouseAdCache
{
    public const string FolderName = "houseads-cache";

    /// <summary>Longest file name kept; real feeds send short names such as "/exit_skybarge.jpg".</summary>
    public const int MaxNameLength = 128;

    public static string Folder(Runtime runtime) => Path.Combine(runtime.DataDirectory, FolderName);

    /// <summary>
    /// The cache file for a feed "filename": a bare file name, or one leading "/" and a bare file name (as
    /// the maker's feeds write it). Anything else gives false and the reason: separators inside, "." or
    /// "..", a drive or stream colon, control characters, names starting with a dot, Windows device names, or very
    /// long names.
    /// </summary>
    public static bool TryPath(Runtime runtime, string filename, out string path, out string reason)
    {
        path = "";
        if (!TryBareName(filename, out string name, out reason))
        {
            return false;
        }
        path = Path.Combine(Folder(runtime), name);
        return true;
    }

    public static bool TryBareName(string filename, out string name, out string reason)
    {
        name = filename.StartsWith('/') ? filename[1..] : filename;
        reason = "";
        if (name.Length == 0)
        {
            reason = "it names no file";
        }
        else if (name.Length > MaxNameLength)
        {
            reason = $"it is longer than {MaxNameLength} characters";
        }
        else if (name.Any(char.IsControl))
        {
            reason = "it holds control characters";
        }
        else if (name.IndexOfAny(['/', '\\']) >= 0)
        {
            reason = "it holds a folder separator";
        }
        else if (name.Contains(':'))
        {
            reason = "it holds a colon";
        }
        else if (name.StartsWith('.'))
        {
            reason = "it starts with a dot";
        }
        else if (name.EndsWith(' ') || name.EndsWith('.'))
        {
            reason = "it ends with a space or a dot";
        }
        else if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            reason = "it holds a character file names cannot";
        }
        else if (IsDeviceName(name))
        {
            reason = "it is a device name on Windows";
        }
        if (reason.Length > 0)
        {
            name = "";
            return false;
        }
        return true;
    }

    private static readonly HashSet<string> DeviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM\u00B9", "COM\u00B2", "COM\u00B3",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT\u00B9", "LPT\u00B2", "LPT\u00B3",
    };

    /// <summary>
    /// Whether Windows takes the name for a device (the console, the null device, a port) instead of a file: by what
    /// comes before its first dot, trailing spaces dropped, in any case; "nul.jpg" is the null device there too.
    /// </summary>
    public static bool IsDeviceName(string name)
    {
        int dot = name.IndexOf('.');
        string stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ');
        return DeviceNames.Contains(stem);
    }

    /// <summary>
    /// Writes a cache file atomically, so a crash never leaves half a picture under the real name and two
    /// feeds naming the same file never write into each other's.
    /// </summary>
    public static void Write(string path, byte[] bytes) => DataFiles.WriteAtomically(path, bytes);
}

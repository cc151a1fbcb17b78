namespace LimoStrike.Engine;

/// <summary>
/// The one way the game reads and writes the files of its own folders (the data folder's caches, records and
/// event files, the shipped content): the game's code reaches no file but through here. Reads are bounded
/// and take only regular files (<see cref="BoundedFile"/>); whole-file writes go through a temporary file
/// and a rename, so a crash never leaves half a file under the real name.
/// </summary>
public static class DataFiles
{
    public static bool Exists(string path) => File.Exists(path);

    /// <summary>The file's bytes, or false and why not; see <see cref="BoundedFile.TryRead"/>.</summary>
    public static bool TryRead(string path, long maxBytes, out byte[] bytes, out string failure) =>
        BoundedFile.TryRead(path, maxBytes, out bytes, out failure);

    /// <summary>Makes the folder and any above it that are missing.</summary>
    public static void EnsureFolder(string folder) => Directory.CreateDirectory(folder);

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/> through a temporary file of its own next to it, so a
    /// reader sees the old file or the new one, never half of one, and two writers never write into each other's.
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        EnsureFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>Adds one line at the end of the file, making it (and its folder) when missing.</summary>
    public static void AppendLine(string path, string line)
    {
        EnsureFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.AppendAllText(path, line + "\n");
    }

    /// <summary>Removes the file; a file already gone is no failure.</summary>
    public static void Delete(string path) => File.Delete(path);
}

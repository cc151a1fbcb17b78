namespace LimoStrike.Engine;

/// <summary>
/// Writes a file of the data folder whole or not at all: the bytes go to a temporary file of its own beside
/// it, which then takes the real name in one move. A crash, a full disk or a second writer midway never
/// leaves half a file under the real name; whoever reads it finds the old file or the new one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> as <paramref name="path"/>; false and why not (a text that follows the file's name).</summary>
    public static bool TryWrite(string path, byte[] bytes, out string failure)
    {
        failure = "";
        if (Directory.Exists(path))
        {
            failure = "is a folder";
            return false;
        }
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // On the disk before it takes the name, so a power cut cannot leave the name on an empty file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = "cannot be written: " + e.Message;
            try
            {
                File.Delete(temp);
            }
            catch (Exception left) when (left is IOException or UnauthorizedAccessException)
            {
                failure += "; its temporary file " + temp + " is left: " + left.Message;
            }
            return false;
        }
    }
}

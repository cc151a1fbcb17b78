namespace LimoStrike.Engine;

/// <summary>
/// Reads a whole file that anyone with the folder may have replaced (a level, a cached picture, content reached
/// by a file:// address) without trusting what the path turns out to be. A symbolic link is followed to the
/// file it names and that file is checked. Only a file whose size says 1 to maxBytes bytes is opened: a pipe or a device
/// (a link to the system's zero or random device included) reports no size, so it is never opened, which is
/// what keeps a pipe from hanging the read and a device from reading gigabytes. The read itself stops at the
/// size taken, so a file that grows meanwhile is refused rather than read on.
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's bytes, or false and why not (a text that follows the file's name: "is a folder").</summary>
    public static bool TryRead(string path, long maxBytes, out byte[] bytes, out string failure)
    {
        bytes = [];
        try
        {
            if (!TryMeasure(path, out long length, out failure))
            {
                return false;
            }
            if (length == 0)
            {
                failure = "is empty or not a regular file (a pipe or a device)";
                return false;
            }
            if (length > maxBytes)
            {
                failure = $"holds {length} bytes, over the {maxBytes} allowed";
                return false;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            byte[] read = new byte[length];
            int total = 0;
            while (total < read.Length)
            {
                int n = stream.Read(read, total, read.Length - total);
                if (n == 0)
                {
                    break;
                }
                total += n;
            }
            if (stream.ReadByte() >= 0)
            {
                failure = "grew while it was read";
                return false;
            }
            bytes = total == read.Length ? read : read[..total];
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = "cannot be read: " + e.Message;
            return false;
        }
    }

    /// <summary>The size of the file the path leads to, links followed; false for a folder, a missing file or a broken link.</summary>
    private static bool TryMeasure(string path, out long length, out string failure)
    {
        length = 0;
        failure = "";
        if (Directory.Exists(path))
        {
            failure = "is a folder";
            return false;
        }
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            failure = "does not exist";
            return false;
        }
        if (info.LinkTarget != null)
        {
            // The link's own size is the length of the name it holds; what counts is the file at its end.
            if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo target || !target.Exists)
            {
                failure = "is a link to nothing";
                return false;
            }
            info = target;
        }
        length = info.Length;
        return true;
    }
}

using LimoStrike.Engine;

namespace LimoStrike.Game.HouseAds;

/// <summary>What a picture job ended with: a texture, or why there is none.</summary>
public sealed record PictureOutcome(Texture2D? Texture, string? Failure, Exception? Unexpected = null, string? CacheFailure = null)
{
    public bool Succeeded => Texture != null;
}

/// <summary>
/// Reading, checking and decoding one house-ad picture (and writing its cache file) on a worker thread,
/// so a frame never stalls on a big JPEG. A timed sequence yields the job and resumes once it is done;
/// the job never throws, it ends with an outcome the game logs on its own thread.
/// </summary>
public sealed class PictureJob : IWaitCondition
{
    // A few at a time: decoding is CPU work, and the frame thread must keep its share.
    private static readonly SemaphoreSlim Workers = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 4));

    private readonly Task<PictureOutcome> _task;

    private PictureJob(Func<PictureOutcome> work)
    {
        _task = Task.Run(async () =>
        {
            await Workers.WaitAsync().ConfigureAwait(false);
            try
            {
                return work();
            }
            catch (Exception e)
            {
                return new PictureOutcome(null, $"{e.GetType().Name}: {e.Message}", e);
            }
            finally
            {
                Workers.Release();
            }
        });
    }

    public bool IsDone => _task.IsCompleted;

    /// <summary>The outcome; only once <see cref="IsDone"/>.</summary>
    public PictureOutcome Outcome => _task.IsCompleted ? _task.Result : throw new InvalidOperationException("the picture job is still running");

    public bool KeepWaiting(Runtime runtime)
    {
        if (!IsDone && WebRequest.Lockstep(runtime))
        {
            _task.Wait(TimeSpan.FromSeconds(30));
        }
        return !IsDone;
    }

    /// <summary>For hosts outside the frame loop (benchmarks, tests).</summary>
    public bool Wait(TimeSpan limit) => _task.Wait(limit);

    /// <summary>
    /// A cache file: read it whole and decode it. Only a regular file within the picture limit is read: a pipe
    /// left in the cache folder would block the worker, and with it a lockstep frame, for good.
    /// </summary>
    public static PictureJob FromCache(string path, string name) => new(() =>
        BoundedFile.TryRead(path, HouseAdLimits.MaxPictureBytes, out byte[] bytes, out string failure)
            ? Decode(bytes, name)
            : new PictureOutcome(null, "the cache file " + failure));

    /// <summary>Downloaded bytes: check and decode them, then keep them as JPEG at quality 75 in the cache file.</summary>
    public static PictureJob FromDownload(byte[] bytes, string cachePath, string name) => new(() =>
    {
        if (bytes.Length > HouseAdLimits.MaxPictureBytes)
        {
            return new PictureOutcome(null, $"the picture holds {bytes.Length} bytes, over the {HouseAdLimits.MaxPictureBytes} allowed");
        }
        PictureOutcome decoded = Decode(bytes, name);
        if (decoded.Texture is not Texture2D texture)
        {
            return decoded;
        }
        try
        {
            HouseAdCache.Write(cachePath, ImageCodec.EncodeJpeg(texture, 75));
            return decoded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The picture still shows this run; only the next run fetches it again.
            return decoded with { CacheFailure = e.Message };
        }
    });

    /// <summary>The size checks and the decode shared by both kinds of job.</summary>
    public static PictureOutcome Decode(byte[] bytes, string name)
    {
        if (!ImageCodec.TryReadSize(bytes, out int width, out int height))
        {
            return new PictureOutcome(null, $"the {bytes.Length} bytes are not a PNG or JPEG picture");
        }
        if (width > HouseAdLimits.MaxPictureSide || height > HouseAdLimits.MaxPictureSide)
        {
            return new PictureOutcome(null, $"the picture is {width} x {height} pixels, over the {HouseAdLimits.MaxPictureSide} x {HouseAdLimits.MaxPictureSide} allowed");
        }
        if (!ImageCodec.TryDecode(bytes, out Texture2D? texture, out string? reason))
        {
            return new PictureOutcome(null, reason);
        }
        texture.Name = name;
        return new PictureOutcome(texture, null);
    }
}

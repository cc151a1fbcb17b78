/*
 * Keeps GPU copies of engine pictures, keyed by texture id. Get uploads on a miss, refreshes the
 * copy when the version differs, and stamps the entry with the current frame number. EndFrame
 * advances that number and periodically unloads entries whose stamp has grown old, so a picture
 * stays loaded while something keeps asking for it. The raylib calls need an open window, so
 * Dispose has to run before the window closes.
 */
using Raylib_cs;
using EngineTexture = LimoStrike.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace LimoStrike.Desktop.Window;

/// <summary>GPU copies of the engine's pictures, uploaded once per texture id and again when its version changes.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// The test is a strict greater-than in a sweep every 120 frames: a picture last used at frame
    /// 1 has age 599 at frame 600 and stays, then goes at frame 720.
    /// </summary>
    private const long EvictAfterFrames = 600;

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _stale = new();
    private long _frame;

    private sealed class Entry
    {
        public GpuTexture Texture;
        public int Version;
        public long LastUsed;
    }

    public GpuTexture Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture.Id, out Entry? e))
        {
            if (e.Version != texture.Version)
            {
                // Updating writes into the existing GPU storage, which only fits pixels of the
                // same size; any other size needs a new texture.
                if (e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
                {
                    Raylib.UpdateTexture(e.Texture, texture.Rgba);
                }
                else
                {
                    Raylib.UnloadTexture(e.Texture);
                    e.Texture = Upload(texture);
                }
                e.Version = texture.Version;
            }
            e.LastUsed = _frame;
            return e.Texture;
        }
        e = new Entry { Texture = Upload(texture), Version = texture.Version, LastUsed = _frame };
        _entries[texture.Id] = e;
        return e.Texture;
    }

    private static unsafe GpuTexture Upload(EngineTexture texture)
    {
        // Pins the pixel array while raylib reads it. The image only borrows this pointer, so it
        // must not be passed to UnloadImage.
        fixed (byte* data = texture.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            GpuTexture t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
    }

    /// <summary>Called once a frame: frees pictures nobody has drawn for a while (old scenes).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }
        _stale.Clear();
        foreach ((int id, Entry e) in _entries)
        {
            if (_frame - e.LastUsed > EvictAfterFrames)
            {
                _stale.Add(id);
            }
        }
        // Removal waits until the walk over the dictionary has ended.
        foreach (int id in _stale)
        {
            Raylib.UnloadTexture(_entries[id].Texture);
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }
        _entries.Clear();
    }
}

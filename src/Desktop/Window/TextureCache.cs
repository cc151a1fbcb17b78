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
                if (e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
                {
                    Raylib.UpdateTexture(e.Texture, texture.Rgba);
                }
                else
                {
                    GpuResources.Unload(e.Texture);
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
            GpuTexture t = GpuResources.Add(Raylib.LoadTextureFromImage(image));
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
    }

    /// <summary>
    /// Called once a frame: frees pictures nobody has drawn for a while, and after the first frame of a newly
    /// loaded scene every picture that frame did not draw (the old scene's; one still wanted is simply sent again).
    /// </summary>
    public void EndFrame(bool firstFrameOfScene = false)
    {
        if (firstFrameOfScene)
        {
            FreeWhere(e => e.LastUsed != _frame);
        }
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }
        FreeWhere(e => _frame - e.LastUsed > EvictAfterFrames);
    }

    private void FreeWhere(Func<Entry, bool> stale)
    {
        _stale.Clear();
        foreach ((int id, Entry e) in _entries)
        {
            if (stale(e))
            {
                _stale.Add(id);
            }
        }
        foreach (int id in _stale)
        {
            GpuResources.Unload(_entries[id].Texture);
            _entries.Remove(id);
        }
    }

    /// <summary>Pictures on the GPU now.</summary>
    public int Count => _entries.Count;

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
        {
            GpuResources.Unload(e.Texture);
        }
        _entries.Clear();
    }
}

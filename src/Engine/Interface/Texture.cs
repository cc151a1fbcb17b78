namespace LimoStrike.Engine;

/// <summary>A picture in memory: RGBA bytes, row by row from the top.</summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"a {width} x {height} picture needs {width * height * 4} bytes, got {rgba.Length}");
        }
        Width = width;
        Height = height;
        Rgba = rgba;
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique per texture; renderers key their GPU copies on it.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>Bumped when the pixels change, so renderers upload again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public static Texture2D Solid(int width, int height, Color c, string name = "")
    {
        byte[] px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = c.R;
            px[i + 1] = c.G;
            px[i + 2] = c.B;
            px[i + 3] = c.A;
        }
        return new Texture2D(width, height, px, name);
    }
}

/// <summary>A texture (or a part of one) as an interface picture.</summary>
public sealed partial class Sprite
{
    public Sprite(Texture2D texture, string name = "")
    {
        Texture = texture;
        Name = string.IsNullOrEmpty(name) ? texture.Name : name;
    }

    public Texture2D Texture { get; }

    public string Name { get; }

    public override string ToString() => Name;
}

using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;

namespace LimoStrike.Game.Level;

/// <summary>
/// The off-screen marker's pictures: one arrow per sixteenth of a turn, drawn once per process, since the
/// interface turns no picture itself.
/// </summary>
public static class HudArrow
{
    public const int Directions = 16;
    public const int Size = 64;

    private static readonly Lazy<Sprite[]> Made = new(Draw, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The arrow pointing at <paramref name="radians"/> on screen: 0 right, a quarter turn up.</summary>
    public static Sprite For(float radians) => Made.Value[IndexFor(radians)];

    public static int IndexFor(float radians)
    {
        float turns = radians / (2f * MathF.PI);
        int index = (int)MathF.Round(turns * Directions) % Directions;
        return index < 0 ? index + Directions : index;
    }

    private static Sprite[] Draw()
    {
        var sprites = new Sprite[Directions];
        for (int i = 0; i < Directions; i++)
        {
            float a = i * 2f * MathF.PI / Directions;
            var canvas = new PixelCanvas(Size, Size);
            // A broad head with a short tail, outlined dark so it reads on sky and snow alike.
            (float X, float Y)[] shape = { (28f, 0f), (-4f, 22f), (-4f, 9f), (-24f, 9f), (-24f, -9f), (-4f, -9f), (-4f, -22f) };
            canvas.FillPolygon(Turned(shape, a, 1.12f), new Color(20, 10, 10, 230));
            canvas.FillPolygon(Turned(shape, a, 0.92f), new Color(255, 70, 50));
            sprites[i] = new Sprite(canvas.ToTexture("EnemyArrow" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        return sprites;
    }

    // Picture rows run downward, so "up" on screen is minus Y.
    private static (float X, float Y)[] Turned((float X, float Y)[] shape, float a, float scale)
    {
        var points = new (float X, float Y)[shape.Length];
        float c = MathF.Cos(a);
        float s = MathF.Sin(a);
        for (int i = 0; i < shape.Length; i++)
        {
            float x = shape[i].X * scale;
            float y = shape[i].Y * scale;
            points[i] = (Size / 2f + x * c - y * s, Size / 2f - (x * s + y * c));
        }
        return points;
    }
}

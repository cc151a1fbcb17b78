using LimoStrike.Engine;
using LimoStrike.Game.State;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Progress;

/// <summary>One paint of the garage: the body colour that replaces the gloss black, the trim that replaces the matt black.</summary>
public sealed record LimoPaint(string Name, Color Body, Color Trim, int Price);

/// <summary>
/// The paints the limo and the robot can wear. The first is the free one the machine leaves the factory in; the
/// others are bought once in the garage and then chosen freely. The chosen one ("LimoPaint") is put on every
/// model of the player in every level: the limo, the robot and the model of the transformation.
/// </summary>
public static class LimoPaints
{
    public static readonly IReadOnlyList<LimoPaint> All = new LimoPaint[]
    {
        new("MIDNIGHT", Palette.Gloss, Palette.Black, 0),
        new("RACING RED", new Color(170, 22, 26), new Color(92, 16, 20), 200),
        new("ELECTRIC BLUE", new Color(24, 86, 200), new Color(16, 44, 110), 300),
        new("GOLD RUSH", new Color(212, 160, 40), new Color(120, 84, 22), 400),
        new("NEON VIOLET", new Color(140, 40, 200), new Color(60, 20, 96), 500),
    };

    public static bool Owned(IPreferenceStore prefs, int paint) =>
        paint == 0 || (paint > 0 && paint < All.Count && prefs.GetInt(PrefKeys.PaintOwned(paint)) == 1);

    /// <summary>The chosen paint's index; a value the garage never wrote reads as the free paint.</summary>
    public static int Chosen(IPreferenceStore prefs)
    {
        int chosen = prefs.GetInt(PrefKeys.LimoPaint);
        return chosen >= 0 && chosen < All.Count && Owned(prefs, chosen) ? chosen : 0;
    }

    /// <summary>The shapes below <paramref name="root"/> (itself included) that wear the factory's blacks, and whether each is body or trim.</summary>
    public static List<(ShapeRenderer Shape, bool Body)> PaintedParts(SceneObject root)
    {
        var parts = new List<(ShapeRenderer, bool)>();
        Collect(root, parts);
        return parts;
    }

    private static void Collect(SceneObject o, List<(ShapeRenderer, bool)> parts)
    {
        if (o.GetComponent<ShapeRenderer>() is ShapeRenderer shape && (shape.Color == Palette.Gloss || shape.Color == Palette.Black))
        {
            parts.Add((shape, shape.Color == Palette.Gloss));
        }
        foreach (SceneObject child in o.Children)
        {
            Collect(child, parts);
        }
    }

    public static void Paint(IEnumerable<(ShapeRenderer Shape, bool Body)> parts, LimoPaint paint)
    {
        foreach ((ShapeRenderer shape, bool body) in parts)
        {
            shape.Color = body ? paint.Body : paint.Trim;
        }
    }

    /// <summary>Puts the stored choice on the player's models.</summary>
    public static void ApplyChosen(IPreferenceStore prefs, params SceneObject[] models)
    {
        int chosen = Chosen(prefs);
        if (chosen == 0)
        {
            return;
        }
        foreach (SceneObject model in models)
        {
            Paint(PaintedParts(model), All[chosen]);
        }
    }
}

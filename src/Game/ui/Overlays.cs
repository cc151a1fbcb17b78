using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.UI;

/// <summary>Small builders for the stand-ins' own screens (test ads, toast, exit dialog).</summary>
internal static class Overlays
{
    /// <summary>A detached root with a canvas above everything the scenes draw; see <see cref="Keep"/>.</summary>
    public static SceneObject CanvasRoot(string name, int sortOrder)
    {
        var root = new SceneObject(name);
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        return root;
    }

    /// <summary>Puts a built overlay into the world for the rest of the run.</summary>
    public static void Keep(Runtime runtime, SceneObject root)
    {
        runtime.Instantiate(root);
        runtime.KeepAcrossLoads(root);
    }

    public static SceneObject Child(SceneObject parent, string name, bool active = true) => parent.CreateChild(name, active);

    public static Text Label(SceneObject parent, string name, string value, float ax, float ay, float ox, float oy, float w, float h, float size, Color color)
    {
        Text t = Child(parent, name).AddComponent(new Text { Value = value, FontSize = size, Color = color, Bold = true });
        t.Place(ax, ay, ox, oy, w, h);
        return t;
    }

    public static Button Button(SceneObject parent, string name, string label, float ax, float ay, float ox, float oy, float w, float h, Color color)
    {
        Button b = Child(parent, name).AddComponent(new Button { Label = label, Color = color });
        b.Place(ax, ay, ox, oy, w, h);
        return b;
    }

    public static Panel Backdrop(SceneObject parent, string name, Color color)
    {
        SceneObject o = Child(parent, name);
        Panel p = o.AddComponent(new Panel { Color = color, Stretch = true, Offset = Vector2.Zero, CornerRadius = 0 });
        o.AddComponent<TapBlocker>();
        return p;
    }
}

using LimoStrike.Engine;

namespace LimoStrike.Game.UI;

/// <summary>Shorthands the front-end scene builders use to lay out their widgets.</summary>
internal static class UiKit
{
    public static readonly Color Orange = Color.FromHex(0xff8a1f);
    public static readonly Color Blue = Color.FromHex(0x2f7fe0);
    public static readonly Color Red = Color.FromHex(0xd8383a);
    public static readonly Color Green = Color.FromHex(0x2fa84f);
    public static readonly Color Slate = Color.FromHex(0x39405a);
    public static readonly Color Ink = Color.FromHex(0x0d1020);

    public static SceneObject Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        return o;
    }

    public static SceneObject Child(SceneObject parent, string name, bool active = true) => parent.CreateChild(name, active);

    public static Panel Panel(SceneObject parent, string name, float ax, float ay, float ox, float oy, float w, float h, Color color, float corner = 18f)
    {
        Panel p = Child(parent, name).AddComponent(new Panel { Color = color, CornerRadius = corner });
        p.Place(ax, ay, ox, oy, w, h);
        return p;
    }

    /// <summary>A full-screen backdrop that keeps taps away from what lies under a dialogue.</summary>
    public static Panel Backdrop(SceneObject parent, string name, Color color)
    {
        SceneObject o = Child(parent, name);
        Panel p = o.AddComponent(new Panel { Color = color, CornerRadius = 0f, Stretch = true });
        o.AddComponent<TapBlocker>();
        return p;
    }

    public static Text Text(SceneObject parent, string name, string value, float ax, float ay, float ox, float oy, float w, float h, float size, Color color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        Text t = Child(parent, name).AddComponent(new Text { Value = value, FontSize = size, Color = color, Bold = bold, Align = align, Wrap = true });
        t.Place(ax, ay, ox, oy, w, h);
        return t;
    }

    /// <summary>Big title text with a drop shadow behind it.</summary>
    public static void ShadowedText(SceneObject parent, string name, string value, float ax, float ay, float ox, float oy, float w, float h, float size, Color color)
    {
        Text(parent, name + "Shadow", value, ax, ay, ox + 4, oy + 5, w, h, size, new Color(0, 0, 0, 170), bold: true);
        Text(parent, name, value, ax, ay, ox, oy, w, h, size, color, bold: true);
    }

    public static Button Button(SceneObject parent, string name, string label, float ax, float ay, float ox, float oy, float w, float h, Color color, Action onTap, float fontSize = 30f)
    {
        Button b = Child(parent, name).AddComponent(new Button { Label = label, Color = color, FontSize = fontSize });
        b.Place(ax, ay, ox, oy, w, h);
        b.AddListener(onTap);
        return b;
    }

    public static Image Image(SceneObject parent, string name, Sprite? sprite, float ax, float ay, float ox, float oy, float w, float h, bool active = true)
    {
        Image i = Child(parent, name, active).AddComponent(new Image { Sprite = sprite });
        i.Place(ax, ay, ox, oy, w, h);
        return i;
    }
}

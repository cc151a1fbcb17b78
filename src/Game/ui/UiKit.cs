using LimoStrike.Engine;

namespace LimoStrike.Game.UI;

/// <summary>
/// The one way the game builds its screens: canvases, panels, texts, images, buttons and dialogues, each
/// placed with a <see cref="Rect"/>. Scene builders, the in-level menus and the stand-ins' own overlays
/// (test ads, toast, exit dialog) all use it.
/// </summary>
public static class UiKit
{
    public static readonly Color Orange = Color.FromHex(0xff8a1f);
    public static readonly Color Blue = Color.FromHex(0x2f7fe0);
    public static readonly Color Red = Color.FromHex(0xd8383a);
    public static readonly Color Green = Color.FromHex(0x2fa84f);
    public static readonly Color Slate = Color.FromHex(0x39405a);
    public static readonly Color Ink = Color.FromHex(0x0d1020);

    // The in-level dialogues' own colours.
    public static readonly Color DialogueBox = new(22, 28, 48, 240);
    public static readonly Color DialogueBorder = new(235, 160, 30);
    public static readonly Color ButtonBlue = new(40, 120, 220);
    public static readonly Color ButtonOrange = new(235, 140, 20);
    public static readonly Color ButtonGreen = new(40, 170, 80);
    public static readonly Color ButtonGrey = new(90, 96, 120);

    public const float DialogueButtonWidth = 340;
    public const float DialogueButtonHeight = 64;
    public const float DialogueButtonGap = 16;

    /// <summary>A detached root object holding a canvas drawn in <paramref name="sortOrder"/> (higher on top).</summary>
    public static SceneObject Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>Puts a built overlay root into the world for the rest of the run.</summary>
    public static void KeepAcrossLoads(Runtime runtime, SceneObject root)
    {
        runtime.Instantiate(root);
        runtime.KeepAcrossLoads(root);
    }

    public static SceneObject Child(SceneObject parent, string name, bool active = true) => parent.CreateChild(name, active);

    public static Panel Panel(SceneObject parent, string name, Rect rect, Color color, float corner = 18f)
    {
        return Child(parent, name).AddComponent(new Panel { Color = color, CornerRadius = corner }).Place(rect);
    }

    /// <summary>A full-screen backdrop that keeps taps away from what lies under a dialogue.</summary>
    public static Panel Backdrop(SceneObject parent, string name, Color color)
    {
        SceneObject o = Child(parent, name);
        Panel p = o.AddComponent(new Panel { Color = color, CornerRadius = 0f, Stretch = true });
        o.AddComponent<TapBlocker>();
        return p;
    }

    public static Text Text(SceneObject parent, string name, string value, Rect rect, float size, Color color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        return Child(parent, name).AddComponent(new Text { Value = value, FontSize = size, Color = color, Bold = bold, Align = align, Wrap = true }).Place(rect);
    }

    /// <summary>Big title text with a drop shadow behind it.</summary>
    public static void ShadowedText(SceneObject parent, string name, string value, Rect rect, float size, Color color)
    {
        Text(parent, name + "Shadow", value, rect.Moved(4, 5), size, new Color(0, 0, 0, 170), bold: true);
        Text(parent, name, value, rect, size, color, bold: true);
    }

    /// <summary>A button; <paramref name="onTap"/> may be left out when the caller adds its listeners itself.</summary>
    public static Button Button(SceneObject parent, string name, string label, Rect rect, Color color, Action? onTap = null, float fontSize = 30f)
    {
        Button b = Child(parent, name).AddComponent(new Button { Label = label, Color = color, FontSize = fontSize }).Place(rect);
        if (onTap is not null)
        {
            b.AddListener(onTap);
        }
        return b;
    }

    public static Image Image(SceneObject parent, string name, Sprite? sprite, Rect rect, bool active = true)
    {
        return Child(parent, name, active).AddComponent(new Image { Sprite = sprite }).Place(rect);
    }

    /// <summary>One button of a <see cref="Dialogue"/> or a <see cref="ButtonRow"/>.</summary>
    public sealed record ButtonPlan(string ObjectName, string Label, Color Color, Action? OnTap = null);

    /// <summary>
    /// A row of equal buttons centred on <paramref name="center"/> (anchored like it), <paramref name="gap"/>
    /// pixels apart; returns them in order.
    /// </summary>
    public static Button[] ButtonRow(SceneObject parent, Rect center, float gap, float fontSize, params ButtonPlan[] buttons)
    {
        var made = new Button[buttons.Length];
        float width = center.Size.X;
        float start = -(buttons.Length - 1) * (width + gap) * 0.5f;
        for (int i = 0; i < buttons.Length; i++)
        {
            ButtonPlan plan = buttons[i];
            made[i] = Button(parent, plan.ObjectName, plan.Label, center.Moved(start + i * (width + gap), 0), plan.Color, plan.OnTap, fontSize);
        }
        return made;
    }

    /// <summary>
    /// The answer pair of a card (yes and no, agree and decline): one button in each bottom corner,
    /// <paramref name="margin"/> in from the sides and <paramref name="bottom"/> up from the bottom edge.
    /// </summary>
    public static (Button Left, Button Right) CornerButtons(SceneObject card, float margin, float bottom, float width, float height, ButtonPlan left, ButtonPlan right)
    {
        Button l = Button(card, left.ObjectName, left.Label, Rect.BottomLeft(margin, -bottom, width, height), left.Color, left.OnTap);
        Button r = Button(card, right.ObjectName, right.Label, Rect.BottomRight(-margin, -bottom, width, height), right.Color, right.OnTap);
        return (l, r);
    }

    /// <summary>
    /// The in-level dialogue, built inactive: a dimmed backdrop, a framed box centred on screen with a
    /// coloured title, an optional message line and a column of buttons. The box swallows taps so nothing
    /// beneath it is pressed by mistake.
    /// </summary>
    public static SceneObject Dialogue(SceneObject canvas, string name, string title, Color titleColor, string message, params ButtonPlan[] buttons)
    {
        var dialogue = new SceneObject(name);
        canvas.AddChild(dialogue);
        dialogue.AddComponent(new Panel { Color = new Color(0, 0, 0, 120), Stretch = true, CornerRadius = 0 });

        // Title, optional message, the button column, and a margin below the last button.
        float height = 100 + (message.Length > 0 ? 50 : 0) + buttons.Length * (DialogueButtonHeight + DialogueButtonGap) - DialogueButtonGap + 32;
        SceneObject box = Child(dialogue, "Box");
        box.AddComponent(new Panel { Color = DialogueBox, Border = DialogueBorder, CornerRadius = 18 }).Place(Rect.Center(0, 0, 520, height));
        box.AddComponent<TapBlocker>();

        Text(box, "Title", title, Rect.Top(0, 24, 480, 60), 46, titleColor, bold: true).Wrap = false;
        float y = 100;
        if (message.Length > 0)
        {
            Text(box, "Message", message, Rect.Top(0, y, 480, 40), 26, new Color(220, 225, 240)).Wrap = false;
            y += 50;
        }
        foreach (ButtonPlan button in buttons)
        {
            Button(box, button.ObjectName, button.Label, Rect.Top(0, y, DialogueButtonWidth, DialogueButtonHeight), button.Color, button.OnTap);
            y += DialogueButtonHeight + DialogueButtonGap;
        }
        dialogue.SetActive(false);
        return dialogue;
    }

    // A picture with nothing in it: a button showing it draws nothing at all, not even its gloss.
    private static readonly Sprite ClearSprite = new(Texture2D.Solid(1, 1, new Color(0, 0, 0, 0), "clear"));

    /// <summary>An invisible button over a picture that is itself the thing to tap (an icon, a badge).</summary>
    public static Button TapArea(SceneObject parent, string name, Rect rect, Action onTap)
    {
        Button b = Button(parent, name, "", rect, new Color(0, 0, 0, 0), onTap);
        b.Sprite = ClearSprite;
        return b;
    }
}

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

    // Texts and frames that recur across screens.
    /// <summary>The game's title yellow: the logo, card numbers, the house ads' headings.</summary>
    public static readonly Color TitleYellow = Color.FromHex(0xffd23f);
    /// <summary>The amber of the in-play labels (TIME, ARMOR) and the briefing's title; the dialogues' frame.</summary>
    public static readonly Color Amber = DialogueBorder;
    /// <summary>Titles of the dialogues that end a run badly (crashed, game over, unavailable).</summary>
    public static readonly Color Warning = new(255, 110, 90);
    /// <summary>Secondary text on a dark box: messages, setting names, hints.</summary>
    public static readonly Color Mist = new(220, 225, 240);
    /// <summary>The dark see-through box of the in-play readouts (time, armour).</summary>
    public static readonly Color HudBox = new(15, 20, 40, 200);
    /// <summary>The near-black of the front end's covers; its alpha says how much shows through.</summary>
    public static readonly Color Night = new(8, 8, 16);
    /// <summary>The dark rim round a text that has no box behind it (world labels, the enemy's distance).</summary>
    public static readonly Color TextRim = new(10, 12, 22, 235);
    /// <summary>The blocker behind the front end's dialogues.</summary>
    public static readonly Color Blocker = new(4, 6, 14, 215);

    public const float DialogueButtonWidth = 340;
    public const float DialogueButtonHeight = 64;
    public const float DialogueButtonGap = 16;

    /// <summary>Each further line of a dialogue's message makes the box this much taller.</summary>
    public const float MessageLineHeight = 34;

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

    public static Panel Panel(SceneObject parent, string name, Rect rect, Color color, float corner = 18f, Color? border = null, bool active = true)
    {
        return Child(parent, name, active).AddComponent(new Panel { Color = color, CornerRadius = corner, Border = border }).Place(rect);
    }

    /// <summary>A panel over the whole of its parent (a cover, a dimming shade); taps go through unless <paramref name="blockTaps"/>.</summary>
    public static Panel Cover(SceneObject parent, string name, Color color, float corner = 0f, bool blockTaps = false, bool active = true)
    {
        SceneObject o = Child(parent, name, active);
        Panel p = o.AddComponent(new Panel { Color = color, CornerRadius = corner, Stretch = true });
        if (blockTaps)
        {
            o.AddComponent<TapBlocker>();
        }
        return p;
    }

    /// <summary>A full-screen backdrop that keeps taps away from what lies under a dialogue.</summary>
    public static Panel Backdrop(SceneObject parent, string name, Color color) => Cover(parent, name, color, blockTaps: true);

    public static Text Text(SceneObject parent, string name, string value, Rect rect, float size, Color color, bool bold = false, TextAlign align = TextAlign.Center, bool wrap = true)
    {
        return Child(parent, name).AddComponent(new Text { Value = value, FontSize = size, Color = color, Bold = bold, Align = align, Wrap = wrap }).Place(rect);
    }

    /// <summary>Big title text with a drop shadow behind it.</summary>
    public static void ShadowedText(SceneObject parent, string name, string value, Rect rect, float size, Color color)
    {
        Text(parent, name + "Shadow", value, rect.Moved(4, 5), size, new Color(0, 0, 0, 170), bold: true);
        Text(parent, name, value, rect, size, color, bold: true);
    }

    /// <summary>A button; <paramref name="onTap"/> may be left out when the caller adds its listeners itself.</summary>
    public static Button Button(SceneObject parent, string name, string label, Rect rect, Color color, Action? onTap = null, float fontSize = 30f, float? corner = null) =>
        ButtonOn(Child(parent, name), label, rect, color, onTap, fontSize, corner);

    /// <summary>A button on <paramref name="o"/> itself (a template's root, an object that also shows a picture).</summary>
    public static Button ButtonOn(SceneObject o, string label, Rect rect, Color color, Action? onTap = null, float fontSize = 30f, float? corner = null)
    {
        var button = new Button { Label = label, Color = color, FontSize = fontSize };
        if (corner is float c)
        {
            button.CornerRadius = c;
        }
        Button b = o.AddComponent(button).Place(rect);
        if (onTap is not null)
        {
            b.AddListener(onTap);
        }
        return b;
    }

    public static Image Image(SceneObject parent, string name, Sprite? sprite, Rect rect, bool active = true, Color? tint = null)
    {
        return Child(parent, name, active).AddComponent(new Image { Sprite = sprite, Color = tint ?? Color.White }).Place(rect);
    }

    /// <summary>A button drawn by its own artwork: the picture shows, the clear button on it carries the label and the tap.</summary>
    public static Image ArtButton(SceneObject parent, string name, string label, Rect rect, Action onTap, float fontSize = 26f)
    {
        Image image = Image(parent, name, null, rect);
        ButtonOn(image.SceneObject, label, rect, Color.Clear, onTap, fontSize);
        return image;
    }

    /// <summary>A picture over the whole of its parent (the title art behind a screen).</summary>
    public static Image Picture(SceneObject parent, string name, Sprite sprite, Color? tint = null) => PictureOn(Child(parent, name), sprite, tint);

    /// <summary>A picture over the whole of <paramref name="o"/> itself (a canvas's own background).</summary>
    public static Image PictureOn(SceneObject o, Sprite sprite, Color? tint = null)
    {
        return o.AddComponent(new Image { Sprite = sprite, Stretch = true, Color = tint ?? Color.White });
    }

    /// <summary>A bar that fills from the left: a dark track under a coloured fill (<see cref="Image.FillAmount"/> 0..1).</summary>
    public static Image FillBar(SceneObject parent, string name, Rect rect, Color track, Color fill)
    {
        Child(parent, name + "Track").AddComponent(new Image { Color = track }).Place(rect);
        return Child(parent, name).AddComponent(new Image { Color = fill, Fill = ImageFill.Horizontal, FillAmount = 1f }).Place(rect);
    }

    /// <summary>The moving layer of a scrolled row or page, filling its parent.</summary>
    public static SceneObject ScrollLayer(SceneObject parent, string name, float offsetX = 0f)
    {
        SceneObject o = Child(parent, name);
        o.AddComponent(new ScrollContent { Stretch = true, Offset = new System.Numerics.Vector2(offsetX, 0) });
        return o;
    }

    public static Scrollbar Scrollbar(SceneObject parent, string name, Rect rect) => Child(parent, name).AddComponent(new Scrollbar()).Place(rect);

    /// <summary>A text standing in the world at its object's place (a counter over a car, a marker's name).</summary>
    public static WorldText WorldLabel(SceneObject o, string text, float size, Color color)
    {
        // Nothing solid stands behind a text in the world: the rim keeps it readable over snow, sky and facades.
        return o.AddComponent(new WorldText { Text = text, Size = size, Color = color, Outline = TextRim });
    }

    /// <summary>A text of the in-play screen with nothing solid behind it, rimmed like the world labels.</summary>
    public static Text RimmedText(SceneObject parent, string name, string value, Rect rect, float size, Color color, bool bold = true)
    {
        Text t = Text(parent, name, value, rect, size, color, bold, wrap: false);
        t.Outline = TextRim;
        return t;
    }

    /// <summary>One button of a dialogue or a <see cref="ButtonRow"/>.</summary>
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
    public static SceneObject Dialogue(SceneObject canvas, string name, string title, Color titleColor, string message, params ButtonPlan[] buttons) =>
        Dialogue(canvas, name, title, titleColor, message, 0f, buttons);

    /// <summary>
    /// The in-level dialogue with room for more than a message: <paramref name="bodyHeight"/> pixels between the
    /// message and the buttons, filled by the box's see-through child "Body" for the caller to lay out.
    /// </summary>
    public static SceneObject Dialogue(SceneObject canvas, string name, string title, Color titleColor, string message, float bodyHeight, params ButtonPlan[] buttons)
    {
        var dialogue = new SceneObject(name);
        canvas.AddChild(dialogue);
        dialogue.AddComponent(new Panel { Color = new Color(0, 0, 0, 120), Stretch = true, CornerRadius = 0 });

        // Title, optional message (a line, or one per "\n"), the body, the button column, and a margin below the last button.
        int lines = message.Length > 0 ? message.Count(c => c == '\n') + 1 : 0;
        float messageHeight = lines > 0 ? 50 + (lines - 1) * MessageLineHeight : 0;
        float body = bodyHeight > 0 ? bodyHeight + DialogueButtonGap : 0;
        float height = 100 + messageHeight + body + buttons.Length * (DialogueButtonHeight + DialogueButtonGap) - DialogueButtonGap + 32;
        SceneObject box = Child(dialogue, "Box");
        box.AddComponent(new Panel { Color = DialogueBox, Border = DialogueBorder, CornerRadius = 18 }).Place(Rect.Center(0, 0, 520, height));
        box.AddComponent<TapBlocker>();

        Text(box, "Title", title, Rect.Top(0, 24, 480, 60), 46, titleColor, bold: true).Wrap = false;
        float y = 100;
        if (message.Length > 0)
        {
            Text(box, "Message", message, Rect.Top(0, y, 480, 40 + (lines - 1) * MessageLineHeight), 26, Mist).Wrap = false;
            y += messageHeight;
        }
        if (body > 0)
        {
            Panel(box, "Body", Rect.Top(0, y, 480, bodyHeight), Color.Clear, 0f);
            y += body;
        }
        bool first = true;
        foreach (ButtonPlan button in buttons)
        {
            Button b = Button(box, button.ObjectName, button.Label, Rect.Top(0, y, DialogueButtonWidth, DialogueButtonHeight), button.Color, button.OnTap);
            // The first button is the dialogue's main action (RESUME, NEXT, RESTART): the keys start on it.
            b.FocusFirst = first;
            first = false;
            y += DialogueButtonHeight + DialogueButtonGap;
        }
        dialogue.SetActive(false);
        return dialogue;
    }

    /// <summary>The screen's main action: the keyboard's and pad's focus starts on it when the screen shows.</summary>
    public static Button FocusFirst(Button button)
    {
        button.FocusFirst = true;
        return button;
    }

    /// <summary>
    /// What the back key does while <paramref name="o"/> is shown (close it, leave the screen). The topmost
    /// shown one takes the press and nothing else sees it; null takes the press and does nothing (a question
    /// that must be answered).
    /// </summary>
    public static BackAction OnBack(SceneObject o, Action? onBack) => o.AddComponent(new BackAction { OnBack = onBack });

    /// <summary>The in-play controls under <paramref name="o"/>: keys of their own press them, so the menu keys leave them alone.</summary>
    public static void PlayControls(SceneObject o)
    {
        if (o.GetComponent<NoFocus>() == null)
        {
            o.AddComponent<NoFocus>();
        }
    }

    public const string BackHintText = "ESC BACK";

    /// <summary>The small "ESC BACK" that tells a screen can be left with the back key.</summary>
    /// <param name="color">Light on the dark boxes by default; a light box (the privacy policy's) gives a dark one.</param>
    public static Text BackHint(SceneObject parent, Rect rect, TextAlign align = TextAlign.Left, Color? color = null)
    {
        Text hint = Text(parent, "BackHint", BackHintText, rect, 20, color ?? Mist.WithAlpha(210), bold: true, align: align, wrap: false);
        return hint;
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

using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>A rectangle in the interface's reference space (1280 x 720, origin top-left, +Y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// Root of an interface: widgets below it are laid out in the 1280 x 720 reference space, which the window
/// scales to its size. Higher sort orders draw on top and are hit first.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public int SortOrder { get; set; }

    /// <summary>The screen at the interface's normal size.</summary>
    public static UiRect Screen => new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>
    /// The screen the widgets of a runtime are laid out in: at a larger interface scale it is smaller, and the
    /// window draws it bigger, so the whole interface grows and every widget keeps its place at the edges.
    /// </summary>
    public static UiRect ScreenOf(Runtime? runtime)
    {
        float scale = runtime?.InterfaceScale ?? 1f;
        return new UiRect(0, 0, ReferenceWidth / scale, ReferenceHeight / scale);
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Base of every interface element. Its rectangle is placed inside the parent widget's rectangle (or the
/// screen): <see cref="Anchor"/> picks a point of the parent (0,0 top-left .. 1,1 bottom-right),
/// <see cref="Pivot"/> the matching point of this widget, <see cref="Offset"/> moves it, <see cref="Size"/> sizes it.
/// <see cref="Stretch"/> fills the parent instead, less <see cref="Offset"/> on every side.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(100, 40);

    public bool Stretch { get; set; }

    /// <summary>The widget's rectangle in reference space.</summary>
    public UiRect Rect
    {
        get
        {
            UiRect parent = ParentRect();
            if (Stretch)
            {
                return new UiRect(parent.X + Offset.X, parent.Y + Offset.Y, parent.Width - 2 * Offset.X, parent.Height - 2 * Offset.Y);
            }
            float ax = parent.X + parent.Width * Anchor.X + Offset.X;
            float ay = parent.Y + parent.Height * Anchor.Y + Offset.Y;
            return new UiRect(ax - Size.X * Pivot.X, ay - Size.Y * Pivot.Y, Size.X, Size.Y);
        }
    }

    private UiRect ParentRect()
    {
        for (SceneObject? p = SceneObject.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Widget>() is Widget w)
            {
                UiRect r = w.Rect;
                if (w is ScrollContent scroll)
                {
                    // Scrolling moves what is inside the content, not the content's own frame.
                    return r with { X = r.X + scroll.ScrollOffset.X, Y = r.Y + scroll.ScrollOffset.Y };
                }
                return r;
            }
            if (p.GetComponent<Canvas>() != null)
            {
                return Canvas.ScreenOf(p.Runtime);
            }
        }
        return Canvas.ScreenOf(SceneObject.Runtime);
    }

    /// <summary>Places the widget: anchor and pivot the same point of parent and self, moved by offset.</summary>
    public Widget Place(float anchorX, float anchorY, float offsetX, float offsetY, float width, float height)
    {
        Anchor = new Vector2(anchorX, anchorY);
        Pivot = new Vector2(anchorX, anchorY);
        Offset = new Vector2(offsetX, offsetY);
        Size = new Vector2(width, height);
        return this;
    }
}

/// <summary>A filled rectangle, optionally with a picture and rounded corners.</summary>
public sealed class Panel : Widget
{
    public Color Color { get; set; } = new(20, 24, 40, 220);

    public Sprite? Sprite { get; set; }

    public float CornerRadius { get; set; } = 12f;

    public Color? Border { get; set; }
}

/// <summary>A line or block of interface text.</summary>
public sealed class Text : Widget
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 28f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Wraps long text inside the widget's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>A rim of this colour round every letter, for a text with nothing solid behind it; none when null.</summary>
    public Color? Outline { get; set; }
}

/// <summary>How much of an image is drawn, for bars and timers.</summary>
public enum ImageFill { Simple, Horizontal }

/// <summary>A picture or a coloured rectangle.</summary>
public sealed class Image : Widget
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public ImageFill Fill { get; set; }

    private float _fillAmount = 1f;

    /// <summary>0..1 of the width drawn when <see cref="Fill"/> is horizontal.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the widget to its picture's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            Size = new Vector2(Sprite.Texture.Width, Sprite.Texture.Height);
        }
    }
}

/// <summary>A tappable button. Tap listeners run in the order they were added.</summary>
public sealed class Button : Widget
{
    private readonly List<Action> _listeners = new();

    public string Label { get; set; } = "";

    public float FontSize { get; set; } = 28f;

    public bool Interactable { get; set; } = true;

    /// <summary>The screen's main action: it has the keyboard's focus when the screen shows (see <see cref="InterfaceFocus"/>).</summary>
    public bool FocusFirst { get; set; }

    public Color Color { get; set; } = new(235, 160, 30);

    public Color LabelColor { get; set; } = Color.White;

    public Color DisabledColor { get; set; } = new(90, 90, 100);

    public Sprite? Sprite { get; set; }

    /// <summary>An icon drawn over the button (a lock, an arrow) when set.</summary>
    public Sprite? Icon { get; set; }

    public float CornerRadius { get; set; } = 14f;

    /// <summary>The pointer is pressed on the button right now (hosts set it each frame); for hold-to-drive pedals.</summary>
    public bool Held { get; set; }

    public void AddListener(Action onTap) => _listeners.Add(onTap);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the tap listeners (as a press of the button does). Does nothing when not interactable.</summary>
    public bool Tap()
    {
        if (!Interactable || !SceneObject.ActiveInHierarchy)
        {
            return false;
        }
        foreach (Action a in _listeners.ToArray())
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                SceneObject.Runtime?.Log.WriteException("tap listener", this, e);
            }
        }
        return true;
    }
}

/// <summary>A scroll bar; <see cref="Value"/> runs 0..1.</summary>
public sealed class Scrollbar : Widget
{
    private float _value;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float v = MathUtil.Clamp01(value);
            if (v != _value)
            {
                _value = v;
                try
                {
                    ValueChanged?.Invoke(v);
                }
                catch (Exception e)
                {
                    // Hosts set the value from a drag, outside any guarded callback.
                    OwnerOrNull?.Runtime?.Log.WriteException("value listener", this, e);
                }
            }
        }
    }

    public bool Vertical { get; set; }
}

/// <summary>Content that scrolls inside its parent; children are offset by <see cref="ScrollOffset"/>.</summary>
public sealed class ScrollContent : Widget
{
    public Vector2 ScrollOffset { get; set; }
}

/// <summary>Text drawn in the 3D world at its object's position, facing the camera.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";

    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>A rim of this colour round every letter, so the text reads over any sky, snow or facade; none when null.</summary>
    public Color? Outline { get; set; }
}

/// <summary>
/// An on-screen joystick area. While the pointer drags inside it, the host feeds
/// <see cref="InputState.SetJoystick"/> under <see cref="JoystickName"/> with the knob's offset (-1..1 per axis,
/// +Y up); releasing it releases the joystick. The game's joystick kit reads the axes from the input state.
/// </summary>
public sealed class OnScreenJoystick : Widget
{
    public string JoystickName { get; set; } = "";

    /// <summary>Current knob offset, -1..1 per axis (+Y up), for drawing.</summary>
    public Vector2 Knob { get; set; }

    public Color BaseColor { get; set; } = new(255, 255, 255, 70);

    public Color KnobColor { get; set; } = new(255, 255, 255, 170);
}

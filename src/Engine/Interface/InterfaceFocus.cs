using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>
/// The keyboard's and the gamepad's way through the interface. One button of the shown interface has the
/// focus: the arrows, the d-pad and the left stick move it to the nearest button that way, Tab and Shift+Tab
/// go through the buttons in reading order, Enter, Space and the pad's A press it. The back key (Escape, the
/// pad's back button, and in a menu its B) is offered to the topmost shown <see cref="BackAction"/>, which
/// takes the press, so one press does one thing; with none shown the screens read the key themselves.
/// Moving the mouse hands the focus to the pointer: the focus is no longer drawn until a key moves it again.
/// <para>
/// A button takes part when it is shown, interactable, not under a <see cref="NoFocus"/> object (the in-play
/// controls, which keys of their own press) and a tap at its middle would reach it (no tap blocker nor other
/// button lies over it). With no such button there is
/// no menu: the keys belong to play. A screen's main action is focused first when it is marked
/// <see cref="Button.FocusFirst"/>; a button that lost the focus under a dialogue gets it back when the
/// dialogue goes.
/// </para>
/// </summary>
public sealed class InterfaceFocus
{
    /// <summary>Seconds a direction is held before the focus moves again, then between moves.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatEvery = 0.12f;

    /// <summary>How far the stick must lean to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    private const int KeptCovered = 8;

    private readonly Runtime _runtime;
    private readonly InterfaceWalk _walk = new();
    private readonly List<Button> _navigable = new();
    private readonly List<UiRect> _blockers = new();
    private readonly List<Button> _covered = new();
    private readonly List<Button> _order = new();
    private Button? _focused;
    // The focus sits where the screen put it, not where a key or the pointer moved it: a main action that
    // opens a moment later (a card unlocked on the screen's first frame) may still take it.
    private bool _focusIsDefault = true;
    private Vector2? _lastPointer;
    private Func<Key, bool>? _capture;
    private Vector2 _heldDirection;
    private float _repeatIn;
    private bool _menu;

    internal InterfaceFocus(Runtime runtime) => _runtime = runtime;

    /// <summary>Whether the focus is drawn: true until the mouse moves, and again once a key moves the focus.</summary>
    public bool Visible { get; private set; } = true;

    /// <summary>The buttons the focus can reach, in drawing order, as last worked out.</summary>
    public IReadOnlyList<Button> Navigable => _navigable;

    /// <summary>A key press is being waited for (<see cref="CaptureNextKey"/>).</summary>
    public bool Capturing => _capture != null;

    /// <summary>The focused button of the interface as it is now, or null when no button can take it.</summary>
    public Button? Current
    {
        get
        {
            _walk.Collect(_runtime);
            return Resolve(_walk.Widgets);
        }
    }

    /// <summary>
    /// Works out the focus over widgets in drawing order (the renderer's own walk, so a frame walks the
    /// interface once): keeps the focused button while it can take the focus, else gives the focus back to
    /// a button a dialogue had covered, else to the topmost <see cref="Button.FocusFirst"/>, else to the first.
    /// </summary>
    public Button? Resolve(IReadOnlyList<Widget> drawOrder)
    {
        FindNavigable(drawOrder);
        if (_focused != null && _navigable.Contains(_focused))
        {
            if (_focusIsDefault && !_focused.FocusFirst && TopmostFocusFirst() is Button main)
            {
                _focused = main;
            }
            return _focused;
        }
        if (_focused.Exists() && _focused.SceneObject.ActiveInHierarchy && !_covered.Contains(_focused))
        {
            // Still there, only covered: it takes the focus again when what covers it goes.
            _covered.Add(_focused);
            if (_covered.Count > KeptCovered)
            {
                _covered.RemoveAt(0);
            }
        }
        _focused = PickDefault();
        return _focused;
    }

    /// <summary>Puts the focus on a button (a screen that knows better than the default).</summary>
    public void Focus(Button button) => MoveTo(button);

    private void MoveTo(Button button)
    {
        _focused = button;
        _focusIsDefault = false;
    }

    private Button? TopmostFocusFirst()
    {
        for (int i = _navigable.Count - 1; i >= 0; i--)
        {
            if (_navigable[i].FocusFirst)
            {
                return _navigable[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Hands the next key that goes down to <paramref name="onKey"/> before anything else sees it (a key being
    /// remapped). The wait goes on while it returns false.
    /// </summary>
    public void CaptureNextKey(Func<Key, bool> onKey) => _capture = onKey;

    public void CancelCapture() => _capture = null;

    private Button? PickDefault()
    {
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            Button b = _covered[i];
            if (!b.Exists() || !b.SceneObject.ActiveInHierarchy)
            {
                _covered.RemoveAt(i);
            }
            else if (_navigable.Contains(b))
            {
                _covered.RemoveAt(i);
                _focusIsDefault = false;
                return b;
            }
        }
        _focusIsDefault = true;
        return TopmostFocusFirst() ?? (_navigable.Count > 0 ? _navigable[0] : null);
    }

    private void FindNavigable(IReadOnlyList<Widget> drawOrder)
    {
        _navigable.Clear();
        _blockers.Clear();
        UiRect screen = Canvas.ScreenOf(_runtime);
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            Widget w = drawOrder[i];
            if (w is Button b && b.Interactable && TakesFocus(b, screen))
            {
                _navigable.Add(b);
            }
            // What a tap at a button's middle would hit instead: a dialogue's backdrop, or a button over it
            // (a celebration's skip area over the dialogue's buttons).
            if (InterfaceQuery.BlocksTaps(w) || (w is Button over && over.Interactable))
            {
                _blockers.Add(w.Rect);
            }
        }
        _navigable.Reverse();
    }

    private bool TakesFocus(Button b, UiRect screen)
    {
        UiRect r = b.Rect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return false;
        }
        Vector2 c = r.Center;
        if (!screen.Contains(c) || !InterfaceQuery.InsideScrollViewports(b, c))
        {
            return false;
        }
        foreach (UiRect blocker in _blockers)
        {
            if (blocker.Contains(c))
            {
                return false;
            }
        }
        return !UnderNoFocus(b);
    }

    private static bool UnderNoFocus(Button b)
    {
        for (SceneObject? o = b.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<NoFocus>() != null)
            {
                return true;
            }
        }
        return false;
    }

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>Once a frame, after the taps and before the frame step: the pointer, a key capture, the back key, moves and presses.</summary>
    internal void Step()
    {
        InputState input = _runtime.Input;
        FollowPointer(input);
        if (_capture != null)
        {
            Capture(input);
            return;
        }
        Vector2 direction = HeldDirection(input);
        bool pressedSomething = input.BackKeyDown || input.GetKeyDown(Key.GamepadB) || input.GetKeyDown(Key.Tab)
            || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadA);
        // A direction held on in play (driving on the arrows) costs no walk of the interface each frame.
        if (!pressedSomething && direction == _heldDirection && (direction == Vector2.Zero || !_menu))
        {
            return;
        }
        _walk.Collect(_runtime);
        _menu = Resolve(_walk.Widgets) != null;
        if (input.GetKeyDown(Key.GamepadB))
        {
            input.GamepadBIsBack = _menu;
        }
        if (input.BackKeyDown && _walk.BackActions.Count > 0)
        {
            BackAction top = _walk.BackActions[^1];
            input.ConsumeBackKey();
            top.Invoke();
            return;
        }
        if (!_menu)
        {
            // A key held from play moves nothing in a menu that opens under it.
            _heldDirection = direction;
            return;
        }
        Navigate(input, direction);
        if (input.GetKeyDown(Key.Tab))
        {
            input.Consume(Key.Tab);
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            MoveInOrder(back ? -1 : 1);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadA))
        {
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            input.Consume(Key.GamepadA);
            if (!Visible)
            {
                Visible = true;
            }
            else
            {
                _focused?.Tap();
            }
        }
    }

    private void FollowPointer(InputState input)
    {
        Vector2 pointer = input.PointerPosition;
        bool moved = _lastPointer is Vector2 last && last != pointer;
        _lastPointer = pointer;
        if (!moved && input.Taps.Count == 0)
        {
            return;
        }
        Visible = false;
        if (InterfaceQuery.HitTest(_runtime, pointer) is Button hovered && !UnderNoFocus(hovered))
        {
            MoveTo(hovered);
        }
    }

    private void Capture(InputState input)
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (!input.GetKeyDown(key))
            {
                continue;
            }
            input.Consume(key);
            if (key == Key.Escape || key == Key.GamepadBack)
            {
                input.ConsumeBackKey();
            }
            Func<Key, bool> onKey = _capture!;
            if (onKey(key))
            {
                if (ReferenceEquals(_capture, onKey))
                {
                    _capture = null;
                }
                return;
            }
        }
    }

    /// <summary>The way the arrows, the d-pad or the stick point this frame (x right, y down), or zero.</summary>
    private static Vector2 HeldDirection(InputState input)
    {
        if (input.GetKey(Key.Up) || input.GetKey(Key.GamepadUp))
        {
            return new Vector2(0, -1);
        }
        if (input.GetKey(Key.Down) || input.GetKey(Key.GamepadDown))
        {
            return new Vector2(0, 1);
        }
        if (input.GetKey(Key.Left) || input.GetKey(Key.GamepadLeft))
        {
            return new Vector2(-1, 0);
        }
        if (input.GetKey(Key.Right) || input.GetKey(Key.GamepadRight))
        {
            return new Vector2(1, 0);
        }
        Vector2 stick = input.LeftStick;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickThreshold)
        {
            return Vector2.Zero;
        }
        // The stick's +Y is up; the interface's grows downwards.
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
    }

    private void Navigate(InputState input, Vector2 direction)
    {
        if (direction == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return;
        }
        foreach (Key k in DirectionKeys)
        {
            input.Consume(k);
        }
        bool move;
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _repeatIn = RepeatDelay;
            move = true;
        }
        else
        {
            _repeatIn -= _runtime.Time.UnscaledDeltaTime;
            move = _repeatIn <= 0f;
            if (move)
            {
                _repeatIn = RepeatEvery;
            }
        }
        if (!move)
        {
            return;
        }
        if (!Visible)
        {
            // The first press after the mouse shows where the focus is rather than moving it.
            Visible = true;
            return;
        }
        if (_focused != null && Nearest(_focused.Rect, direction) is Button next)
        {
            MoveTo(next);
        }
    }

    private static readonly Key[] DirectionKeys = { Key.Up, Key.Down, Key.Left, Key.Right, Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight };

    /// <summary>
    /// The nearest button wholly that way from <paramref name="from"/> (a little overlap allowed): the gap that
    /// way and the middles' offset sideways make the distance; one in line with it (sharing some of its height
    /// for left and right, of its width for up and down) is taken first unless another lies wholly nearer.
    /// Failing all, the nearest whose middle lies that way.
    /// </summary>
    private Button? Nearest(UiRect from, Vector2 direction)
    {
        const float overlap = 8f;
        Button? best = null;
        Candidate bestScore = default;
        Button? loose = null;
        float looseScore = float.MaxValue;
        Vector2 c = from.Center;
        var acrossAxis = new Vector2(MathF.Abs(direction.Y), MathF.Abs(direction.X));
        foreach (Button b in _navigable)
        {
            if (b == _focused)
            {
                continue;
            }
            UiRect r = b.Rect;
            Vector2 d = r.Center - c;
            float centreAcross = MathF.Abs(Vector2.Dot(d, acrossAxis));
            (float gap, float farEdge) = direction.X > 0 ? (r.X - (from.X + from.Width), r.X + r.Width - (from.X + from.Width))
                : direction.X < 0 ? (from.X - (r.X + r.Width), from.X - r.X)
                : direction.Y > 0 ? (r.Y - (from.Y + from.Height), r.Y + r.Height - (from.Y + from.Height))
                : (from.Y - (r.Y + r.Height), from.Y - r.Y);
            float acrossGap = direction.X != 0
                ? MathF.Max(0f, MathF.Max(r.Y - (from.Y + from.Height), from.Y - (r.Y + r.Height)))
                : MathF.Max(0f, MathF.Max(r.X - (from.X + from.Width), from.X - (r.X + r.Width)));
            if (gap >= -overlap)
            {
                float along = MathF.Max(gap, 0f);
                var candidate = new Candidate(acrossGap <= 0f, along, farEdge, along * along + centreAcross * centreAcross);
                if (best == null || candidate.Beats(bestScore))
                {
                    best = b;
                    bestScore = candidate;
                }
            }
            else
            {
                float along = Vector2.Dot(d, direction);
                if (along > 1f && along + 2f * centreAcross < looseScore)
                {
                    looseScore = along + 2f * centreAcross;
                    loose = b;
                }
            }
        }
        return best ?? loose;
    }

    private readonly record struct Candidate(bool InLine, float Gap, float FarEdge, float Score)
    {
        public bool Beats(Candidate other)
        {
            if (InLine && !other.InLine && Gap < other.FarEdge)
            {
                return true;
            }
            if (other.InLine && !InLine && other.Gap < FarEdge)
            {
                return false;
            }
            return Score < other.Score;
        }
    }

    /// <summary>Tab order: top to bottom, a row left to right; it wraps round at either end.</summary>
    private void MoveInOrder(int step)
    {
        if (!Visible)
        {
            Visible = true;
            return;
        }
        ReadingOrder(_navigable, _order);
        int at = _focused == null ? -1 : _order.IndexOf(_focused);
        int next = at < 0 ? 0 : ((at + step) % _order.Count + _order.Count) % _order.Count;
        MoveTo(_order[next]);
    }

    /// <summary>
    /// Buttons as a page is read: by their middles top to bottom, a button whose middle is within half the
    /// height of a row's first button joining that row, each row left to right.
    /// </summary>
    internal static void ReadingOrder(IReadOnlyList<Button> buttons, List<Button> into)
    {
        into.Clear();
        into.AddRange(buttons);
        into.Sort((a, b) => a.Rect.Center.Y.CompareTo(b.Rect.Center.Y));
        int rowStart = 0;
        while (rowStart < into.Count)
        {
            UiRect first = into[rowStart].Rect;
            int rowEnd = rowStart + 1;
            while (rowEnd < into.Count && into[rowEnd].Rect.Center.Y - first.Center.Y <= first.Height / 2f)
            {
                rowEnd++;
            }
            into.Sort(rowStart, rowEnd - rowStart, Comparer<Button>.Create((a, b) => a.Rect.X.CompareTo(b.Rect.X)));
            rowStart = rowEnd;
        }
    }
}

/// <summary>
/// What the back key does while its object is shown: the topmost shown one takes the press (a dialogue closes,
/// a panel goes, an advertisement that cannot close yet keeps it), and nothing else sees that press.
/// </summary>
public sealed class BackAction : Component
{
    public Action? OnBack { get; set; }

    internal void Invoke()
    {
        try
        {
            OnBack?.Invoke();
        }
        catch (Exception e)
        {
            SceneObject.Runtime?.Log.WriteException("back action", this, e);
        }
    }
}

/// <summary>
/// Buttons at or below this object take no focus: controls of play that keys of their own press (the stick,
/// punch, the pedals, pause), so the arrows and Space stay with play.
/// </summary>
public sealed class NoFocus : Component
{
}

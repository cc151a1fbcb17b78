using System.Numerics;
using LimoStrike.Engine;
using Camera = LimoStrike.Engine.Camera;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Where the texts that stand in the world (a destination's name, the goal counter riding on a camera) are
/// drawn on screen. A text riding on the camera stays where it is; any other label is sized to fit the window
/// and moved, as little as it can be, clear of the interface, of the riding texts, of the labels placed
/// before it and of the window's edges. A label with no room anywhere is left out for that frame.
/// </summary>
internal sealed class WorldLabels
{
    /// <summary>Room kept free along the window's edges, in reference pixels.</summary>
    public const float EdgeMargin = 12f;

    /// <summary>Room kept between a label and what it keeps clear of, in reference pixels.</summary>
    public const float Gap = 14f;

    /// <summary>A label in the world grows with nearness up to this share of the window's height.</summary>
    public const float MaxHeightShare = 0.09f;

    /// <summary>A widget covering at least this share of the screen is a backdrop, drawn behind what it holds, not a thing to read.</summary>
    private const float BackdropShare = 0.5f;

    /// <summary>Texts of fewer pixels than this are too far away to read and are left out.</summary>
    private const float SmallestPixels = 5f;

    public readonly record struct Label(WorldText Text, UiRect Box, float Pixels, byte Alpha);

    /// <summary>What the labels are seen through: the camera, its matrices and its fog, and the window's size in pixels.</summary>
    public readonly record struct View(Camera Camera, Matrix4x4 ViewProjection, Vector3 Position, Vector3 Forward, float Far, float FogStart, float FogEnd, int Width, int Height);

    private readonly List<(Vector3 Position, WorldText Text)> _candidates = new();
    private readonly List<UiRect> _keepClear = new();
    private readonly InterfaceWalk _walk = new();

    /// <summary>The labels of the last layout, in drawing order, each with its box in window pixels.</summary>
    public List<Label> Shown { get; } = new();

    /// <summary>The rectangles the last layout kept its labels clear of, in window pixels.</summary>
    public IReadOnlyList<UiRect> KeptClear => _keepClear;

    public void Clear() => _candidates.Clear();

    public void Add(Vector3 position, WorldText text) => _candidates.Add((position, text));

    /// <summary>
    /// Lays out the texts added since <see cref="Clear"/>; <paramref name="measure"/> gives a text's width in
    /// pixels at a size in pixels.
    /// </summary>
    public void Layout(Runtime runtime, in View view, Func<string, float, float> measure)
    {
        Shown.Clear();
        _keepClear.Clear();
        if (_candidates.Count == 0)
        {
            return;
        }
        ReferenceSpace space = ReferenceSpace.ForWindow(view.Width, view.Height);
        CollectInterface(runtime, space);
        float focal = view.Height / (2f * MathF.Tan(Math.Clamp(view.Camera.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        float margin = EdgeMargin * space.Scale;
        var area = new UiRect(margin, margin, view.Width - 2f * margin, view.Height - 2f * margin);
        // Riding texts first: they are part of the interface the other labels keep clear of.
        for (int pass = 0; pass < 2; pass++)
        {
            bool riders = pass == 0;
            foreach ((Vector3 position, WorldText text) in _candidates)
            {
                Camera? rider = text.SceneObject.GetComponentInParent<Camera>();
                if (rider != null && rider != view.Camera)
                {
                    continue; // it belongs to another camera's view
                }
                if ((rider != null) != riders || !Project(view, position, focal, out Vector2 screen, out float px, out byte alpha, text))
                {
                    continue;
                }
                if (riders)
                {
                    px = MathF.Min(px, view.Height * 0.3f);
                    UiRect box = Box(screen, measure(text.Text, px), px);
                    Shown.Add(new Label(text, box, px, alpha));
                    _keepClear.Add(box);
                    continue;
                }
                px = MathF.Min(px, view.Height * MaxHeightShare);
                float width = measure(text.Text, px) + 8f;
                if (width > area.Width)
                {
                    // Too wide for the window: smaller, so the whole name shows.
                    px *= area.Width / width;
                    if (px < SmallestPixels)
                    {
                        continue;
                    }
                }
                UiRect wanted = Box(screen, measure(text.Text, px), px);
                if (Place(wanted, area, _keepClear, Gap * space.Scale, out UiRect placed))
                {
                    Shown.Add(new Label(text, placed, px, alpha));
                    _keepClear.Add(placed);
                }
            }
        }
    }

    private static UiRect Box(Vector2 screen, float textWidth, float px) => new(screen.X - textWidth / 2f - 4f, screen.Y - px / 2f, textWidth + 8f, px);

    private static bool Project(in View view, Vector3 position, float focal, out Vector2 screen, out float px, out byte alpha, WorldText text)
    {
        screen = default;
        px = 0f;
        alpha = 0;
        float depth = Vector3.Dot(position - view.Position, view.Forward);
        if (depth <= view.Camera.Near || depth > view.Far)
        {
            return false;
        }
        if (ViewMath.Project(position, view.ViewProjection, view.Width, view.Height) is not Vector2 at)
        {
            return false;
        }
        screen = at;
        px = text.Size * focal / depth;
        if (px < SmallestPixels)
        {
            return false;
        }
        float fog = MathUtil.Clamp01((depth - view.FogStart) / MathF.Max(view.FogEnd - view.FogStart, 0.001f));
        alpha = (byte)(text.Color.A * (1f - fog));
        return alpha >= 8;
    }

    // Every widget the player reads or taps, in window pixels; backdrops and see-through holders do not count.
    private void CollectInterface(Runtime runtime, ReferenceSpace space)
    {
        _walk.Collect(runtime);
        const float screenArea = Canvas.ReferenceWidth * Canvas.ReferenceHeight;
        foreach (Widget w in _walk.Widgets)
        {
            bool seen = w switch
            {
                Text t => t.Value.Length > 0 && t.Color.A > 0,
                Panel p => p.Color.A > 0,
                Image i => i.Color.A > 0,
                ScrollContent => false,
                _ => true,
            };
            UiRect r = w.Rect;
            if (!seen || r.Width <= 0f || r.Height <= 0f || r.Width * r.Height >= BackdropShare * screenArea)
            {
                continue;
            }
            _keepClear.Add(space.ToScreen(r));
        }
    }

    /// <summary>
    /// The nearest place for <paramref name="wanted"/> inside <paramref name="area"/> that keeps
    /// <paramref name="gap"/> clear of every rectangle of <paramref name="keepClear"/>: where it is, or pushed
    /// off one rectangle to any side, or off that and then one more. False when none of those is free.
    /// </summary>
    public static bool Place(UiRect wanted, UiRect area, IReadOnlyList<UiRect> keepClear, float gap, out UiRect placed)
    {
        placed = default;
        if (wanted.Width > area.Width || wanted.Height > area.Height)
        {
            return false;
        }
        UiRect start = Inside(wanted, area);
        float best = float.MaxValue;
        Consider(start, wanted, keepClear, gap, ref best, ref placed);
        for (int i = 0; i < keepClear.Count; i++)
        {
            if (!Overlaps(start, keepClear[i], gap))
            {
                continue;
            }
            for (int side = 0; side < 4; side++)
            {
                UiRect once = Inside(Beside(start, keepClear[i], side, gap), area);
                int blocker = FirstOverlap(once, keepClear, gap);
                if (blocker < 0)
                {
                    Consider(once, wanted, keepClear, gap, ref best, ref placed);
                    continue;
                }
                for (int side2 = 0; side2 < 4; side2++)
                {
                    Consider(Inside(Beside(once, keepClear[blocker], side2, gap), area), wanted, keepClear, gap, ref best, ref placed);
                }
            }
        }
        return best < float.MaxValue;
    }

    private static void Consider(UiRect candidate, UiRect wanted, IReadOnlyList<UiRect> keepClear, float gap, ref float best, ref UiRect placed)
    {
        float cost = Vector2.DistanceSquared(candidate.Center, wanted.Center);
        if (cost < best && FirstOverlap(candidate, keepClear, gap) < 0)
        {
            best = cost;
            placed = candidate;
        }
    }

    private static int FirstOverlap(UiRect r, IReadOnlyList<UiRect> keepClear, float gap)
    {
        for (int i = 0; i < keepClear.Count; i++)
        {
            if (Overlaps(r, keepClear[i], gap))
            {
                return i;
            }
        }
        return -1;
    }

    // A hair less than the gap counts as clear, so a rectangle pushed exactly the gap away is not caught by rounding.
    private static bool Overlaps(UiRect a, UiRect b, float gap)
    {
        float g = MathF.Max(0f, gap - 0.5f);
        return a.X < b.X + b.Width + g && b.X < a.X + a.Width + g && a.Y < b.Y + b.Height + g && b.Y < a.Y + a.Height + g;
    }

    // 0 below, 1 above, 2 left of, 3 right of the obstacle, the other coordinate kept.
    private static UiRect Beside(UiRect r, UiRect obstacle, int side, float gap) => side switch
    {
        0 => r with { Y = obstacle.Y + obstacle.Height + gap },
        1 => r with { Y = obstacle.Y - gap - r.Height },
        2 => r with { X = obstacle.X - gap - r.Width },
        _ => r with { X = obstacle.X + obstacle.Width + gap },
    };

    private static UiRect Inside(UiRect r, UiRect area) => r with
    {
        X = Math.Clamp(r.X, area.X, area.X + area.Width - r.Width),
        Y = Math.Clamp(r.Y, area.Y, area.Y + area.Height - r.Height),
    };
}

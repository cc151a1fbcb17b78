/*
 * Paints one frame of the interface with raylib and works out which button lies under the pointer.
 * Draw collects the widgets, searches them from the topmost down for the hovered button, then
 * paints them from first to last, so later widgets cover earlier ones. Widget rectangles and the
 * pointer are in reference units; each rectangle is turned into window pixels just before
 * painting, and the private draw helpers work in those pixels, taking the scale for sizes such as
 * radii and lips. A raylib drawing pass has to be open when Draw is called.
 */
using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;
using Color = LimoStrike.Engine.Color;
using GpuTexture = Raylib_cs.Texture2D;
using Image = LimoStrike.Engine.Image;
using RlColor = Raylib_cs.Color;

namespace LimoStrike.Desktop.Window;

/// <summary>Draws the canvases' widgets in order, scaled from the reference space to the window.</summary>
internal sealed class InterfaceRenderer
{
    /// <summary>
    /// Refilled by Collect at the start of Draw; the hover search, the focus lookup and the
    /// painting then all read the same Widgets list, so they agree on its order.
    /// </summary>
    private readonly InterfaceWalk _walk = new();
    private readonly TextRenderer _text;
    private readonly TextureCache _textures;

    /// <summary>The interactable button under the pointer in the frame drawn last, if any.</summary>
    public Button? Hovered { get; private set; }

    public InterfaceRenderer(TextRenderer text, TextureCache textures)
    {
        _text = text;
        _textures = textures;
    }

    /// <summary>
    /// The pointer must already be in reference units, because it is tested against unscaled widget
    /// rectangles, while the window size is in the pixels that ToScreen gives. pointerHeld affects
    /// nothing but the hover shade.
    /// </summary>
    public void Draw(Runtime runtime, ReferenceSpace space, Vector2 pointer, bool pointerHeld, float windowWidth, float windowHeight)
    {
        var window = new UiRect(0, 0, windowWidth, windowHeight);
        _walk.Collect(runtime);
        Button? hovered = null;
        List<Widget> ws = _walk.Widgets;
        // The same rule as the runtime's hit test: the topmost interactable button, unless a tap blocker is in the way.
        for (int i = ws.Count - 1; i >= 0; i--)
        {
            Widget w = ws[i];
            // A button that is not interactable does not end the search, so one beneath it can
            // still be found.
            if (w is Button b && b.Interactable && b.Rect.Contains(pointer))
            {
                hovered = b;
                break;
            }
            // A blocking panel stops the search from alpha 200 up; at 199 the pointer passes
            // through to buttons below it.
            if (w is Panel p && p.Color.A >= 200 && BlocksTaps(p) && p.Rect.Contains(pointer))
            {
                break;
            }
        }
        // Worked out every frame, drawn only while the keys have it (the mouse hides it).
        Button? focused = runtime.Focus.Resolve(ws);
        if (!runtime.Focus.Visible)
        {
            focused = null;
        }
        UiRect screen = Canvas.ScreenOf(runtime);
        ScrollContent? clipping = null;
        // Set before painting and whether or not the pointer is held, so a caller can read it
        // after Draw even while the button is being pressed.
        Hovered = hovered;
        foreach (Widget w in _walk.Widgets)
        {
            // The scissor is changed only when the enclosing scroll differs from the previous
            // widget's, so a run of widgets in one scroll shares a single scissor; each change
            // makes raylib flush its batch.
            ScrollContent? scroll = EnclosingScroll(w);
            if (scroll != clipping)
            {
                // raylib's scissor modes do not nest: the old one is closed before the next opens,
                // and moving to a widget outside any scroll just closes it.
                if (clipping != null)
                {
                    Raylib.EndScissorMode();
                }
                clipping = scroll;
                if (clipping != null)
                {
                    UiRect v = space.ToScreen(Viewport(clipping));
                    // The scissor takes whole pixels, with the corner rounded down and the size
                    // up: X 10.4 and width 20.3 become 10 and 21.
                    Raylib.BeginScissorMode((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Ceiling(v.Width), (int)MathF.Ceiling(v.Height));
                }
            }
            UiRect reference = w.Rect;
            // Full-screen backdrops reach the window's edges when its shape is not 16:9.
            bool backdrop = (w is Panel || w is Image) && clipping == null && IsWholeScreen(reference, screen);
            UiRect r = backdrop ? window : space.ToScreen(reference);
            // Skipping here, after the scissor was updated, keeps clipping in step with raylib's
            // state for the next widget.
            if (r.Width <= 0f || r.Height <= 0f)
            {
                continue;
            }
            switch (w)
            {
                case Panel p:
                    DrawPanel(p, r, space.Scale, backdrop);
                    break;
                // The guarded case must come before the plain Text case, which would otherwise
                // take outlined texts too.
                case Text t when t.Outline is Color rim:
                    // The rim is worked out from the scaled size: a font of 48 at scale 1.5 is 72
                    // pixels and gets a rim of 7, while one of 10 pixels gets the minimum of 2.
                    _text.DrawOutlined(t.Value, r, t.FontSize * space.Scale, t.Bold, t.Align, t.Wrap, ToRl(t.Color), ToRl(rim), OutlineThickness(t.FontSize * space.Scale));
                    break;
                case Text t:
                    _text.DrawBlock(t.Value, r, t.FontSize * space.Scale, t.Bold, t.Align, t.Wrap, ToRl(t.Color));
                    break;
                case Image img:
                    DrawImage(img, r, backdrop);
                    break;
                case Button b:
                    // The hover shade is dropped while the pointer is held, so it does not compete
                    // with the pressed look.
                    DrawButton(b, r, space.Scale, b == hovered && !pointerHeld);
                    // A skip area over the whole screen takes the keys without a ring round the screen.
                    if (b == focused && !IsWholeScreen(reference, screen))
                    {
                        DrawFocusRing(b, r, space.Scale);
                    }
                    break;
                case Scrollbar s:
                    DrawScrollbar(s, r);
                    break;
                case OnScreenJoystick j:
                    DrawJoystick(j, r, space.Scale);
                    break;
            }
        }
        // When the last widget was clipped, the scissor is still open and would cut whatever is
        // drawn after the interface.
        if (clipping != null)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>The rim of an outlined text: a tenth of its size, at least two pixels.</summary>
    public static float OutlineThickness(float pixels) => MathF.Max(2f, MathF.Round(pixels / 10f));

    /// <summary>
    /// The object's name is part of the behaviour: a name ending in "Blocker", in exactly that
    /// case, blocks without the component, so renaming such an object can let the pointer through.
    /// </summary>
    private static bool BlocksTaps(Panel p) =>
        p.SceneObject.Name.EndsWith("Blocker", StringComparison.Ordinal) || p.SceneObject.GetComponent<TapBlocker>() != null;

    /// <summary>
    /// Both rectangles are in reference units. The half-unit tolerance absorbs float error from
    /// layout, so a width of 1919.8 still matches 1920.
    /// </summary>
    private static bool IsWholeScreen(UiRect r, UiRect screen) =>
        MathF.Abs(r.X) < 0.5f && MathF.Abs(r.Y) < 0.5f &&
        MathF.Abs(r.Width - screen.Width) < 0.5f && MathF.Abs(r.Height - screen.Height) < 0.5f;

    /// <summary>The scroll content a widget lives in (not counting the content's own background), if any.</summary>
    private static ScrollContent? EnclosingScroll(Widget w)
    {
        // The climb starts at the parent, which keeps a content's own background out of its
        // clipping. The nearest scroll content wins, and a canvas ends the search, though an
        // object carrying both counts as scroll content.
        for (SceneObject? o = w.SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollContent>() is ScrollContent s)
            {
                return s;
            }
            if (o.GetComponent<Canvas>() != null)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>Scrolled content shows through its parent widget's rectangle, or its own when it has none.</summary>
    private static UiRect Viewport(ScrollContent s)
    {
        SceneObject? parent = s.SceneObject.Parent;
        return parent?.GetComponent<Widget>() is Widget w ? w.Rect : s.Rect;
    }

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>raylib's roundness is the corner radius over half the shorter side.</summary>
    private static float Roundness(UiRect r, float radius)
    {
        // A radius of 12 on a 100 by 40 rectangle gives 24 / 40 = 0.6; a radius of 30 would give
        // 1.5 and is held at 1, a full pill. The zero check avoids a division by zero.
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    /// <summary>
    /// Larger corners get more segments: radius 0 gives 4, 10 gives 9, and from 24 up it stays at
    /// 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f) + 4, 4, 16);

    private void DrawPanel(Panel p, UiRect r, float scale, bool backdrop)
    {
        // A backdrop gets square corners, since rounded ones would leave the window's corners
        // uncovered.
        float radius = backdrop ? 0f : p.CornerRadius * scale;
        if (p.Sprite != null)
        {
            DrawSprite(p.Sprite, r, p.Color, 1f, false, cover: backdrop);
        }
        else if (p.Color.A > 0)
        {
            Raylib.DrawRectangleRounded(ToRect(r), Roundness(r, radius), Segments(radius), ToRl(p.Color));
        }
        // The border does not depend on the fill, so a fully transparent panel without a sprite
        // can still show as an outline.
        if (p.Border is Color border)
        {
            Raylib.DrawRectangleRoundedLinesEx(ToRect(r), Roundness(r, radius), Segments(radius), MathF.Max(1f, 2f * scale), ToRl(border));
        }
    }

    private void DrawImage(Image img, UiRect r, bool backdrop)
    {
        // FillAmount counts only in horizontal mode; any other mode draws the whole image.
        float fill = img.Fill == ImageFill.Horizontal ? img.FillAmount : 1f;
        if (fill <= 0f)
        {
            return;
        }
        if (img.Sprite != null)
        {
            // Keeping the aspect wins over covering: such an image is fitted inside the window,
            // with nothing trimmed, even as a backdrop.
            DrawSprite(img.Sprite, r, img.Color, fill, img.PreserveAspect, cover: backdrop && !img.PreserveAspect);
        }
        else
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), ToRl(img.Color));
        }
    }

    /// <summary>
    /// Draws a sprite into a rectangle; fill cuts it from the left, preserveAspect fits it inside, cover
    /// fills the rectangle and trims what overflows instead of stretching.
    /// </summary>
    private void DrawSprite(Sprite sprite, UiRect r, Color tint, float fill, bool preserveAspect, bool cover = false)
    {
        GpuTexture tex = _textures.Get(sprite.Texture);
        float tw = sprite.Texture.Width;
        float th = sprite.Texture.Height;
        if (preserveAspect)
        {
            // The smaller ratio makes both sides fit: a 200 by 100 texture in a 100 by 100
            // rectangle gets s = 0.5, so it is drawn 100 by 50 and moved down 25 to the middle.
            float s = MathF.Min(r.Width / tw, r.Height / th);
            float w = tw * s;
            float h = th * s;
            r = new UiRect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
        }
        // Source and destination widths are cut by the same fill, so a partly filled sprite is
        // cropped, not squeezed.
        var source = new Rectangle(0, 0, tw * fill, th);
        if (cover && r.Width > 0f && r.Height > 0f)
        {
            float target = r.Width / r.Height;
            if (target > tw / th)
            {
                // The rectangle is wider than the texture, so rows are trimmed equally at top and
                // bottom: 200 by 100 into 400 by 100 has target 4, keeps h = 50 and starts at row
                // 25.
                float h = tw / target;
                source = new Rectangle(0, (th - h) / 2f, tw * fill, h);
            }
            else
            {
                // Here columns are trimmed at the sides instead: 200 by 100 into a square keeps w
                // = 100 from column 50. Equal shapes trim nothing.
                float w = th * target;
                source = new Rectangle((tw - w) / 2f, 0, w * fill, th);
            }
        }
        var dest = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, ToRl(tint));
    }

    private void DrawButton(Button b, UiRect r, float scale, bool hovered)
    {
        Color body = b.Interactable ? b.Color : b.DisabledColor;
        bool pressed = b.Held && b.Interactable;
        float radius = b.CornerRadius * scale;
        float lip = MathF.Max(2f, 4f * scale);
        float roundness = Roundness(r, radius);
        int segments = Segments(radius);

        if (b.Sprite != null)
        {
            // A sprite button has no lip or hover shade; the tint alone shows that it is pressed
            // or disabled.
            Color tint = b.Interactable ? (pressed ? new Color(200, 200, 200) : Color.White) : new Color(140, 140, 150);
            DrawSprite(b.Sprite, r, tint, 1f, false);
        }
        else
        {
            // A darker lip under the face makes it read as something to press; pressing sinks the face onto it.
            var lipRect = new Rectangle(r.X, r.Y + lip, r.Width, r.Height);
            Raylib.DrawRectangleRounded(lipRect, roundness, segments, ToRl(body.Scale(0.55f).WithAlpha(body.A)));
            // Sinking by three quarters leaves a sliver of lip in view: at scale 1 the lip is 4
            // pixels and the face drops 3.
            float sink = pressed ? lip * 0.75f : 0f;
            var face = new UiRect(r.X, r.Y + sink, r.Width, r.Height);
            Color faceColor = pressed ? body.Scale(0.85f) : hovered ? Lighten(body, 0.12f) : body;
            Raylib.DrawRectangleRounded(ToRect(face), roundness, segments, ToRl(faceColor));
            // Soft gloss on the upper half, as see-through as the face: a clear button over its own artwork adds none.
            var gloss = new UiRect(face.X + lip, face.Y + lip * 0.6f, face.Width - 2f * lip, face.Height * 0.45f);
            // Integer arithmetic: a face of alpha 128 gives 38 * 128 / 255 = 19, and a nearly
            // clear one rounds down to 0 and is skipped below.
            int glossAlpha = (b.Interactable ? 38 : 18) * body.A / 255;
            if (gloss.Width > 0f && gloss.Height > 0f && glossAlpha > 0)
            {
                Raylib.DrawRectangleRounded(ToRect(gloss), Roundness(gloss, radius * 0.8f), segments, new RlColor(255, 255, 255, glossAlpha));
            }
            // The icon and label are laid out from the face, so they sink with it when pressed.
            r = face;
        }

        Color labelColor = b.Interactable ? b.LabelColor : Color.Lerp(b.LabelColor, b.DisabledColor, 0.45f);
        bool hasLabel = b.Label.Length > 0;
        if (b.Icon != null)
        {
            // With a label, a button 300 wide and 100 high puts a 60-pixel icon 20 from the left
            // and centres the label in the space from 80 on; without one, a 70-pixel icon sits in
            // the middle.
            float size = r.Height * (hasLabel ? 0.6f : 0.7f);
            float x = hasLabel ? r.X + r.Height * 0.2f : r.X + (r.Width - size) / 2f;
            var iconRect = new UiRect(x, r.Y + (r.Height - size) / 2f, size, size);
            DrawSprite(b.Icon, iconRect, b.Interactable ? Color.White : new Color(170, 170, 180), 1f, true);
            if (hasLabel)
            {
                float left = x + size;
                r = new UiRect(left, r.Y, r.X + r.Width - left, r.Height);
            }
        }
        if (hasLabel)
        {
            float fontSize = b.FontSize * scale;
            var shadowRect = new UiRect(r.X, r.Y + MathF.Max(1f, 1.5f * scale), r.Width, r.Height);
            // The shadow goes first so the label covers it, and its alpha follows the label's so
            // both fade together.
            _text.DrawBlock(b.Label, shadowRect, fontSize, true, TextAlign.Center, true, new RlColor(0, 0, 0, (int)(labelColor.A * 0.35f)));
            _text.DrawBlock(b.Label, r, fontSize, true, TextAlign.Center, true, ToRl(labelColor));
        }
    }

    /// <summary>
    /// The focused button's ring: a white band just outside its edge with an amber glow round it, so it shows
    /// on any colour of button and background, not only as a change of shade.
    /// </summary>
    private static void DrawFocusRing(Button b, UiRect r, float scale)
    {
        // Must match the lip in DrawButton, as the ring's height adds it to enclose the lip below
        // the face. The ring uses the unsunk rectangle, so it stays put while the button is
        // pressed.
        float lip = MathF.Max(2f, 4f * scale);
        var inner = new UiRect(r.X - 4f * scale, r.Y - 4f * scale, r.Width + 8f * scale, r.Height + lip + 8f * scale);
        var outer = new UiRect(inner.X - 3f * scale, inner.Y - 3f * scale, inner.Width + 6f * scale, inner.Height + 6f * scale);
        // The corner radius grows by the same distance as each rectangle, 4 for the inner and 3
        // more for the outer, which keeps the curves parallel to the button's.
        float radius = b.CornerRadius * scale + 4f * scale;
        Raylib.DrawRectangleRoundedLinesEx(ToRect(outer), Roundness(outer, radius + 3f * scale), Segments(radius), MathF.Max(2f, 4f * scale), new RlColor(255, 190, 40, 170));
        Raylib.DrawRectangleRoundedLinesEx(ToRect(inner), Roundness(inner, radius), Segments(radius), MathF.Max(2f, 3.5f * scale), new RlColor(255, 255, 255, 255));
    }

    /// <summary>
    /// White takes the colour's own alpha, so the mix changes the shade and not the transparency.
    /// </summary>
    private static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.A), t);

    private static void DrawScrollbar(Scrollbar s, UiRect r)
    {
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        Raylib.DrawRectangleRounded(ToRect(r), 1f, Segments(radius), new RlColor(0, 0, 0, 90));
        float length = s.Vertical ? r.Height : r.Width;
        float handle = length * PointerTracker.ScrollbarHandleFraction;
        // The handle travels the track's length less its own, so Value 0 puts it at the top or
        // left end and 1 flush with the other: a 50-pixel handle on a 200-pixel track sits at 75
        // for 0.5.
        float at = (length - handle) * s.Value;
        UiRect h = s.Vertical
            ? new UiRect(r.X + 2f, r.Y + at + 2f, r.Width - 4f, handle - 4f)
            : new UiRect(r.X + at + 2f, r.Y + 2f, handle - 4f, r.Height - 4f);
        // The 2-pixel inset on each side can use up a very small bar, leaving no handle to draw.
        if (h.Width > 0f && h.Height > 0f)
        {
            Raylib.DrawRectangleRounded(ToRect(h), 1f, Segments(radius), new RlColor(235, 235, 240, 210));
        }
    }

    private static void DrawJoystick(OnScreenJoystick j, UiRect r, float scale)
    {
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        Vector2 c = r.Center;
        float knobRadius = radius * 0.42f;
        Raylib.DrawCircleV(c, radius, ToRl(j.BaseColor));
        // A dark rim under the light one keeps the stick visible on snow and bright streets.
        float rim = MathF.Max(1.5f, 3f * scale);
        Raylib.DrawRing(c, radius, radius + rim, 0f, 360f, 48, new RlColor(0, 0, 0, 90));
        Raylib.DrawRing(c, radius - rim, radius, 0f, 360f, 48, ToRl(j.KnobColor.WithAlpha((byte)(j.KnobColor.A / 2))));
        // Axes of (1, 1) are pulled back to about (0.71, 0.71), and the travel leaves room for the
        // knob: with radius 100 the knob's is 42 and it moves at most 58, so its edge just meets
        // the base's.
        Vector2 k = JoystickMath.KnobOffset(j.Knob) * (radius - knobRadius);
        // The axes have +Y up while the screen's Y grows downwards, hence the minus.
        Vector2 knob = c + new Vector2(k.X, -k.Y);
        Raylib.DrawCircleV(knob + new Vector2(0f, 2f * scale), knobRadius, new RlColor(0, 0, 0, 50));
        Raylib.DrawCircleV(knob, knobRadius, ToRl(j.KnobColor));
        Raylib.DrawRing(knob, knobRadius, knobRadius + rim * 0.7f, 0f, 360f, 36, new RlColor(0, 0, 0, 70));
    }
}

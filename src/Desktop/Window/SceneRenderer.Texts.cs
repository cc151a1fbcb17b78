/*
 * Lays out the labels gathered by the scene walk and paints each as flat text, outlined or over a
 * drop shadow. Draw calls it after End3D, once the frame's camera and fog fields are set.
 */
using LimoStrike.Engine;
using Camera = LimoStrike.Engine.Camera;
using Color = LimoStrike.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace LimoStrike.Desktop.Window;

// Texts that stand in the world (labels, counters), drawn over the 3D view where WorldLabels puts them.
internal sealed partial class SceneRenderer
{
    private void DrawWorldTexts(Runtime runtime, in System.Numerics.Matrix4x4 viewProjection, Camera camera, int width, int height, TextRenderer text)
    {
        // Kept from the first call on, so it goes on measuring with the TextRenderer passed then.
        _measureBold ??= (s, px) => text.Measure(s, px, bold: true);
        var view = new WorldLabels.View(camera, viewProjection, _camPos, _camForward, _far, _fogStart, _fogEnd, width, height);
        _labels.Layout(runtime, view, _measureBold);
        foreach (WorldLabels.Label label in _labels.Shown)
        {
            float px = label.Pixels;
            UiRect box = label.Box;
            if (label.Text.Outline is Color rim)
            {
                // The rim fades with its label: alpha 200 on a label at 128 gives 100.
                var outline = ToRl(rim.WithAlpha((byte)(rim.A * label.Alpha / 255)));
                text.DrawOutlined(label.Text.Text, box, px, true, TextAlign.Center, false, ToRl(label.Text.Color.WithAlpha(label.Alpha)), outline, InterfaceRenderer.OutlineThickness(px));
                continue;
            }
            // One pixel up to 16 px text, then growing: 2 at 32 px.
            float shadow = MathF.Max(1f, px / 16f);
            // Drawn first so the text covers it; a label at 255 casts 153.
            text.DrawBlock(label.Text.Text, box with { X = box.X + shadow, Y = box.Y + shadow }, px, true, TextAlign.Center, false, new RlColor(0, 0, 0, label.Alpha * 3 / 5));
            text.DrawBlock(label.Text.Text, box, px, true, TextAlign.Center, false, ToRl(label.Text.Color.WithAlpha(label.Alpha)));
        }
    }
}

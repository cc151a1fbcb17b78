using System.Numerics;
using LimoStrike.Engine;
using Camera = LimoStrike.Engine.Camera;
using RlColor = Raylib_cs.Color;

namespace LimoStrike.Desktop.Window;

// Texts that stand in the world (labels, counters), drawn over the 3D view at their projected place.
internal sealed partial class SceneRenderer
{
    private void DrawWorldTexts(Matrix4x4 viewProjection, Camera camera, int width, int height, TextRenderer text)
    {
        float focal = height / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        foreach (TextItem t in _texts)
        {
            // A text that rides on a camera (the level's goal counter) belongs to that camera's view only.
            Camera? rider = t.Text.SceneObject.GetComponentInParent<Camera>();
            if (rider != null && rider != camera)
            {
                continue;
            }
            float depth = Vector3.Dot(t.Position - _camPos, _camForward);
            if (depth <= camera.Near || depth > _far)
            {
                continue;
            }
            if (ViewMath.Project(t.Position, viewProjection, width, height) is not Vector2 screen)
            {
                continue;
            }
            float px = t.Text.Size * focal / depth;
            if (px < 5f)
            {
                continue;
            }
            px = MathF.Min(px, height * 0.3f);
            float fog = MathUtil.Clamp01((depth - _fogStart) / MathF.Max(_fogEnd - _fogStart, 0.001f));
            byte alpha = (byte)(t.Text.Color.A * (1f - fog));
            if (alpha < 8)
            {
                continue;
            }
            string s = t.Text.Text;
            float w = text.Measure(s, px, bold: true);
            var box = new UiRect(screen.X - w / 2f - 4f, screen.Y - px / 2f, w + 8f, px);
            float shadow = MathF.Max(1f, px / 16f);
            text.DrawBlock(s, box with { X = box.X + shadow, Y = box.Y + shadow }, px, true, TextAlign.Center, false, new RlColor(0, 0, 0, alpha * 3 / 5));
            text.DrawBlock(s, box, px, true, TextAlign.Center, false, ToRl(t.Text.Color.WithAlpha(alpha)));
        }
    }
}

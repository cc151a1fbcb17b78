using System.Numerics;
using LimoStrike.Desktop.Tests.Fixtures;
using LimoStrike.Desktop.Window;
using LimoStrike.Engine;
using LimoStrike.Game;

namespace LimoStrike.Desktop.Tests.Window;

/// <summary>A label standing in the world never runs into the interface nor off the window.</summary>
public sealed class WorldLabelsTests
{
    private static readonly UiRect Area = new(12, 12, 1256, 696);

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Inside(UiRect r, UiRect area) =>
        r.X >= area.X - 0.01f && r.Y >= area.Y - 0.01f && r.X + r.Width <= area.X + area.Width + 0.01f && r.Y + r.Height <= area.Y + area.Height + 0.01f;

    private static UiRect[] Rects(float[] flat) =>
        Enumerable.Range(0, flat.Length / 4).Select(i => new UiRect(flat[4 * i], flat[4 * i + 1], flat[4 * i + 2], flat[4 * i + 3])).ToArray();

    [Theory]
    // Clear of everything: stays where it is.
    [InlineData(new float[] { 300, 300, 200, 40 }, new float[] { 490, 12, 300, 64 }, 300, 300)]
    // Under the top bar: the nearest free place is just below it, the gap away.
    [InlineData(new float[] { 540, 20, 200, 40 }, new float[] { 490, 12, 300, 64 }, 540, 90)]
    // Off the top right corner: pulled inside the edges.
    [InlineData(new float[] { 1200, -30, 200, 40 }, new float[0], 1068, 12)]
    // Pushed off the top bar into the counter below it: off that one too.
    [InlineData(new float[] { 540, 20, 200, 40 }, new float[] { 490, 12, 300, 64, 470, 80, 340, 60 }, 540, 154)]
    // Wider than the window: no place.
    [InlineData(new float[] { 0, 300, 1400, 40 }, new float[0], float.NaN, float.NaN)]
    // Every place taken: no place.
    [InlineData(new float[] { 540, 20, 200, 40 }, new float[] { 0, 0, 1280, 720 }, float.NaN, float.NaN)]
    public void A_label_goes_to_the_nearest_free_place_inside_the_edges(float[] wanted, float[] keepClear, float x, float y)
    {
        UiRect want = Rects(wanted)[0];
        UiRect[] obstacles = Rects(keepClear);

        bool placed = WorldLabels.Place(want, Area, obstacles, 14f, out UiRect at);

        if (float.IsNaN(x))
        {
            Assert.False(placed);
            return;
        }
        Assert.True(placed);
        Assert.Equal((x, y), (at.X, at.Y));
        Assert.Equal((want.Width, want.Height), (at.Width, at.Height));
        Assert.True(Inside(at, Area));
        Assert.All(obstacles, o => Assert.False(Overlap(at, o)));
    }

    /// <summary>
    /// A route level in play, seen from where the player stands before a destination: its name, ten metres up,
    /// projects into the top bar and the window's top edge, where it used to be drawn.
    /// </summary>
    [Theory]
    [InlineData(16, 1280, 720)]
    [InlineData(21, 1280, 720)]
    [InlineData(16, 1920, 1080)]
    public void A_destination_seen_from_close_by_keeps_its_name_clear_of_the_interface_and_the_edges(int level, int width, int height)
    {
        using Lock.Scope held = InProcessGame.Gate.EnterScope();
        string dir = Path.Combine(Path.GetTempPath(), "limo-labels-" + Guid.NewGuid().ToString("N"));
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = dir, LogToConsole = false, LogToFile = false, Prefs = new MemoryPreferenceStore() });
        try
        {
            LimoStrikeGame.Install(runtime);
            runtime.Scenes.LoadNow("level" + level);
            runtime.Tick(1f / 60f);
            runtime.Find("MainCamera")!.GetComponent<Game.Level.GameSetup>()!.btn_Play();
            for (int i = 0; i < 10; i++)
            {
                runtime.Tick(1f / 60f);
            }
            Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));

            SceneObject destination = runtime.Find("Destination1")!;
            WorldText name = destination.FindChild("Label")!.GetComponent<WorldText>()!;
            // On the street 13.5 m short of the destination, looking at it: its name is 7 m above the eye.
            Camera camera = Camera.Current(runtime)!;
            Vector3 pad = destination.Transform.Position;
            Vector3 eye = pad + new Vector3(13.5f, 3f, 0f);
            camera.Transform.Position = eye;
            camera.Transform.LookAt(pad + new Vector3(0f, 3f, 0f));
            Matrix4x4 viewProjection = ViewMath.View(eye, camera.Transform.Forward, camera.Transform.Up) *
                ViewMath.Projection(camera.FieldOfView, width / (float)height, camera.Near, camera.Far);
            Vector2 wanted = ViewMath.Project(name.SceneObject.Transform.Position, viewProjection, width, height)!.Value;
            Assert.True(wanted.Y > 0f && wanted.Y < 76f * height / 720f, $"the name projects to {wanted}, not into the top bar"); // where the top bar is

            var labels = new WorldLabels();
            foreach (SceneObject o in runtime.Scenes.AllObjects())
            {
                if (o.ActiveInHierarchy && o.GetComponent<WorldText>() is WorldText t && t.Text.Length > 0)
                {
                    labels.Add(o.Transform.Position, t);
                }
            }
            var view = new WorldLabels.View(camera, viewProjection, eye, camera.Transform.Forward, camera.Far, 1000f, 2000f, width, height);
            labels.Layout(runtime, view, (s, px) => s.Length * px * 0.62f);

            WorldLabels.Label shown = Assert.Single(labels.Shown, l => l.Text == name);
            float margin = WorldLabels.EdgeMargin * height / 720f;
            Assert.True(Inside(shown.Box, new UiRect(margin, margin, width - 2 * margin, height - 2 * margin)), $"{shown.Box} runs off the window");
            foreach (UiRect other in labels.KeptClear.Where(r => r != shown.Box))
            {
                Assert.False(Overlap(shown.Box, other), $"the name at {shown.Box} runs into {other}");
            }
            // Moved no further than it had to: under the top bar, the hint and the instruction of play's first
            // seconds, still over the destination.
            Assert.True(MathF.Abs(shown.Box.Center.X - wanted.X) < 0.05f * width, $"moved sideways to {shown.Box} from {wanted}");
            Assert.InRange(shown.Box.Y, 76f * height / 720f, 0.4f * height);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}

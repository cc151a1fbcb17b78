using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Level;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Progress;

/// <summary>
/// The level's success dialogue: the stars won, a table of the win (stars, time taken, cars smashed, coins
/// earned, the balance, the best), "NEW BEST" when it is one, the next, restart and main-menu buttons, the
/// house ads beside it, and the celebration that plays as it opens (<see cref="WinCelebration"/>).
/// </summary>
public static class LevelCompleteDialogue
{
    public const string Name = "SuccessDialogue";
    public const string SkipName = "SkipCelebration";
    public const float BodyHeight = 222f;
    public const float StarSize = 74f;

    public static SceneObject Build(SceneContent content, SceneObject canvas, GameSetup setup, params UiKit.ButtonPlan[] buttons)
    {
        SceneObject dialogue = UiKit.Dialogue(canvas, Name, "LEVEL COMPLETE", new Color(120, 230, 120), "", BodyHeight, buttons);
        SceneObject body = dialogue.FindChild("Box")!.FindChild("Body")!;
        WinCelebration celebration = dialogue.AddComponent(new WinCelebration { setup = setup });

        celebration.stars = ProgressWidgets.StarRow(body, "Stars", Rect.Top(0, 0, StarSize, StarSize), 16, 0);
        SceneObject badge = UiKit.Panel(body, "NewBest", Rect.TopRight(-2, 20, 100, 36), UiKit.Red, 10, border: UiKit.TitleYellow).SceneObject;
        UiKit.Text(badge, "Text", "NEW BEST", Rect.Center(0, 0, 96, 32), 17, Color.White, bold: true, wrap: false);
        celebration.newBest = badge;

        celebration.starsText = Cell(body, "StarsCell", 0, 0, "STARS", UiKit.TitleYellow);
        celebration.timeText = Cell(body, "TimeCell", 1, 0, "TIME", Color.White);
        celebration.carsText = Cell(body, "CarsCell", 2, 0, "CARS SMASHED", Color.White);
        celebration.coinsText = Cell(body, "CoinsCell", 0, 1, "COINS EARNED", UiKit.TitleYellow);
        celebration.balanceText = Cell(body, "BalanceCell", 1, 1, "BALANCE", UiKit.TitleYellow);
        celebration.bestText = Cell(body, "BestCell", 2, 1, "BEST", Color.White);

        PromoSpots.EndDialogue(content.Runtime, dialogue, NativeAdIDs.LevelComplete);
        // Last, so it lies over everything the dialogue holds while the celebration plays: a tap anywhere skips it.
        Button skip = UiKit.TapArea(dialogue, SkipName, Rect.Center(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), celebration.Skip);
        // The whole screen, whatever the interface's size.
        skip.Stretch = true;
        celebration.skipArea = skip.SceneObject;
        celebration.confetti = Confetti(content);
        return dialogue;
    }

    // A cell of the 3 x 2 table below the stars: a small label over a big value.
    private static Text Cell(SceneObject body, string name, int column, int row, string label, Color valueColor)
    {
        SceneObject cell = UiKit.Panel(body, name, Rect.Top((column - 1) * 160, 92 + row * 66, 152, 60), new Color(255, 255, 255, 16), 10).SceneObject;
        UiKit.Text(cell, "Label", label, Rect.Top(0, 4, 148, 20), 14, UiKit.Mist, bold: true, wrap: false);
        return UiKit.Text(cell, "Value", "", Rect.Bottom(0, -4, 148, 34), 26, valueColor, bold: true, wrap: false);
    }

    /// <summary>Four colours of paper that tumble as they fall, each its own pool (a pool has one colour).</summary>
    private static ParticleEmitter[] Confetti(SceneContent content)
    {
        SceneObject root = content.Add(new SceneObject("Confetti"));
        var colours = new[] { new Color(255, 200, 40), new Color(235, 60, 70), new Color(60, 150, 255), new Color(90, 220, 110) };
        var emitters = new ParticleEmitter[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            SceneObject o = root.CreateChild("Confetti" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            emitters[i] = o.AddComponent(new ParticleEmitter
            {
                Material = ParticleMaterial.Chunk,
                Capacity = 60,
                Lifetime = 2.6f,
                LifetimeJitter = 0.3f,
                Speed = 7f,
                SpeedJitter = 0.5f,
                Spread = 1.1f,
                Radius = 0.6f,
                Gravity = 5f,
                Drag = 1.1f,
                StartSize = 0.16f,
                EndSize = 0.12f,
                StartColor = colours[i],
                EndColor = colours[i].WithAlpha(0),
                // Stepped by the celebration on the unscaled clock: a won level stands still at time scale 0.
                Enabled = false,
            });
        }
        return emitters;
    }

    /// <summary>Where the confetti starts: above the middle of what the camera sees.</summary>
    public static Vector3 ConfettiOrigin(Camera camera) =>
        camera.Transform.Position + camera.Transform.Forward * 8f + camera.Transform.Up * 1.5f;
}

/*
 * Assembles the garage's objects and wires them to the components that run it. Build makes the
 * workshop first, hangs the limo under the returned turntable, then creates the canvas and stores
 * each widget that changes in a GarageScreen field as it goes. Texts and colours that depend on
 * the player's purchases are left blank here, and GarageScreen.Refresh fills them from the store.
 * A new changing widget therefore needs a field on the screen and a line in Refresh as well as its
 * place here.
 */
using System.Globalization;
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.Player;
using LimoStrike.Game.UI;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.Progress;

/// <summary>
/// The garage scene, "Garage": the limo on a turntable in a lit workshop, wearing the chosen paint, with the
/// upgrades on the left, the paints on the right, the balance at the top and a line under the limo that says
/// what a tap did. Buttons in the order a player goes through them: the two upgrades, the paints, then BACK.
/// </summary>
public static class GarageScene
{
    public const string ModelName = "GarageLimo";
    public const string ArmourButton = "BuyArmour";
    public const string ClockButton = "BuyClock";

    /// <summary>
    /// The number is the paint's index in LimoPaints.All. Garage stores the same index as the
    /// chosen paint, so reordering that list changes what a saved choice means as well as these
    /// names.
    /// </summary>
    public static string PaintButton(int paint) => "Paint" + paint.ToString(CultureInfo.InvariantCulture);

    public static void Build(SceneContent content)
    {
        SceneObject turntable = Workshop(content);
        SceneObject limo = PlayerModels.Limo();
        limo.Name = ModelName;
        // The deck's top is at 0.12 + 0.24 / 2 = 0.24, so 0.25 sets the model's origin just above
        // it. As a child of the turntable the limo turns with it.
        limo.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        turntable.AddChild(limo);

        SceneObject canvas = UiKit.Canvas("GarageCanvas");
        canvas.AddComponent<AudioSource>();
        GarageScreen screen = canvas.AddComponent<GarageScreen>();
        // Collected once from the finished model. Refresh recolours these same shapes, so
        // replacing the limo later would need a new list.
        screen.previewParts = LimoPaints.PaintedParts(limo);

        UiKit.ShadowedText(canvas, "Title", "GARAGE", Rect.Top(0, 22, 600, 72), 60, UiKit.TitleYellow);
        UiKit.Text(canvas, "Hint", "Spend your coins on upgrades and paint.", Rect.Top(0, 92, 700, 32), 22, UiKit.Mist);
        screen.balance = ProgressWidgets.Balance(canvas, Rect.TopRight(-24, 24, 190, 58));

        // The cards are 164 high at 62 and 238, filling 62 to 226 and 238 to 402 of the panel's
        // 420. A third card would not fit.
        SceneObject upgrades = UiKit.Panel(canvas, "Upgrades", Rect.TopLeft(24, 140, 380, 420), UiKit.DialogueBox, 18, border: UiKit.DialogueBorder).SceneObject;
        UiKit.Text(upgrades, "Heading", "UPGRADES", Rect.Top(0, 14, 340, 36), 28, UiKit.Amber, bold: true);
        (screen.armourButton, screen.armourState, screen.armourPips) = UpgradeCard(upgrades, "Armour", 62, "ARMOUR",
            $"+{Garage.ArmourPerGrade} armour a grade for every vehicle you ride", ArmourButton, screen.BuyArmour);
        (screen.clockButton, screen.clockState, screen.clockPips) = UpgradeCard(upgrades, "Clock", 238, "CLOCK",
            $"+{Garage.SecondsPerGrade} s a grade on every level's countdown", ClockButton, screen.BuyClock);

        SceneObject paints = UiKit.Panel(canvas, "Paints", Rect.TopRight(-24, 140, 330, 420), UiKit.DialogueBox, 18, border: UiKit.DialogueBorder).SceneObject;
        UiKit.Text(paints, "Heading", "PAINT", Rect.Top(0, 14, 300, 36), 28, UiKit.Amber, bold: true);
        // Both arrays are indexed by paint number, and Refresh relies on that to match row, price
        // and ownership.
        var buttons = new Button[LimoPaints.All.Count];
        var states = new Text[LimoPaints.All.Count];
        // Row i covers 62 + 70i to 124 + 70i. Five rows end at 404, inside the 420 panel; a sixth
        // would run past its edge.
        for (int i = 0; i < LimoPaints.All.Count; i++)
        {
            (buttons[i], states[i]) = PaintRow(paints, i, 62 + i * 70, screen);
        }
        screen.paintButtons = buttons;
        screen.paintStates = states;

        // Above the banner the menus show at the bottom; hidden until a tap has something to say.
        Panel line = UiKit.Panel(canvas, "MessageBox", Rect.Bottom(0, -104, 520, 48), UiKit.HudBox, 14, active: false);
        // GarageScreen.Say shows the box by activating this text's parent, so the text has to stay
        // a direct child of the panel.
        screen.message = UiKit.Text(line.SceneObject, "Message", "", Rect.Center(0, 0, 500, 44), 22, UiKit.Mist, bold: true, wrap: false);

        FrontEndSelectionCards.BackButton(canvas, screen.Back);
        screen.loading = FrontEndScenes.LoadingScreen(canvas, "loading");
        content.Add(canvas);
    }

    /// <summary>Floor, walls, the camera and the turntable the model stands on (returned).</summary>
    private static SceneObject Workshop(SceneContent content)
    {
        SceneObject world = content.Add(new SceneObject("Workshop"));
        // Fog begins at 40, while the far corners of the back wall are only about 32 from the
        // camera, so the room itself stays clear.
        world.AddComponent(new SceneLighting
        {
            SkyTop = new(20, 22, 34),
            SkyHorizon = new(40, 44, 60),
            Ambient = new(120, 122, 140),
            SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, -0.45f)),
            FogColor = new(24, 26, 38),
            FogStart = 40f,
            FogEnd = 90f,
        });
        // Centred at -0.1 and 0.2 thick, which puts the walking surface at y 0; the walls, 12 high
        // and centred at 6, stand on it.
        Part(world, "Floor", ShapeKind.Box, new Vector3(40f, 0.2f, 40f), new Vector3(0f, -0.1f, 0f), new Color(46, 50, 62));
        Part(world, "BackWall", ShapeKind.Box, new Vector3(40f, 12f, 0.4f), new Vector3(0f, 6f, -12f), new Color(58, 62, 80));
        Part(world, "LeftWall", ShapeKind.Box, new Vector3(0.4f, 12f, 40f), new Vector3(-16f, 6f, 0f), new Color(52, 56, 72));
        Part(world, "RightWall", ShapeKind.Box, new Vector3(0.4f, 12f, 40f), new Vector3(16f, 6f, 0f), new Color(52, 56, 72));
        // A warning stripe on the floor round the turntable, like a workshop's bay.
        Part(world, "Bay", ShapeKind.Cylinder, new Vector3(10.2f, 0.02f, 10.2f), new Vector3(0f, 0.01f, 0f), new Color(220, 170, 30));

        var camera = content.Add(new SceneObject("GarageCamera"));
        camera.AddComponent(new Camera { FieldOfView = 42, Far = 120 });
        camera.Transform.LocalPosition = new Vector3(0f, 4.6f, 14.5f);
        // Aiming depends on where the camera is, so the position has to be set first.
        camera.Transform.LookAt(new Vector3(0f, 0.9f, 0f));

        // Kept apart from the Workshop object because the Turntable component rotates whatever
        // hangs under it, and the room must stand still.
        SceneObject turntable = content.Add(new SceneObject("Turntable"));
        Part(turntable, "Deck", ShapeKind.Cylinder, new Vector3(9.2f, 0.24f, 9.2f), new Vector3(0f, 0.12f, 0f), new Color(70, 74, 90));
        // Wider than the deck by 0.15 all round and lower, 0.16 against 0.24, so it shows as a
        // step around the edge.
        Part(turntable, "Rim", ShapeKind.Cylinder, new Vector3(9.5f, 0.16f, 9.5f), new Vector3(0f, 0.08f, 0f), new Color(200, 206, 218));
        turntable.AddComponent<Turntable>();
        return turntable;
    }

    private static (Button Buy, Text State, Image[] Pips) UpgradeCard(SceneObject panel, string name, float top, string title, string what, string buttonName, Action buy)
    {
        SceneObject card = UiKit.Panel(panel, name, Rect.Top(0, top, 350, 164), new Color(30, 34, 54, 240), 14).SceneObject;
        UiKit.Text(card, "Title", title, Rect.TopLeft(16, 10, 200, 34), 26, Color.White, bold: true, align: TextAlign.Left, wrap: false);
        var pips = new Image[Garage.MaxGrade];
        for (int i = 0; i < pips.Length; i++)
        {
            // Offsets count back from the right edge so that the first grade is leftmost: with
            // three pips they are -84, -50 and -16, each 28 wide with a gap of 6.
            pips[i] = UiKit.Image(card, "Grade" + (i + 1).ToString(CultureInfo.InvariantCulture), null, Rect.TopRight(-16 - (pips.Length - 1 - i) * 34, 16, 28, 20));
        }
        UiKit.Text(card, "What", what, Rect.TopLeft(16, 46, 320, 26), 17, UiKit.Mist, align: TextAlign.Left, wrap: false);
        Text state = UiKit.Text(card, "State", "", Rect.TopLeft(16, 74, 320, 26), 18, UiKit.TitleYellow, bold: true, align: TextAlign.Left, wrap: false);
        Button b = UiKit.Button(card, buttonName, "", Rect.Bottom(0, -12, 320, 50), UiKit.ButtonGreen, buy, 26);
        return (b, state, pips);
    }

    private static (Button Row, Text State) PaintRow(SceneObject panel, int paint, float top, GarageScreen screen)
    {
        LimoPaint p = LimoPaints.All[paint];
        // The whole row is the button. The lambda captures this call's own paint parameter, so
        // each row keeps its number; capturing the caller's loop variable would give all rows the
        // final one.
        Button row = UiKit.Button(panel, PaintButton(paint), "", Rect.Top(0, top, 300, 62), new Color(30, 34, 54, 240), () => screen.ChoosePaint(paint), 22);
        SceneObject o = row.SceneObject;
        UiKit.Panel(o, "Swatch", Rect.Left(12, 0, 46, 40), p.Body, 8, border: p.Trim);
        UiKit.Text(o, "Name", p.Name, Rect.Left(70, 0, 150, 36), 20, Color.White, bold: true, align: TextAlign.Left, wrap: false);
        Text state = UiKit.Text(o, "State", "", Rect.Right(-12, 0, 80, 36), 20, UiKit.TitleYellow, bold: true, align: TextAlign.Right, wrap: false);
        return (row, state);
    }
}

/*
 * Fills a scene with fixed content that exercises the renderer and the interface. Build puts the
 * street and everything on it under one "World" object, then adds a camera if wanted and the
 * canvas from BuildInterface. Shape is the base of the 3D side and Prop adds a shadow to it;
 * Widget and Add attach the interface's parts. Checker and Star compute their pictures in memory,
 * so they need no image files.
 */
using System.Numerics;
using LimoStrike.Engine;
using Color = LimoStrike.Engine.Color;
using Image = LimoStrike.Engine.Image;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// A scene for looking at the renderer on its own: a street with a limousine, buildings, trees, every
/// primitive, a red box on the camera's right and a blue one on its left, and an interface with a panel,
/// texts, buttons, a bar and a joystick.
/// </summary>
internal static class DemoScene
{
    public static void Build(SceneContent scene) => Build(scene, 0, withCamera: true);

    /// <summary>The demo street, with <paramref name="extraShapes"/> more boxes to see how the renderer copes with a crowd.</summary>
    public static void Build(SceneContent scene, int extraShapes, bool withCamera)
    {
        // This root gets no position, so the numbers given to its direct children read as world
        // coordinates, with Y up and +Z leading away from the camera.
        var world = new SceneObject("World");
        world.AddComponent(new SceneLighting());
        scene.Add(world);

        Shape(world, "Ground", ShapeKind.Plane, new Vector3(0, 0, 0), new Vector3(400, 1, 400), new Color(96, 140, 80));
        // Box positions are centres: the top is at -0.04 + 0.1 / 2 = 0.01, a little above the
        // ground at 0, so the two surfaces do not fight for the same pixels.
        Shape(world, "Road", ShapeKind.Box, new Vector3(0, -0.04f, 40), new Vector3(10, 0.1f, 200), new Color(58, 60, 66));
        for (int i = 0; i < 20; i++)
        {
            Shape(world, "Stripe", ShapeKind.Box, new Vector3(0, 0.02f, -4 + i * 8), new Vector3(0.3f, 0.02f, 3), new Color(235, 220, 120));
        }

        BuildLimo(world, new Vector3(0, 0, 4), 20f);

        // Which side is which: red on the camera's right (+X), blue on its left.
        SceneObject right = Shape(world, "RightBox", ShapeKind.Box, new Vector3(7, 1, 6), new Vector3(2, 2, 2), new Color(210, 50, 45));
        right.AddComponent(new BlobShadow { Radius = 1.6f });
        Label(right, "RIGHT", 2.2f);
        SceneObject left = Shape(world, "LeftBox", ShapeKind.Box, new Vector3(-7, 1, 6), new Vector3(2, 2, 2), new Color(50, 90, 210));
        left.AddComponent(new BlobShadow { Radius = 1.6f });
        Label(left, "LEFT", 2.2f);

        // One of each primitive.
        Prop(world, ShapeKind.Sphere, new Vector3(-4, 1, 14), new Vector3(2, 2, 2), new Color(240, 200, 40));
        Prop(world, ShapeKind.Cylinder, new Vector3(4, 1, 14), new Vector3(1.6f, 2, 1.6f), new Color(60, 180, 200));
        Prop(world, ShapeKind.Cone, new Vector3(-4, 1, 20), new Vector3(1.8f, 2, 1.8f), new Color(240, 120, 30));
        Prop(world, ShapeKind.Capsule, new Vector3(4, 1.2f, 20), new Vector3(1.2f, 2.4f, 1.2f), new Color(180, 90, 200));
        SceneObject ball = Prop(world, ShapeKind.Sphere, new Vector3(1.5f, 3.5f, 16), new Vector3(1, 1, 1), new Color(255, 255, 255));
        ball.GetComponent<BlobShadow>()!.Radius = 0.6f;
        SceneObject glass = Shape(world, "Glass", ShapeKind.Box, new Vector3(-1.5f, 1, 18), new Vector3(2, 2, 0.3f), new Color(120, 200, 255, 110));
        glass.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        SceneObject lamp = Shape(world, "Lamp", ShapeKind.Sphere, new Vector3(6.5f, 4.2f, 24), new Vector3(0.6f, 0.6f, 0.6f), new Color(255, 240, 170));
        lamp.GetComponent<ShapeRenderer>()!.Unlit = true;
        Shape(world, "LampPost", ShapeKind.Cylinder, new Vector3(6.5f, 2, 24), new Vector3(0.2f, 4, 0.2f), new Color(70, 70, 80));

        // A shadow lands on the platform's top, not on the ground beneath it.
        Shape(world, "Platform", ShapeKind.Box, new Vector3(-8, 0.6f, 12), new Vector3(3, 1.2f, 3), new Color(170, 170, 175));
        Prop(world, ShapeKind.Sphere, new Vector3(-8, 2.1f, 12), new Vector3(1, 1, 1), new Color(230, 60, 150));

        // A picture on a shape's faces.
        SceneObject crate = Prop(world, ShapeKind.Box, new Vector3(2.5f, 0.6f, 10), new Vector3(1.2f, 1.2f, 1.2f), Color.White);
        crate.GetComponent<ShapeRenderer>()!.Texture = Checker(8, new Color(200, 150, 80), new Color(120, 80, 40));
        crate.Transform.LocalEulerAngles = new Vector3(0, 35, 0);

        // The seed makes the buildings come out the same on each run. A draw added, removed or
        // moved in the loop changes the buildings after it as well.
        var rng = new Random(7);
        for (int i = 0; i < 24; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            // Integer division pairs the buildings across the road: 0 and 1 stand at z = 26, 2 and
            // 3 at 40, up to 180. With a depth of 10 that leaves gaps of 4.
            float z = 26 + (i / 2) * 14;
            float h = 6 + (float)rng.NextDouble() * 22;
            float w = 8 + (float)rng.NextDouble() * 4;
            var c = new Color((byte)rng.Next(150, 230), (byte)rng.Next(140, 210), (byte)rng.Next(130, 200));
            // The centre moves out by half the width, so the wall facing the road stands at 12
            // whatever the width; half the height puts the foot on the ground.
            Shape(world, "Building", ShapeKind.Box, new Vector3(side * (12 + w / 2), h / 2, z), new Vector3(w, h, 10), c);
        }
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            var tree = new SceneObject("Tree");
            tree.Transform.LocalPosition = new Vector3(side * 8.5f, 0, 24 + i * 7);
            world.AddChild(tree);
            Shape(tree, "Trunk", ShapeKind.Cylinder, new Vector3(0, 1, 0), new Vector3(0.4f, 2, 0.4f), new Color(110, 75, 45));
            Shape(tree, "Crown", ShapeKind.Sphere, new Vector3(0, 3, 0), new Vector3(2.6f, 2.8f, 2.6f), new Color(50, 130, 60));
            tree.AddComponent(new BlobShadow { Radius = 1.4f, Opacity = 0.4f });
        }

        var crowd = new SceneObject("Crowd");
        world.AddChild(crowd);
        for (int i = 0; i < extraShapes; i++)
        {
            float x = (i % 40 - 20) * 1.5f;
            // i / 40 is done first, in whole numbers, which makes rows of 40; with 1.5f in front
            // the rows would slant. Shape 85 is in column 5 of row 2, at x = (5 - 20) * 1.5 =
            // -22.5 and z = 33.
            float z = 30 + i / 40 * 1.5f;
            // Uses the values 0 to 3 of ShapeKind, so reordering that enum changes the crowd.
            ShapeKind kind = (ShapeKind)(i % 4);
            Shape(crowd, "Crowd", kind, new Vector3(x, 0.4f + (i % 7) * 0.3f, z), new Vector3(0.6f, 0.6f, 0.6f), new Color((byte)(i * 37 % 255), (byte)(i * 91 % 255), 200));
        }

        if (!withCamera)
        {
            scene.Add(BuildInterface());
            return;
        }
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 5.5f, -9);
        cameraObject.Transform.LookAt(new Vector3(0, 1.5f, 12));
        cameraObject.AddComponent(new Camera { FieldOfView = 60, Near = 0.1f, Far = 400 });
        scene.Add(cameraObject);

        scene.Add(BuildInterface());
    }

    /// <summary>
    /// Part positions are relative to the limousine, whose front is +Z and whose origin is at
    /// ground level under its middle, so one position and yaw move the whole car.
    /// </summary>
    private static void BuildLimo(SceneObject parent, Vector3 position, float yaw)
    {
        var limo = new SceneObject("Limo");
        limo.Transform.LocalPosition = position;
        limo.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        parent.AddChild(limo);
        var body = new Color(20, 20, 24);
        Shape(limo, "Body", ShapeKind.Box, new Vector3(0, 0.75f, 0), new Vector3(2, 0.7f, 6.4f), body);
        Shape(limo, "Cabin", ShapeKind.Box, new Vector3(0, 1.35f, -0.4f), new Vector3(1.8f, 0.55f, 4.2f), new Color(35, 35, 42));
        // Slightly wider than the cabin (1.84 against 1.8) and shorter (4.0 against 4.2), so the
        // glass shows as a strip along each side and not at the ends.
        Shape(limo, "Windows", ShapeKind.Box, new Vector3(0, 1.38f, -0.4f), new Vector3(1.84f, 0.3f, 4.0f), new Color(90, 130, 170));
        Shape(limo, "Grille", ShapeKind.Box, new Vector3(0, 0.7f, 3.21f), new Vector3(1.4f, 0.3f, 0.05f), new Color(200, 200, 210));
        SceneObject l1 = Shape(limo, "HeadlightL", ShapeKind.Sphere, new Vector3(-0.75f, 0.8f, 3.2f), new Vector3(0.3f, 0.2f, 0.1f), new Color(255, 250, 220));
        l1.GetComponent<ShapeRenderer>()!.Unlit = true;
        SceneObject l2 = Shape(limo, "HeadlightR", ShapeKind.Sphere, new Vector3(0.75f, 0.8f, 3.2f), new Vector3(0.3f, 0.2f, 0.1f), new Color(255, 250, 220));
        l2.GetComponent<ShapeRenderer>()!.Unlit = true;
        foreach (float x in new[] { -1f, 1f })
        {
            foreach (float z in new[] { -2.2f, 2.2f })
            {
                // A cylinder stands along Y, so the quarter turn about Z lays it along the axle.
                // Its radius of 0.4 equals the height of its centre, so it just touches the
                // ground.
                SceneObject wheel = Shape(limo, "Wheel", ShapeKind.Cylinder, new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.35f, 0.8f), new Color(25, 25, 25));
                wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            }
        }
        limo.AddComponent(new BlobShadow { Radius = 3.4f, Opacity = 0.5f });
        Label(limo, "LIMO", 2.6f);
    }

    /// <summary>
    /// The shadow's radius is 0.6 of the wider horizontal side, a fifth more than half of it: a
    /// cylinder 1.6 wide gets 0.96. Callers rely on both components being attached when they fetch
    /// them with "!".
    /// </summary>
    private static SceneObject Prop(SceneObject parent, ShapeKind kind, Vector3 position, Vector3 size, Color color)
    {
        SceneObject o = Shape(parent, kind.ToString(), kind, position, size, color);
        o.AddComponent(new BlobShadow { Radius = MathF.Max(size.X, size.Z) * 0.6f });
        return o;
    }

    /// <summary>
    /// Size goes to the renderer and not to the transform's scale, so children such as labels are
    /// not stretched by it.
    /// </summary>
    private static SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Vector3 position, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.AddComponent(new ShapeRenderer { Kind = kind, Size = size, Color = color });
        parent.AddChild(o);
        return o;
    }

    /// <summary>
    /// Height counts from the parent's origin: the side boxes have theirs at y = 1, so their labels
    /// are at 3.2, while the limousine's is at 2.6.
    /// </summary>
    private static void Label(SceneObject parent, string text, float height)
    {
        var o = new SceneObject(text + " Label");
        o.Transform.LocalPosition = new Vector3(0, height, 0);
        o.AddComponent(new WorldText { Text = text, Size = 0.6f, Color = Color.White });
        parent.AddChild(o);
    }

    /// <summary>
    /// Returns the canvas for Build to add to the scene. In the Place calls the first two numbers
    /// are the anchor, from 0, 0 at the top left to 1, 1 at the bottom right, then come offset and
    /// size; offsets from a right or bottom edge are negative to stay inside.
    /// </summary>
    private static SceneObject BuildInterface()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());

        SceneObject top = Widget(canvas, "TopPanel", new Panel { Color = new Color(16, 20, 36, 200), Border = new Color(255, 200, 80, 180) });
        top.GetComponent<Panel>()!.Place(0, 0, 20, 20, 420, 150);
        Add(top, new Text { Value = "Limo Strike", FontSize = 40, Bold = true, Color = new Color(255, 205, 70), Align = TextAlign.Left }).Place(0, 0, 20, 12, 380, 50);
        Add(top, new Text { Value = "Score 12,450   Time 01:23", FontSize = 24, Align = TextAlign.Left }).Place(0, 0, 20, 62, 380, 32);
        Add(top, new Image { Color = new Color(0, 0, 0, 110) }).Place(0, 0, 20, 110, 380, 18);
        Image bar = Add(top, new Image { Color = new Color(60, 220, 90), Fill = ImageFill.Horizontal, FillAmount = 0.7f });
        bar.Place(0, 0, 20, 110, 380, 18);

        SceneObject brief = Widget(canvas, "Briefing", new Panel { Color = new Color(255, 255, 255, 225), CornerRadius = 18 });
        brief.GetComponent<Panel>()!.Place(1, 0, -20, 20, 360, 210);
        Add(brief, new Text { Value = "Mission 3", FontSize = 30, Bold = true, Color = new Color(30, 30, 40), Align = TextAlign.Left }).Place(0, 0, 18, 10, 320, 44);
        Add(brief, new Text
        {
            Value = "Drive the limousine to the hotel before the clock runs out. Watch for the black vans: they ram.",
            FontSize = 20,
            Wrap = true,
            Color = new Color(50, 50, 60),
            Align = TextAlign.Left,
        }).Place(0, 0, 18, 56, 324, 130);

        SceneObject list = Widget(canvas, "List", new Panel { Color = new Color(16, 20, 36, 170), CornerRadius = 10 });
        list.GetComponent<Panel>()!.Place(0, 0, 20, 190, 220, 170);
        // Content 420 high in a panel of 170 leaves something to scroll, and the -20 below starts
        // it already scrolled a little.
        var content = new ScrollContent { ContentSize = new Vector2(220, 420) };
        SceneObject contentObject = Widget(list, "Content", content);
        content.Place(0, 0, 0, -20, 220, 420);
        for (int i = 0; i < 8; i++)
        {
            Add(contentObject, new Button { Label = $"Level {i + 1}", FontSize = 20, Color = new Color(70, 90, 140), CornerRadius = 8 }).Place(0.5f, 0, 0, 10 + i * 50, 190, 40);
        }

        Texture2D star = Star();
        Add(canvas, new Button { Icon = new Sprite(star), Color = new Color(200, 60, 70) }).Place(0.5f, 1, 330, -30, 74, 74);
        Add(canvas, new Button { Label = "Stars", Icon = new Sprite(star), FontSize = 22, Color = new Color(40, 150, 90) }).Place(0.5f, 1, 480, -40, 170, 54);
        Add(canvas, new Image { Sprite = new Sprite(Checker(4, Color.White, new Color(40, 40, 40))), PreserveAspect = true, Color = new Color(255, 255, 255, 230) }).Place(0.5f, 0, 0, 20, 140, 60);
        Add(canvas, new Image { Sprite = new Sprite(star), Fill = ImageFill.Horizontal, FillAmount = 0.6f }).Place(0.5f, 0, 120, 20, 60, 60);

        Add(canvas, new Button { Label = "PLAY", FontSize = 34 }).Place(0.5f, 1, -130, -30, 240, 74);
        Add(canvas, new Button { Label = "LOCKED", FontSize = 28, Interactable = false }).Place(0.5f, 1, 130, -30, 220, 74);
        Add(canvas, new Button { Label = "Pause", FontSize = 22, Color = new Color(60, 130, 220), CornerRadius = 10 }).Place(1, 1, -30, -150, 150, 54);
        Add(canvas, new Scrollbar { Value = 0.3f }).Place(1, 1, -30, -100, 150, 16);
        Add(canvas, new OnScreenJoystick { JoystickName = "Move", Knob = new Vector2(0.5f, 0.4f) }).Place(0, 1, 40, -30, 200, 200);
        return canvas;
    }

    private static Texture2D Checker(int cells, Color a, Color b)
    {
        const int size = 64;
        byte[] px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Multiplying before dividing gives the cell in whole numbers. With 8 cells, pixel
                // (20, 9) is in cell 160 / 64 = 2 across and 72 / 64 = 1 down; the sum 3 is odd,
                // so it gets b.
                Color c = ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b;
                int i = (y * size + x) * 4;
                px[i] = c.R;
                px[i + 1] = c.G;
                px[i + 2] = c.B;
                px[i + 3] = c.A;
            }
        }
        return new Texture2D(size, size, px, "checker");
    }

    /// <summary>A five-pointed gold star on a clear background.</summary>
    private static Texture2D Star()
    {
        const int size = 64;
        byte[] px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Takes the pixel's middle and maps it to -1..1, so the picture is symmetric:
                // column 0 gives -0.984 and column 63 gives 0.984.
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                // This order of arguments puts angle 0 toward row 0 and not along +X, so one point
                // of the star faces that way.
                float angle = MathF.Atan2(dx, -dy);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Radius of the star's outline at this angle: between 0.42 and 0.95.
                float t = MathF.Abs(((angle / (2f * MathF.PI) * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
                // t is 1 at the five points (0, 72 degrees and so on) and 0 halfway between; the +
                // 1 and second % 1 above keep that true for negative angles. Squaring draws the
                // sides inward: t = 0.5 gives about 0.55, not 0.69.
                float edge = 0.42f + 0.53f * t * t;
                // A pixel is 2 / 64 wide here, so this is the distance inside the outline in
                // pixels: clear on it, half opaque half a pixel in, solid from one pixel in. That
                // softens the edge.
                float a = Math.Clamp((edge - r) * size / 2f, 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = 255;
                px[i + 1] = 205;
                px[i + 2] = 60;
                px[i + 3] = (byte)(a * 255f);
            }
        }
        return new Texture2D(size, size, px, "star");
    }

    /// <summary>
    /// Returns the object, for callers that put children under it; Add returns the widget, for
    /// callers that place it.
    /// </summary>
    private static SceneObject Widget(SceneObject parent, string name, Widget widget)
    {
        var o = new SceneObject(name);
        o.AddComponent(widget);
        parent.AddChild(o);
        return o;
    }

    private static T Add<T>(SceneObject parent, T widget) where T : Widget
    {
        Widget(parent, typeof(T).Name, widget);
        return widget;
    }
}

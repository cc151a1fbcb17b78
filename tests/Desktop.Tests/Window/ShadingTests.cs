/*
 * Draws the same content by a longer and a shorter way in a real raylib window and checks that the
 * pixels agree. InWindow takes the shared gate, opens a display, game and window, and runs the
 * test body while the GL context lives, so everything a body loads must be freed inside it. The
 * box and shadow tests draw through Picture, into a small off-screen target. The text and edge
 * filter tests draw whole screen frames and read them back before the frame ends. Most assertions
 * come with a count of drawn pixels, so that two empty pictures cannot pass as equal.
 */
using System.Numerics;
using LimoStrike.Desktop.Tests.Fixtures;
using LimoStrike.Desktop.Window;
using LimoStrike.Engine;
using Raylib_cs;
using Color = LimoStrike.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace LimoStrike.Desktop.Tests.Window;

/// <summary>
/// The cheaper ways high quality shades a software rasterizer's pixels, drawn in a real window against the
/// ways they stand in for: the picture must be the one the longer way gives.
/// </summary>
[Trait("Category", "Slow")]
public sealed unsafe class ShadingTests
{
    private const int Size = 256;
    private static readonly Vector3 Eye = new(6f, 5f, 7f);
    private static readonly Vector3 SunDir = Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f));

    /// <summary>The game on a window of its own (the caller holds the gate), for raw drawing with the GL it opened.</summary>
    private static void InWindow(Action draw)
    {
        using Lock.Scope held = InProcessGame.Gate.EnterScope();
        // The gate is already held here, taken by the line above. Disposal runs backwards: window
        // and runtime in the finally block, then the folder, then the display, and the gate last,
        // so no other holder of it starts while this window still exists.
        using var display = VirtualDisplay.Start();
        using var folder = new TempFolder();
        Runtime runtime = SceneResourcesTests.WindowedGame(folder, new EngineLog());
        var window = new WindowHost(runtime);
        try
        {
            draw();
        }
        finally
        {
            window.Dispose();
            runtime.Dispose();
        }
    }

    /// <summary>One picture drawn off screen with a camera looking at the middle of the world, as RGB rows.</summary>
    private static byte[] Picture(Action draw)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(Size, Size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RlColor.White);
        Raylib.BeginMode3D(new Camera3D(Eye, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        // A mirrored model reverses its triangles' winding, so with culling on its near faces
        // would be dropped and its inside shown. The setting is global GL state, hence the
        // matching enable once the picture is read.
        Rlgl.DisableBackfaceCulling();
        draw();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // OpenGL keeps a render texture bottom row first and the rows are not flipped here. That
        // does not matter as long as a picture is only compared with another one from this method.
        RlColor[] colors = Colors(Raylib.LoadImageFromTexture(target.Texture));
        Raylib.UnloadRenderTexture(target);
        Rlgl.EnableBackfaceCulling();
        // Alpha is dropped: pixel p has its red, green and blue at 3p, 3p + 1 and 3p + 2, which is
        // why the loops over these arrays step by three.
        return colors.SelectMany(c => new[] { c.R, c.G, c.B }).ToArray();
    }

    /// <summary>The pixels of a read-back picture, which is freed.</summary>
    private static RlColor[] Colors(Raylib_cs.Image image)
    {
        // Raylib allocates this array in native memory. It is copied into a managed one before
        // being released, and the image goes with it, so the caller must not touch the image
        // afterwards.
        RlColor* colors = Raylib.LoadImageColors(image);
        var pixels = new RlColor[image.Width * image.Height];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = colors[i];
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return pixels;
    }

    /// <summary>An instance as the renderer packs it: its colour and surface pattern in the projective row.</summary>
    private static Matrix4x4 Instance(Matrix4x4 model, Color color, SurfacePattern pattern)
    {
        // System.Numerics keeps the translation in the fourth row. Transposing moves it to the
        // fourth column, as raylib expects, and leaves M41 to M44 holding a constant 0, 0, 0, 1
        // that an affine model does not need, so the row is free to carry other data.
        Matrix4x4 m = Matrix4x4.Transpose(model);
        m.M41 = color.R / 255f;
        m.M42 = color.G / 255f;
        // Blue takes 0 to 1 and the pattern is added in steps of 4, so the two can be told apart
        // again: blue 50 with a pattern value of 1 gives 0.196 + 4 = 4.196.
        m.M43 = color.B / 255f + 4f * (int)pattern;
        // Three values below 256 packed into one number, 15527138. That is under 2^24, so a float
        // holds it exactly.
        m.M44 = 236f * 65536f + 236f * 256f + 226f;
        return m;
    }

    /// <summary>
    /// Compiles the shape shader for one family, lit by face or by pixel as faceted says, gives it
    /// the same light, fog and eye each time, and returns the picture of the instances. Two calls
    /// that differ only in faceted can therefore be compared byte for byte.
    /// </summary>
    private static byte[] Boxes(int family, bool faceted, Matrix4x4[] instances, Mesh cube)
    {
        (string vertex, string fragment) = Shaders.Shape(instanced: true, low: false, family, faceted);
        Shader shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Assert.True(Raylib.IsShaderValid(shader), $"family {family}, faceted {faceted}: the shader did not compile");
        // DrawMeshInstanced feeds the instance matrices to the attribute found in this slot, so it
        // must hold the attribute's location and not that of a uniform.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        void Set(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        Set("sunDir", SunDir);
        Set("sunColor", new Vector3(0.92f, 0.88f, 0.80f));
        Set("ambient", new Vector3(0.35f, 0.38f, 0.45f));
        Set("camPos", Eye);
        Set("fogColor", new Vector3(0.6f, 0.65f, 0.7f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector2(8f, 40f), ShaderUniformDataType.Vec2);
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        try
        {
            return Picture(() => Raylib.DrawMeshInstanced(cube, material, instances, instances.Length));
        }
        finally
        {
            Raylib.UnloadShader(shader);
            // Only the maps array is freed. UnloadMaterial would also unload the shader, which the
            // line above has already done.
            Raylib.MemFree(material.Maps);
        }
    }

    [XvfbFact]
    public void Boxes_lit_once_a_face_look_as_boxes_lit_at_every_pixel()
    {
        InWindow(() =>
        {
            Mesh cube = Raylib.GenMeshCube(1f, 1f, 1f);
            try
            {
                // Turned, stretched unevenly, mirrored, and a long flat slab whose top the camera sees at a slant.
                Matrix4x4 turned = Matrix4x4.CreateScale(2f, 1f, 3f) * Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(-1.5f, 0.5f, 0f);
                // The negative scale gives a determinant of -3, so this box checks that the light
                // still falls on the right side when the winding is reversed.
                Matrix4x4 mirrored = Matrix4x4.CreateScale(-1.5f, 2f, 1f) * Matrix4x4.CreateRotationY(-0.8f) * Matrix4x4.CreateTranslation(2f, 1f, -1f);
                Matrix4x4 slab = Matrix4x4.CreateScale(6f, 0.04f, 14f) * Matrix4x4.CreateRotationY(0.2f);
                foreach ((int family, SurfacePattern pattern) in new[] { (0, SurfacePattern.None), (2, SurfacePattern.Road) })
                {
                    Matrix4x4[] instances =
                    {
                        Instance(turned, new Color(200, 60, 50), pattern),
                        Instance(mirrored, new Color(60, 120, 210), pattern),
                        Instance(slab, new Color(70, 70, 76), pattern),
                    };
                    byte[] perPixel = Boxes(family, faceted: false, instances, cube);
                    byte[] perFace = Boxes(family, faceted: true, instances, cube);

                    int drawn = 0, worst = 0;
                    var shades = new HashSet<int>();
                    for (int i = 0; i < perPixel.Length; i += 3)
                    {
                        if (perPixel[i] != 255 || perPixel[i + 1] != 255 || perPixel[i + 2] != 255)
                        {
                            drawn++;
                            // Each channel is cut to 16 levels and the three are packed into one
                            // key, so tiny differences do not count as new shades: (200, 60, 50)
                            // becomes 12, 3, 3 and the key 3123.
                            shades.Add(perPixel[i] / 16 * 256 + perPixel[i + 1] / 16 * 16 + perPixel[i + 2] / 16);
                        }
                        for (int c = 0; c < 3; c++)
                        {
                            // Background pixels are compared too, so a box that covers different
                            // pixels in the two pictures fails as surely as one lit differently.
                            worst = Math.Max(worst, Math.Abs(perPixel[i + c] - perFace[i + c]));
                        }
                    }
                    Assert.True(drawn > Size * Size / 8, $"family {family}: only {drawn} pixels drawn");
                    Assert.True(shades.Count >= 6, $"family {family}: {shades.Count} shades, so the faces were not lit apart");
                    Assert.True(worst <= 3, $"family {family}: a pixel differs by {worst} levels between light worked out a face and a pixel");
                }
            }
            finally
            {
                Raylib.UnloadMesh(cube);
            }
        });
    }

    [XvfbFact]
    public void A_closed_shape_flattened_and_drawn_one_winding_covers_its_whole_shadow()
    {
        InWindow(() =>
        {
            using var particles = new ParticleRenderer();
            particles.SetFog(Eye, Vector3.One, new Vector2(1000f, 2000f));
            Mesh[] meshes =
            {
                Raylib.GenMeshCube(1f, 1f, 1f),
                RoundMeshes.Upload(RoundMeshes.Cylinder(16)),
                RoundMeshes.Upload(RoundMeshes.Sphere(8, 12)),
                RoundMeshes.Upload(RoundMeshes.Cone(16)),
            };
            try
            {
                // Onto the ground along a sun from the side and above, as the shadows are laid.
                float a = SunDir.X / SunDir.Y, b = SunDir.Z / SunDir.Y, h = 0.03f;
                // For a row vector this gives x - a(y - h), h, z - b(y - h): each point slides
                // along the sun's direction to height h. Here a is 0.375 and b is -0.625, so (0,
                // 1.03, 0) lands at (-0.375, 0.03, 0.625).
                var onto = new Matrix4x4(1f, 0f, 0f, 0f, -a, 0f, -b, 0f, 0f, 0f, 1f, 0f, a * h, h, b * h, 1f);
                Matrix4x4 Flat(Matrix4x4 model)
                {
                    Matrix4x4 m = Matrix4x4.Transpose(model * onto);
                    // The bottom row stays a plain 0, 0, 0, 1, with no colour or pattern packed in
                    // as Instance does.
                    m.M41 = 0f;
                    m.M42 = 0f;
                    m.M43 = 0f;
                    m.M44 = 1f;
                    return m;
                }
                Matrix4x4[] parts =
                {
                    Flat(Matrix4x4.CreateScale(1.2f, 0.8f, 2f) * Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateTranslation(-1f, 1.2f, 0.5f)),
                    Flat(Matrix4x4.CreateScale(-0.9f, 1.4f, 0.7f) * Matrix4x4.CreateRotationY(0.9f) * Matrix4x4.CreateTranslation(1.2f, 0.9f, -0.8f)),
                };
                foreach (Mesh mesh in meshes)
                {
                    byte[] both = Picture(() => particles.DrawFlat(mesh, parts, parts.Length, closed: false));
                    // A ray through a closed shape enters by one face and leaves by another of
                    // opposite winding, so once flattened either winding alone should cover the
                    // whole shadow. The picture with both windings is the reference.
                    byte[] one = Picture(() => particles.DrawFlat(mesh, parts, parts.Length, closed: true));
                    int shadow = 0, missing = 0;
                    for (int i = 0; i < both.Length; i += 3)
                    {
                        bool dark = both[i] < 128;
                        shadow += dark ? 1 : 0;
                        // Counts only pixels dark in the reference and light here. The limit below
                        // is an integer division: a shadow of 2600 pixels may lose 5, one under
                        // 500 may lose none.
                        missing += dark && one[i] >= 128 ? 1 : 0;
                    }
                    Assert.True(shadow > 300, $"mesh of {mesh.VertexCount} vertices: its shadow is {shadow} pixels");
                    Assert.True(missing <= shadow / 500, $"mesh of {mesh.VertexCount} vertices: {missing} of the shadow's {shadow} pixels are missing when one winding is drawn");
                }
            }
            finally
            {
                foreach (Mesh mesh in meshes)
                {
                    Raylib.UnloadMesh(mesh);
                }
            }
        });
    }

    [XvfbFact]
    public void An_outlined_text_put_up_from_its_kept_picture_is_the_one_its_layers_draw()
    {
        InWindow(() =>
        {
            using var text = new TextRenderer(new EngineLog());
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            var rect = new UiRect(40.3f, 30.6f, width - 80f, 90f);
            var yellow = new RlColor(250, 200, 40, 255);
            var rim = new RlColor(10, 10, 20, 235);
            // Over a gradient, so a wrong blend of the see-through rim shows.
            RlColor[] Frame(bool clipped, string value)
            {
                Raylib.BeginDrawing();
                Raylib.DrawRectangleGradientH(0, 0, width, height, new RlColor(30, 90, 160, 255), new RlColor(220, 120, 60, 255));
                if (clipped)
                {
                    // Inside a clipped area the layers are drawn one by one, as they always were.
                    Raylib.BeginScissorMode(0, 0, width, height);
                }
                text.DrawOutlined(value, rect, 48.5f, true, TextAlign.Center, false, yellow, rim, InterfaceRenderer.OutlineThickness(48.5f));
                if (clipped)
                {
                    Raylib.EndScissorMode();
                }
                // Raylib batches its drawing, so the batch is flushed before the screen is read,
                // and the read comes before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                text.EndFrame();
                return Colors(shot);
            }

            RlColor[] layers = Frame(clipped: true, "DESTINATION 1/6");
            // The counter proves which way was taken: no kept outline after the clipped frame, one
            // after the unclipped frame. Without these checks the comparison could set a path
            // against itself.
            Assert.Equal(0, text.KeptOutlines);
            RlColor[] kept = Frame(clipped: false, "DESTINATION 1/6");
            Assert.Equal(1, text.KeptOutlines);
            RlColor[] again = Frame(clipped: false, "DESTINATION 1/6");
            int worst = 0, rimPixels = 0;
            for (int i = 0; i < layers.Length; i++)
            {
                RlColor a = layers[i], b = kept[i];
                worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
                // Picks out the rim by its darkness. Even over the gradient's reddest end, rim red
                // at alpha 235 comes to about 26, while the gradient's green never falls below 90,
                // so bare background is not counted.
                rimPixels += a.R < 40 && a.G < 40 && a.B < 50 ? 1 : 0;
                Assert.Equal(b, again[i]);
            }
            Assert.True(rimPixels > 500, $"only {rimPixels} pixels of rim were drawn");
            Assert.True(worst <= 3, $"a pixel differs by {worst} levels between the kept picture and the layers");

            // A counter changing every frame takes the storage the last frame's text gave up: no picture made.
            int made = text.OutlinePicturesMade;
            for (int i = 2; i < 30; i++)
            {
                Frame(clipped: false, $"DESTINATION {i % 10}/6");
            }
            Assert.True(text.OutlinePicturesMade - made <= 1, $"{text.OutlinePicturesMade - made} pictures made for 28 frames of a changing counter");
            // The first frame of a scene frees what the scene before left.
            Frame(clipped: true, "DESTINATION 1/6");
            text.EndFrame(firstFrameOfScene: true);
            Assert.Equal(0, text.KeptOutlines);
        });
    }

    [XvfbFact]
    public void The_edge_filter_softens_a_slanted_edge_and_keeps_flat_pixels_to_the_borders()
    {
        InWindow(() =>
        {
            using PostAntialias post = PostAntialias.TryMake() ?? throw new InvalidOperationException("no off-screen picture with a stencil here");
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            byte[] Filtered(Action draw)
            {
                Raylib.BeginDrawing();
                post.Begin(width, height);
                Raylib.ClearBackground(RlColor.White);
                draw();
                // Flushes the drawing into the filter's picture before End puts it up. The flush
                // after End does the same for the screen before it is read.
                Rlgl.DrawRenderBatchActive();
                post.End();
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                // Only black and white are drawn, so one channel tells the whole story.
                return Colors(shot).Select(c => c.G).ToArray();
            }

            byte[] white = Filtered(() => { });
            int darkened = white.Count(g => g < 250);
            Assert.True(darkened == 0, $"{darkened} pixels of a white picture came out darker (the outermost rows and columns read outside it?)");

            // A dark wedge under a shallow edge: steps of ten pixels that the filter should smooth.
            var left = new Vector2(100f, height * 0.5f);
            var right = new Vector2(width - 100f, height * 0.5f - 60f);
            // Raylib wants a triangle's corners counter-clockwise on the screen: left tip, bottom
            // right, top right.
            byte[] wedge = Filtered(() => Raylib.DrawTriangle(left, new Vector2(width - 100f, height - 50f), right, RlColor.Black));
            int between = 0, changedAway = 0;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    byte g = wedge[y * width + x];
                    bool grey = g is > 20 and < 235;
                    // Height of the wedge's upper edge at column x, by linear interpolation:
                    // halfway across it is 30 pixels above the left tip.
                    float edgeY = left.Y + (right.Y - left.Y) * (x - left.X) / (right.X - left.X);
                    bool nearEdge = x > left.X + 4 && x < right.X - 4 && MathF.Abs(y - edgeY) < 3f;
                    between += grey && nearEdge ? 1 : 0;
                    // Off both slanted edges, on the light side and the dark one: flat, so kept as drawn.
                    float lowerY = left.Y + (height - 50f - left.Y) * (x - left.X) / (right.X - left.X);
                    // Keeps 8 columns from the tip and the upright right side, and 6 rows from
                    // both slanted edges, so any grey found here would be the filter altering flat
                    // colour.
                    bool away = x > left.X + 8 && x < right.X - 8 && (y < edgeY - 6f || (y > edgeY + 6f && y < lowerY - 6f));
                    changedAway += grey && away ? 1 : 0;
                }
            }
            // Unsmoothed, none is: the wedge is drawn without antialiasing. A few pixels round each of its 60 steps.
            int steps = (int)(left.Y - right.Y);
            Assert.True(between > 3 * steps, $"only {between} pixels along the slanted edge's {steps} steps are between dark and light");
            Assert.Equal(0, changedAway);
        });
    }
}

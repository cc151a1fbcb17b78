using System.Numerics;

namespace LimoStrike.Engine;

public enum ShapeKind { Box, Cylinder, Sphere, Cone, Plane, Capsule }

/// <summary>
/// Detail the renderer paints onto a shape's faces as it draws them, measured in metres on the shape, so
/// it costs no picture and no extra shapes. The shape's colour is the base; some use a second colour.
/// </summary>
public enum SurfacePattern
{
    None,

    /// <summary>Walls with a grid of windows (glass in <see cref="ShapeRenderer.PatternColor"/>), darker at the foot.</summary>
    Facade,

    /// <summary>A facade at night: most windows glow in <see cref="ShapeRenderer.PatternColor"/>, some stay dark.</summary>
    LitFacade,

    /// <summary>Worn road surface: patches, grit and darker wheel tracks.</summary>
    Asphalt,

    /// <summary>Paving slabs with a light kerb stone along the long edges.</summary>
    Paving,

    /// <summary>Mottled grass.</summary>
    Grass,

    /// <summary>Moving ripples and glints.</summary>
    Water,

    /// <summary>
    /// A road: worn asphalt with its markings painted on, in <see cref="ShapeRenderer.PatternColor"/>: a
    /// dashed line down the middle and a solid line 0.4 m in from each edge, along the long side.
    /// </summary>
    Road,
}

/// <summary>
/// Draws one primitive at its object's transform: the unit shape (1 x 1 x 1, centred) scaled by
/// <see cref="Size"/> and moved by <see cref="Offset"/>. Models are trees of objects each with a shape.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Kind { get; set; } = ShapeKind.Box;

    public Color Color { get; set; } = Color.White;

    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Offset { get; set; }

    /// <summary>Glows: drawn without shading (lights, flames, screens).</summary>
    public bool Unlit { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>Drawn from both sides: for shapes the camera can see from inside (a tunnel, a room).</summary>
    public bool TwoSided { get; set; }

    /// <summary>Optional picture on the shape's faces.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Detail painted on the faces (windows, paving, ripples); see <see cref="SurfacePattern"/>.</summary>
    public SurfacePattern Pattern { get; set; }

    /// <summary>The pattern's second colour: a facade's glass.</summary>
    public Color PatternColor { get; set; } = new(52, 72, 96);
}

/// <summary>A dark blob on the ground under an object, cheaper than real shadows.</summary>
public sealed class BlobShadow : Component
{
    public float Radius { get; set; } = 1f;

    public float Opacity { get; set; } = 0.45f;
}

/// <summary>The viewpoint the renderer draws from: the enabled camera with the highest depth.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 800f;

    public int Depth { get; set; }

    public static Camera? Current(Runtime runtime)
    {
        Camera? best = null;
        foreach (SceneObject o in runtime.Scenes.AllObjects())
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            if (o.GetComponent<Camera>() is Camera c && c.Enabled && (best == null || c.Depth > best.Depth))
            {
                best = c;
            }
        }
        return best;
    }
}

/// <summary>Sky, fog and sun of a scene; the renderer uses the first one it finds, or its defaults.</summary>
public sealed class SceneLighting : Component
{
    public Color SkyTop { get; set; } = new(70, 130, 210);

    public Color SkyHorizon { get; set; } = new(190, 215, 240);

    public Color Ambient { get; set; } = new(110, 110, 125);

    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public Color FogColor { get; set; } = new(190, 215, 240);

    /// <summary>Fog starts at this distance from the camera and is full at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 260f;
}

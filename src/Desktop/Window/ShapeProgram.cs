using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// The shape shaders of one picture quality: a plain one for shapes drawn one by one (textured,
/// see-through) and instanced ones for the batches, one per family of surface pattern, with the uniform
/// locations the renderer sets. A software rasterizer runs every instruction of a shader for every pixel,
/// so a batch of plain shapes or of facades does not pay for the road's, paving's, grass's and water's
/// painting (in level25 that took low quality's processor time down by about an eighth, high's by 3 %).
/// At high quality each family has a second, faceted shader for boxes and planes, which light each face
/// once instead of each pixel (low quality lights corners anyway, so there the two are one).
/// </summary>
internal sealed unsafe class ShapeProgram : IDisposable
{
    /// <summary>
    /// Positions shared by Names and both location arrays. A new uniform needs its index, its name
    /// at that same position, and a higher Count, which sizes the arrays and bounds the lookup
    /// loop.
    /// </summary>
    private const int SunDir = 0, SunColor = 1, Ambient = 2, CamPos = 3, FogColor = 4, FogRange = 5, Time = 6, Count = 7;

    private static readonly string[] Names = { "sunDir", "sunColor", "ambient", "camPos", "fogColor", "fogRange", "time" };

    /// <summary>Unpainted shapes, facades, road, paving, grass, water.</summary>
    public const int Families = 6;

    private readonly int[] _plainLocs = new int[Count];
    private readonly int[][] _instancedLocs = new int[Families][];
    private readonly int[][] _facetedLocs = new int[Families][];
    private readonly int _locMode;
    private readonly int _locPattern;
    private readonly int _locPatternColor;
    /// <summary>
    /// Modes run from 0 to 2, so -1 matches none and forces the first upload.
    /// </summary>
    private float _mode = -1f;
    private float _pattern = -1f;
    private Vector3 _patternColor = new(-1f);

    public ShapeProgram(bool low)
    {
        (string vertex, string fragment) = Shaders.Shape(instanced: false, low);
        Plain = GpuResources.Add(Raylib.LoadShaderFromMemory(vertex, fragment));
        for (int f = 0; f < Families; f++)
        {
            (Instanced[f], _instancedLocs[f]) = LoadInstanced(low, f, faceted: false);
            (Faceted[f], _facetedLocs[f]) = low ? (Instanced[f], _instancedLocs[f]) : LoadInstanced(low, f, faceted: true);
        }
        for (int i = 0; i < Count; i++)
        {
            _plainLocs[i] = Raylib.GetShaderLocation(Plain, Names[i]);
        }
        _locMode = Raylib.GetShaderLocation(Plain, "mode");
        _locPattern = Raylib.GetShaderLocation(Plain, "pattern");
        _locPatternColor = Raylib.GetShaderLocation(Plain, "patternColor");
    }

    public Shader Plain { get; }

    /// <summary>The batches' shaders, by <see cref="FamilyOf"/>.</summary>
    public Shader[] Instanced { get; } = new Shader[Families];

    /// <summary>The batches' shaders for boxes and planes, by <see cref="FamilyOf"/>.</summary>
    public Shader[] Faceted { get; } = new Shader[Families];

    private static (Shader Shader, int[] Locs) LoadInstanced(bool low, int family, bool faceted)
    {
        (string vertex, string fragment) = Shaders.Shape(instanced: true, low, family, faceted);
        Shader shader = GpuResources.Add(Raylib.LoadShaderFromMemory(vertex, fragment));
        // raylib feeds per-instance matrices through the model-matrix location.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        int[] locs = new int[Count];
        for (int i = 0; i < Count; i++)
        {
            locs[i] = Raylib.GetShaderLocation(shader, Names[i]);
        }
        return (shader, locs);
    }

    public static int FamilyOf(SurfacePattern pattern) => pattern switch
    {
        SurfacePattern.None => 0,
        SurfacePattern.Facade or SurfacePattern.LitFacade => 1,
        SurfacePattern.Asphalt or SurfacePattern.Road => 2,
        SurfacePattern.Paving => 3,
        SurfacePattern.Grass => 4,
        SurfacePattern.Water => 5,
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "a surface pattern without a shader family"),
    };

    public void SetFrame(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 camPos, Vector3 fogColor, Vector2 fogRange, float time)
    {
        Set(Plain, _plainLocs, sunDir, sunColor, ambient, camPos, fogColor, fogRange);
        Raylib.SetShaderValue(Plain, _plainLocs[Time], time, ShaderUniformDataType.Float);
        for (int f = 0; f < Families; f++)
        {
            Set(Instanced[f], _instancedLocs[f], sunDir, sunColor, ambient, camPos, fogColor, fogRange);
            Raylib.SetShaderValue(Instanced[f], _instancedLocs[f][Time], time, ShaderUniformDataType.Float);
            if (Faceted[f].Id != Instanced[f].Id)
            {
                Set(Faceted[f], _facetedLocs[f], sunDir, sunColor, ambient, camPos, fogColor, fogRange);
                Raylib.SetShaderValue(Faceted[f], _facetedLocs[f][Time], time, ShaderUniformDataType.Float);
            }
        }
        _mode = -1f;
        _pattern = -1f;
        _patternColor = new Vector3(-1f);
    }

    /// <summary>The surface pattern and its colour for the next shape drawn one by one.</summary>
    public void SetPattern(float pattern, Vector3 color)
    {
        if (pattern != _pattern)
        {
            _pattern = pattern;
            Raylib.SetShaderValue(Plain, _locPattern, pattern, ShaderUniformDataType.Float);
        }
        // Pattern 0 never reads the colour, so the cache keeps the last one sent: red with pattern
        // 1, blue with 0, then red with 1 uploads red once.
        if (pattern > 0f && color != _patternColor)
        {
            _patternColor = color;
            Raylib.SetShaderValue(Plain, _locPatternColor, color, ShaderUniformDataType.Vec3);
        }
    }

    private static void Set(Shader s, int[] locs, Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 camPos, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(s, locs[SunDir], sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs[SunColor], sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs[Ambient], ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs[CamPos], camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs[FogColor], fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs[FogRange], fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>0 lit, 1 unlit, 2 shadow (alpha from the texture) for the plain shader.</summary>
    public void SetMode(float mode)
    {
        if (mode != _mode)
        {
            _mode = mode;
            Raylib.SetShaderValue(Plain, _locMode, mode, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        GpuResources.Unload(Plain);
        for (int f = 0; f < Families; f++)
        {
            if (Faceted[f].Id != Instanced[f].Id)
            {
                GpuResources.Unload(Faceted[f]);
            }
            GpuResources.Unload(Instanced[f]);
        }
    }
}

using System.Numerics;
using LimoStrike.Desktop.Window;

namespace LimoStrike.Desktop.Tests.Window;

/// <summary>
/// The renderer culls by winding, so a triangle turned the wrong way is a hole in the shape; and the
/// shapes must fill the same unit space as the meshes they replace.
/// </summary>
public class RoundMeshesTests
{
    public static TheoryData<string, int> Shapes => new()
    {
        { "cylinder", 28 },
        { "cylinder", 10 },
        { "cone", 28 },
        { "cone", 10 },
        { "sphere", 28 },
        { "sphere", 12 },
    };

    private static RoundMeshes.Data Make(string kind, int slices) => kind switch
    {
        "cylinder" => RoundMeshes.Cylinder(slices),
        "cone" => RoundMeshes.Cone(slices),
        _ => RoundMeshes.Sphere(slices / 2 + 2, slices),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Round_mesh_faces_outward_with_unit_normals_when_built(string kind, int slices)
    {
        RoundMeshes.Data d = Make(kind, slices);
        Assert.NotEmpty(d.Indices);
        Assert.Equal(0, d.Indices.Length % 3);
        Assert.All(d.Indices, i => Assert.InRange(i, 0, d.Positions.Length - 1));
        Assert.All(d.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        double area = 0;
        for (int t = 0; t < d.Indices.Length; t += 3)
        {
            int a = d.Indices[t], b = d.Indices[t + 1], c = d.Indices[t + 2];
            Vector3 face = Vector3.Cross(d.Positions[b] - d.Positions[a], d.Positions[c] - d.Positions[a]);
            Assert.True(face.Length() > 1e-7f, $"triangle {t / 3} of the {kind} is degenerate");
            Assert.True(Vector3.Dot(face, d.Normals[a] + d.Normals[b] + d.Normals[c]) > 0f, $"triangle {t / 3} of the {kind} faces inward");
            area += face.Length() / 2;
        }
        // Close to the true surface: a mesh with a missing band or cap falls well short of it.
        double r = 0.5;
        double expected = kind switch
        {
            "cylinder" => 2 * Math.PI * r + 2 * Math.PI * r * r,
            "cone" => Math.PI * r * Math.Sqrt(r * r + 1) + Math.PI * r * r,
            _ => 4 * Math.PI * r * r,
        };
        Assert.InRange(area, expected * 0.9, expected * 1.001);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Round_mesh_fills_the_unit_space_of_the_shape_it_replaces(string kind, int slices)
    {
        RoundMeshes.Data d = Make(kind, slices);
        float minY = d.Positions.Min(p => p.Y), maxY = d.Positions.Max(p => p.Y);
        float radius = d.Positions.Max(p => MathF.Sqrt(p.X * p.X + p.Z * p.Z));
        Assert.Equal(0.5f, radius, 3);
        // Cylinders and cones stand on y = 0 and are one high; spheres are centred.
        Assert.Equal(kind == "sphere" ? -0.5f : 0f, minY, 3);
        Assert.Equal(kind == "sphere" ? 0.5f : 1f, maxY, 3);
    }
}

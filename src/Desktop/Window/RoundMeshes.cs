using System.Numerics;
using Raylib_cs;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Indexed cylinders and cones in raylib's unit layout (radius 0.5, standing on y = 0, one high), with
/// one band of side faces, and spheres (radius 0.5, centred). raylib's own are unindexed and its
/// cylinders and cones cut into eight bands: several times the vertices for the same outline, and a
/// software rasterizer shades every vertex of every instance.
/// </summary>
internal static class RoundMeshes
{
    /// <summary>Positions, normals, texture coordinates and triangle corners of one shape.</summary>
    internal readonly record struct Data(Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices);

    public static Data Cylinder(int slices)
    {
        var b = new Builder();
        // The side: a ring at the foot and one at the top, the seam doubled so it has its own coordinates.
        int side = b.Count;
        for (int i = 0; i <= slices; i++)
        {
            (float c, float s) = Around(i, slices);
            var n = new Vector3(c, 0f, s);
            b.Add(new Vector3(0.5f * c, 0f, 0.5f * s), n, new Vector2(i / (float)slices, 0f));
            b.Add(new Vector3(0.5f * c, 1f, 0.5f * s), n, new Vector2(i / (float)slices, 1f));
        }
        for (int i = 0; i < slices; i++)
        {
            int b0 = side + 2 * i, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            b.Triangle(b0, t0, b1);
            b.Triangle(b1, t0, t1);
        }
        Cap(b, slices, 1f, up: true);
        Cap(b, slices, 0f, up: false);
        return b.Build();
    }

    public static Data Cone(int slices)
    {
        var b = new Builder();
        // Each slice has its own tip, whose normal is the slice's middle, so the side shades smoothly.
        int side = b.Count;
        float k = 1f / MathF.Sqrt(1.25f);
        for (int i = 0; i <= slices; i++)
        {
            (float c, float s) = Around(i, slices);
            b.Add(new Vector3(0.5f * c, 0f, 0.5f * s), new Vector3(c, 0.5f, s) * k, new Vector2(i / (float)slices, 0f));
        }
        int tips = b.Count;
        for (int i = 0; i < slices; i++)
        {
            (float c, float s) = Around(i + 0.5f, slices);
            b.Add(new Vector3(0f, 1f, 0f), new Vector3(c, 0.5f, s) * k, new Vector2((i + 0.5f) / slices, 1f));
        }
        for (int i = 0; i < slices; i++)
        {
            b.Triangle(side + i, tips + i, side + i + 1);
        }
        Cap(b, slices, 0f, up: false);
        return b.Build();
    }

    public static Data Sphere(int rings, int slices)
    {
        var b = new Builder();
        for (int j = 0; j <= rings; j++)
        {
            float phi = j * MathF.PI / rings;
            for (int i = 0; i <= slices; i++)
            {
                (float c, float s) = Around(i, slices);
                var n = new Vector3(MathF.Sin(phi) * c, MathF.Cos(phi), MathF.Sin(phi) * s);
                b.Add(n * 0.5f, n, new Vector2(i / (float)slices, j / (float)rings));
            }
        }
        int row = slices + 1;
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = j * row + i, c = a + 1, d = a + row, e = d + 1;
                // The rows at the poles shrink to a point: one triangle there, not two.
                if (j > 0)
                {
                    b.Triangle(a, c, d);
                }
                if (j < rings - 1)
                {
                    b.Triangle(c, e, d);
                }
            }
        }
        return b.Build();
    }

    private static void Cap(Builder b, int slices, float y, bool up)
    {
        var n = new Vector3(0f, up ? 1f : -1f, 0f);
        int centre = b.Count;
        b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < slices; i++)
        {
            (float c, float s) = Around(i, slices);
            b.Add(new Vector3(0.5f * c, y, 0.5f * s), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (int i = 0; i < slices; i++)
        {
            int p0 = centre + 1 + i, p1 = centre + 1 + (i + 1) % slices;
            if (up)
            {
                b.Triangle(centre, p1, p0);
            }
            else
            {
                b.Triangle(centre, p0, p1);
            }
        }
    }

    private static (float Cos, float Sin) Around(float i, int slices)
    {
        float a = i * 2f * MathF.PI / slices;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Uploads the shape as a raylib mesh, its arrays in raylib's memory so UnloadMesh frees them.</summary>
    public static unsafe Mesh Upload(Data d)
    {
        var mesh = new Mesh(d.Positions.Length, d.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int i = 0; i < d.Positions.Length; i++)
        {
            mesh.Vertices[3 * i] = d.Positions[i].X;
            mesh.Vertices[3 * i + 1] = d.Positions[i].Y;
            mesh.Vertices[3 * i + 2] = d.Positions[i].Z;
            mesh.Normals[3 * i] = d.Normals[i].X;
            mesh.Normals[3 * i + 1] = d.Normals[i].Y;
            mesh.Normals[3 * i + 2] = d.Normals[i].Z;
            mesh.TexCoords[2 * i] = d.TexCoords[i].X;
            mesh.TexCoords[2 * i + 1] = d.TexCoords[i].Y;
        }
        for (int i = 0; i < d.Indices.Length; i++)
        {
            mesh.Indices[i] = d.Indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<ushort> _indices = new();

        public int Count => _positions.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uvs.Add(uv);
        }

        // Counter-clockwise seen from outside, as raylib's meshes are.
        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        public Data Build() => new(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());
    }
}

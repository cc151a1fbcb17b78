using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>How a <see cref="NavGrid"/> reads the level.</summary>
public sealed class NavGridSettings
{
    /// <summary>Edge length of a cell in metres.</summary>
    public float CellSize { get; init; } = 1f;

    /// <summary>Largest height difference between neighbouring cells an agent walks over.</summary>
    public float MaxClimb { get; init; } = 0.5f;

    /// <summary>Steepest walkable ground in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Obstacles reaching higher than this above the ground close the cells they stand on.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Agents keep this far from walls and ledges (cells closer are closed).</summary>
    public float AgentRadius { get; init; } = 0.5f;
}

/// <summary>
/// A walkable-ground grid over a level, read from its static colliders: each cell holds the height of the
/// topmost surface above it; a cell is open when that surface is flat enough, and two neighbours connect
/// when their heights differ by at most <see cref="NavGridSettings.MaxClimb"/>. Static obstacles therefore
/// close (or lift out of reach) the cells they cover.
/// <code>
/// runtime.Navigation.Grid = NavGrid.Build(runtime.Physics, new Bounds(new(-150, -10, -150), new(150, 20, 150)));
/// </code>
/// Without an explicit grid, the first path request builds one over all static colliders at 1 m cells.
/// </summary>
public sealed class NavGrid
{
    private readonly float[] _height;
    private readonly bool[] _open;

    private NavGrid(Vector3 origin, int width, int depth, NavGridSettings settings)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        Settings = settings;
        CellSize = settings.CellSize;
        _height = new float[width * depth];
        _open = new bool[width * depth];
    }

    /// <summary>Corner of cell (0, 0) at the lowest X and Z; Y is unused.</summary>
    public Vector3 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    public NavGridSettings Settings { get; }

    public int CellCount => _height.Length;

    /// <summary>Reads the static colliders inside <paramref name="area"/> into a grid.</summary>
    public static NavGrid Build(PhysicsWorld physics, Bounds area, NavGridSettings? settings = null)
    {
        settings ??= new NavGridSettings();
        float cell = MathF.Max(0.05f, settings.CellSize);
        int width = Math.Max(1, (int)MathF.Ceiling((area.Max.X - area.Min.X) / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling((area.Max.Z - area.Min.Z) / cell));
        var grid = new NavGrid(new Vector3(area.Min.X, 0, area.Min.Z), width, depth, settings);
        physics.Sync();
        float top = area.Max.Y + 1f;
        float reach = top - area.Min.Y + 1f;
        float minNormalY = MathF.Cos(settings.MaxSlope * MathUtil.Deg2Rad);
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                Vector3 from = new(grid.Origin.X + (x + 0.5f) * cell, top, grid.Origin.Z + (z + 0.5f) * cell);
                if (physics.RaycastUnsynced(from, -Vector3.UnitY, reach, true, out RaycastHit hit))
                {
                    grid._height[i] = hit.Point.Y;
                    grid._open[i] = hit.Normal.Y >= minNormalY;
                }
                else
                {
                    grid._height[i] = area.Min.Y;
                }
            }
        }
        // Thin obstacles (posts, trees) can slip between the cell-centre rays: close every cell their bounds cover.
        foreach (Bounds b in physics.StaticSolidBounds())
        {
            grid.CloseUnder(b);
        }
        grid.Erode((int)MathF.Ceiling(settings.AgentRadius / cell - 0.5f - 1e-4f));
        return grid;
    }

    private void CloseUnder(Bounds b)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - Origin.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - Origin.Z) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((b.Max.X - Origin.X - 1e-4f) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((b.Max.Z - Origin.Z - 1e-4f) / CellSize));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                float ground = _height[i];
                if (b.Max.Y > ground + Settings.MaxClimb && b.Min.Y < ground + Settings.AgentHeight)
                {
                    _open[i] = false;
                }
            }
        }
    }

    /// <summary>Closes cells within <paramref name="cells"/> of a closed cell or a ledge.</summary>
    private void Erode(int cells)
    {
        if (cells <= 0)
        {
            return;
        }
        var blocked = new bool[_open.Length];
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (!_open[i])
                {
                    blocked[i] = true;
                    continue;
                }
                for (int d = 0; d < 4 && !blocked[i]; d++)
                {
                    int nx = x + (d == 0 ? 1 : d == 1 ? -1 : 0);
                    int nz = z + (d == 2 ? 1 : d == 3 ? -1 : 0);
                    if (!InBounds(nx, nz) || !_open[nz * Width + nx] || MathF.Abs(_height[nz * Width + nx] - _height[i]) > Settings.MaxClimb)
                    {
                        blocked[i] = true;
                    }
                }
            }
        }
        var result = (bool[])_open.Clone();
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!blocked[z * Width + x])
                {
                    continue;
                }
                for (int dz = -cells; dz <= cells; dz++)
                {
                    for (int dx = -cells; dx <= cells; dx++)
                    {
                        if (InBounds(x + dx, z + dz) && dx * dx + dz * dz <= cells * cells)
                        {
                            result[(z + dz) * Width + x + dx] = false;
                        }
                    }
                }
            }
        }
        Array.Copy(result, _open, _open.Length);
    }

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public bool IsOpen(int cell) => cell >= 0 && cell < _open.Length && _open[cell];

    public bool IsOpen(int x, int z) => InBounds(x, z) && _open[z * Width + x];

    public float HeightAt(int cell) => _height[cell];

    /// <summary>Cell under a world point, or -1 outside the grid.</summary>
    public int CellAt(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((p.Z - Origin.Z) / CellSize);
        return InBounds(x, z) ? z * Width + x : -1;
    }

    /// <summary>Centre of a cell on its ground.</summary>
    public Vector3 CellCentre(int cell)
    {
        int x = cell % Width;
        int z = cell / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, _height[cell], Origin.Z + (z + 0.5f) * CellSize);
    }

    /// <summary>Ground height under a point (the cell's), or the point's own height outside the grid.</summary>
    public float GroundHeight(Vector3 p)
    {
        int c = CellAt(p);
        return c < 0 ? p.Y : _height[c];
    }

    /// <summary>Whether an agent may step from cell a to its neighbour b.</summary>
    internal bool Connects(int a, int b) => _open[b] && MathF.Abs(_height[a] - _height[b]) <= Settings.MaxClimb;

    /// <summary>Nearest open cell to <paramref name="cell"/> within <paramref name="maxRing"/> rings, or -1.</summary>
    public int NearestOpen(int cell, int maxRing = 16)
    {
        if (cell < 0)
        {
            return -1;
        }
        if (_open[cell])
        {
            return cell;
        }
        int cx = cell % Width;
        int cz = cell / Width;
        for (int r = 1; r <= maxRing; r++)
        {
            int best = -1;
            int bestD = int.MaxValue;
            for (int dz = -r; dz <= r; dz++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r || !IsOpen(cx + dx, cz + dz))
                    {
                        continue;
                    }
                    int d = dx * dx + dz * dz;
                    if (d < bestD)
                    {
                        bestD = d;
                        best = (cz + dz) * Width + cx + dx;
                    }
                }
            }
            if (best >= 0)
            {
                return best;
            }
        }
        return -1;
    }

    /// <summary>True when the straight walk between two cells stays on connected open cells.</summary>
    internal bool LineOfSight(int from, int to)
    {
        int x0 = from % Width;
        int z0 = from / Width;
        int x1 = to % Width;
        int z1 = to / Width;
        int dx = Math.Abs(x1 - x0);
        int dz = Math.Abs(z1 - z0);
        int sx = x0 < x1 ? 1 : -1;
        int sz = z0 < z1 ? 1 : -1;
        int err = dx - dz;
        int prev = from;
        int x = x0;
        int z = z0;
        // Supercover walk: every cell the segment touches, including both at a diagonal corner.
        while (x != x1 || z != z1)
        {
            int e2 = 2 * err;
            if (e2 > -dz && e2 < dx)
            {
                // Passing a corner: both side cells must be passable too.
                int a = z * Width + x + sx;
                int b = (z + sz) * Width + x;
                if (!Connects(prev, a) || !Connects(prev, b))
                {
                    return false;
                }
            }
            if (e2 > -dz)
            {
                err -= dz;
                x += sx;
            }
            if (e2 < dx)
            {
                err += dx;
                z += sz;
            }
            int cur = z * Width + x;
            if (!Connects(prev, cur))
            {
                return false;
            }
            prev = cur;
        }
        return true;
    }
}

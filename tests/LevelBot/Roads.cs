/*
 * Turns the crossings of a dump into a grid of road centre lines and finds walking routes over it.
 * Snap projects a point onto the nearest line, and OnRoad measures against that projection. Way
 * joins the snapped start and goal to the grid's crossings, links neighbours along each line,
 * leaves out flooded stretches and hands the rest to Shortest. In these Vector2 values Y holds the
 * world's z. The grid and the water are copied once at construction, so a change in the flooding
 * needs a new instance.
 */
using System.Numerics;

namespace LimoStrike.LevelBot;

/// <summary>
/// The street grid as the dump shows it: the crossings give the centre lines of the roads running along x and
/// along z. A way between two points follows the centre lines from crossing to crossing, shortest first,
/// around stretches that water has flooded.
/// </summary>
public sealed class Roads
{
    /// <summary>Half the width of a road with its pavements: what counts as being on it.</summary>
    public const float HalfWidth = 8f;

    /// <summary>
    /// Both arrays are distinct and ascending. Way numbers its nodes by position in them, and Snap
    /// takes the first and last entries as the ends of the roads.
    /// </summary>
    private readonly float[] _xs;
    private readonly float[] _zs;
    private readonly List<(Vector2 Centre, float Radius)> _blocked;

    public Roads(IEnumerable<Vector2> crossings, IEnumerable<(Vector2 Centre, float Radius)> blocked)
    {
        List<Vector2> list = crossings.ToList();
        // Distinct compares floats exactly, so crossings of one road must share the very same
        // coordinate or they become separate lines.
        _xs = list.Select(c => c.X).Distinct().OrderBy(v => v).ToArray();
        _zs = list.Select(c => c.Y).Distinct().OrderBy(v => v).ToArray();
        _blocked = blocked.ToList();
    }

    public bool Empty => _xs.Length < 2 || _zs.Length < 2;

    /// <summary>The nearest point on a centre line, and which line: (true, index) for a road along z at x = xs[index].</summary>
    public (Vector2 Point, bool AlongZ, int Line) Snap(Vector2 p)
    {
        float bestD = float.MaxValue;
        (Vector2, bool, int) best = (p, true, 0);
        for (int i = 0; i < _xs.Length; i++)
        {
            // Clamping ends each road at its outermost crossings, so a point beyond the grid snaps
            // to a road's end.
            var q = new Vector2(_xs[i], Math.Clamp(p.Y, _zs[0], _zs[^1]));
            float d = Vector2.Distance(p, q);
            // With lines at 0 and 100 both ways, (30, 10) is 30 from x = 0 but 10 from z = 0,
            // giving ((30, 0), false, 0). On a tie the line tested first stays.
            if (d < bestD)
            {
                bestD = d;
                best = (q, true, i);
            }
        }
        for (int j = 0; j < _zs.Length; j++)
        {
            var q = new Vector2(Math.Clamp(p.X, _xs[0], _xs[^1]), _zs[j]);
            float d = Vector2.Distance(p, q);
            if (d < bestD)
            {
                bestD = d;
                best = (q, false, j);
            }
        }
        return best;
    }

    public bool OnRoad(Vector2 p) => Vector2.Distance(p, Snap(p).Point) <= HalfWidth;

    /// <summary>Points to walk through from <paramref name="from"/> to <paramref name="to"/>, the goal itself last.</summary>
    public List<Vector2> Way(Vector2 from, Vector2 to)
    {
        var nodes = new List<Vector2>();
        foreach (float x in _xs)
        {
            foreach (float z in _zs)
            {
                // Crossing (i, j) gets number i * _zs.Length + j; with three z lines, i = 2 and j
                // = 1 give 7. The line lists below rely on this order.
                nodes.Add(new Vector2(x, z));
            }
        }
        (Vector2 a, bool aZ, int aLine) = Snap(from);
        (Vector2 b, bool bZ, int bLine) = Snap(to);
        // The two ends go in after the crossings, so the crossing numbers stay valid.
        int start = nodes.Count;
        nodes.Add(a);
        int goal = nodes.Count;
        nodes.Add(b);
        var lines = new List<(bool AlongZ, int Line, List<int> On)>();
        for (int i = 0; i < _xs.Length; i++)
        {
            lines.Add((true, i, Enumerable.Range(0, _zs.Length).Select(j => i * _zs.Length + j).ToList()));
        }
        for (int j = 0; j < _zs.Length; j++)
        {
            lines.Add((false, j, Enumerable.Range(0, _xs.Length).Select(i => i * _zs.Length + j).ToList()));
        }
        foreach (var line in lines)
        {
            if (line.AlongZ == aZ && line.Line == aLine)
            {
                line.On.Add(start);
            }
            if (line.AlongZ == bZ && line.Line == bLine)
            {
                line.On.Add(goal);
            }
        }
        var edges = new List<(int, int, float)>();
        foreach (var line in lines)
        {
            List<int> sorted = line.On.OrderBy(n => line.AlongZ ? nodes[n].Y : nodes[n].X).ToList();
            // Only neighbours are linked, so water cuts just the stretch it touches, and a start
            // and goal side by side on one line connect directly.
            for (int k = 0; k + 1 < sorted.Count; k++)
            {
                Vector2 p = nodes[sorted[k]], q = nodes[sorted[k + 1]];
                if (!Flooded(p, q))
                {
                    edges.Add((sorted[k], sorted[k + 1], Vector2.Distance(p, q)));
                }
            }
        }
        List<int>? path = Shortest(nodes.Count, edges, start, goal);
        var way = new List<Vector2>();
        if (path == null)
        {
            // With no dry route, the answer is a straight line to the goal, whatever lies between.
            way.Add(to);
            return way;
        }
        // The snapped start is left out, so the walker heads straight for the next node.
        foreach (int n in path.Skip(1))
        {
            way.Add(nodes[n]);
        }
        way.Add(to);
        return way;
    }

    private bool Flooded(Vector2 p, Vector2 q)
    {
        foreach ((Vector2 c, float r) in _blocked)
        {
            if (DistanceToSegment(c, p, q) < r)
            {
                return true;
            }
        }
        return false;
    }

    public static float DistanceToSegment(Vector2 c, Vector2 p, Vector2 q)
    {
        Vector2 d = q - p;
        float l2 = d.LengthSquared();
        // For c = (5, 3), p = (0, 0), q = (10, 0), t is 50 / 100 = 0.5 and the distance 3. A
        // segment of almost no length counts as the point p, which avoids dividing by zero.
        float t = l2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(c - p, d) / l2, 0f, 1f);
        return Vector2.Distance(c, p + d * t);
    }

    /// <summary>
    /// Dijkstra's search with a plain scan for the nearest open node. It needs weights of zero or
    /// more, which distances are, and returns null when the goal cannot be reached.
    /// </summary>
    private static List<int>? Shortest(int count, List<(int A, int B, float W)> edges, int start, int goal)
    {
        var dist = Enumerable.Repeat(float.MaxValue, count).ToArray();
        var prev = Enumerable.Repeat(-1, count).ToArray();
        var done = new bool[count];
        dist[start] = 0;
        for (int iter = 0; iter < count; iter++)
        {
            int u = -1;
            for (int i = 0; i < count; i++)
            {
                if (!done[i] && dist[i] < float.MaxValue && (u < 0 || dist[i] < dist[u]))
                {
                    u = i;
                }
            }
            if (u < 0 || u == goal)
            {
                break;
            }
            done[u] = true;
            foreach ((int a, int b, float w) in edges)
            {
                // Edges work both ways; -1 marks one that does not touch u.
                int v = a == u ? b : b == u ? a : -1;
                if (v >= 0 && dist[u] + w < dist[v])
                {
                    dist[v] = dist[u] + w;
                    prev[v] = u;
                }
            }
        }
        if (dist[goal] == float.MaxValue)
        {
            return null;
        }
        var path = new List<int>();
        // The start keeps -1 in prev, which ends the walk back.
        for (int n = goal; n >= 0; n = prev[n])
        {
            path.Add(n);
        }
        path.Reverse();
        return path;
    }
}

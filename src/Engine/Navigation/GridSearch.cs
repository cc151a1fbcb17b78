/*
 * Finds a route between two cells of a grid, in slices that a caller can spread over time. Begin
 * seeds the heap with the start cell, then repeated Run calls close the cheapest open cell and
 * relax its neighbours until the state is Found or Failed. PathTo then follows the parent links
 * back from the goal, or from Best after a failure. Cells are numbered z * width + x throughout.
 * The next Begin starts overwriting the links, so a path must be read before it.
 */
namespace LimoStrike.Engine;

/// <summary>
/// A* over a <see cref="NavGrid"/> that can stop after any number of expansions and carry on later.
/// All arrays are sized once per grid and reused: a search stamps the cells it touches with its own
/// number instead of clearing them, and the open list is a binary heap over a preallocated array.
/// </summary>
internal sealed class GridSearch
{
    public enum Status { Idle, Running, Found, Failed }

    /// <summary>
    /// The first four directions are straight and the last four diagonal; Run tells them apart by d
    /// &gt;= 4, so the order matters.
    /// </summary>
    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    /// <summary>
    /// An entry in _g, _parent or _closed counts only where _stamp holds the current generation;
    /// elsewhere it is left over from an earlier search.
    /// </summary>
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    /// <summary>
    /// _heap and _heapF run in parallel, cell and priority. A cell can sit in the heap more than
    /// once, because a cheaper route pushes it again.
    /// </summary>
    private int[] _heap;
    private float[] _heapF;
    private int _heapCount;
    private int _generation;
    private int _goal;
    private int _goalX;
    private int _goalZ;
    private int _best;
    private float _bestH;

    public GridSearch(NavGrid grid)
    {
        _grid = grid;
        int n = grid.CellCount;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[Math.Max(64, n / 4)];
        _heapF = new float[_heap.Length];
    }

    public Status State { get; private set; }

    public NavGrid Grid => _grid;

    /// <summary>Cell nearest the goal reached so far (the path's end when the goal cannot be reached).</summary>
    public int Best => _best;

    public void Begin(int start, int goal)
    {
        _generation++;
        // Reused numbers would match old stamps, so the stamps are wiped first. Counting restarts
        // at 1 because 0 means never touched.
        if (_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        _heapCount = 0;
        _goal = goal;
        _goalX = goal % _grid.Width;
        _goalZ = goal / _grid.Width;
        Touch(start);
        _g[start] = 0;
        _parent[start] = -1;
        _best = start;
        _bestH = Heuristic(start);
        Push(start, _bestH);
        State = Status.Running;
    }

    /// <summary>Expands up to <paramref name="budget"/> cells; returns how many it expanded.</summary>
    public int Run(int budget)
    {
        int used = 0;
        int width = _grid.Width;
        while (State == Status.Running && used < budget)
        {
            if (_heapCount == 0)
            {
                // Everything reachable from the start is closed by now, so Best is final.
                State = Status.Failed;
                break;
            }
            int cell = Pop(out float f);
            // A superseded entry still carries its older, higher priority. The small margin keeps
            // float rounding from rejecting a live one. Skipped entries do not use up the budget.
            if (_closed[cell] || f > _g[cell] + Heuristic(cell) + 1e-4f)
            {
                continue; // stale entry
            }
            _closed[cell] = true;
            used++;
            float h = Heuristic(cell);
            if (h < _bestH)
            {
                _bestH = h;
                _best = cell;
            }
            if (cell == _goal)
            {
                State = Status.Found;
                break;
            }
            int x = cell % width;
            int z = cell / width;
            for (int d = 0; d < 8; d++)
            {
                int nx = x + Dx[d];
                int nz = z + Dz[d];
                if (!_grid.InBounds(nx, nz))
                {
                    continue;
                }
                int n = nz * width + nx;
                if (!_grid.Connects(cell, n))
                {
                    continue;
                }
                // A diagonal step needs both straight neighbours beside it to be connected as
                // well.
                if (d >= 4 && (!_grid.Connects(cell, z * width + nx) || !_grid.Connects(cell, nz * width + x)))
                {
                    continue; // no cutting corners
                }
                float cost = _g[cell] + (d >= 4 ? Diagonal : 1f);
                bool seen = _stamp[n] == _generation;
                if (seen && (_closed[n] || cost >= _g[n]))
                {
                    continue;
                }
                if (!seen)
                {
                    Touch(n);
                }
                _g[n] = cost;
                _parent[n] = cell;
                Push(n, cost + Heuristic(n));
            }
        }
        return used;
    }

    /// <summary>Cells from the start to <paramref name="end"/> (inclusive), start first.</summary>
    public void PathTo(int end, List<int> cells)
    {
        cells.Clear();
        // The start's parent is -1, which ends the walk.
        for (int c = end; c >= 0; c = _parent[c])
        {
            cells.Add(c);
        }
        cells.Reverse();
    }

    /// <summary>
    /// Changes the state alone: Run then expands nothing, while Best and the parent links stay
    /// readable.
    /// </summary>
    public void Reset() => State = Status.Idle;

    private void Touch(int cell)
    {
        _stamp[cell] = _generation;
        _closed[cell] = false;
        _g[cell] = float.PositiveInfinity;
    }

    /// <summary>
    /// Cheapest cost on an open grid: diagonals cover the shorter axis, straight steps the rest.
    /// For dx = 5 and dz = 2 that is 3 + 2 * 1.414, about 5.83.
    /// </summary>
    private float Heuristic(int cell)
    {
        int dx = Math.Abs(cell % _grid.Width - _goalX);
        int dz = Math.Abs(cell / _grid.Width - _goalZ);
        int lo = Math.Min(dx, dz);
        int hi = Math.Max(dx, dz);
        return hi - lo + lo * Diagonal;
    }

    private void Push(int cell, float f)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapF, _heapF.Length * 2);
        }
        int i = _heapCount++;
        // Larger parents slide down into the gap until the new entry fits.
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapF[parent] <= f)
            {
                break;
            }
            _heap[i] = _heap[parent];
            _heapF[i] = _heapF[parent];
            i = parent;
        }
        _heap[i] = cell;
        _heapF[i] = f;
    }

    /// <summary>
    /// The heap must not be empty; Run checks the count first.
    /// </summary>
    private int Pop(out float f)
    {
        int top = _heap[0];
        f = _heapF[0];
        int last = --_heapCount;
        if (last > 0)
        {
            // The last entry refills the root's gap, sinking while its smaller child has a lower
            // priority.
            int cell = _heap[last];
            float lf = _heapF[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last)
                {
                    break;
                }
                int r = l + 1;
                int m = r < last && _heapF[r] < _heapF[l] ? r : l;
                if (_heapF[m] >= lf)
                {
                    break;
                }
                _heap[i] = _heap[m];
                _heapF[i] = _heapF[m];
                i = m;
            }
            _heap[i] = cell;
            _heapF[i] = lf;
        }
        return top;
    }
}

using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>
/// Path finding for <see cref="NavAgent"/>s (<c>runtime.Navigation</c>). Agents queue requests; at the end of
/// each frame the queue is worked through for at most <see cref="MaxExpansionsPerFrame"/> units of work (cell
/// expansions and sight-line cells): a long search simply carries on next frame, and the agent keeps following
/// its old path meanwhile. The budget is work, never time, so two runs of the same input find the same paths
/// on the same frames on any machine. One search runs at a time over one reused A* state.
/// </summary>
public sealed class Navigation
{
    private enum Phase { None, Search, Smooth }

    private readonly Runtime _runtime;
    private readonly List<NavAgent> _queue = new();
    private readonly List<int> _cells = new();
    private int _head;
    private NavGrid? _grid;
    private GridSearch? _search;
    private bool _autoBuilt;

    private Phase _phase;
    private NavAgent? _current;
    private Vector3 _currentDestination;
    private int _goal;
    private bool _partial;
    private int _anchor;
    private int _probe;

    internal Navigation(Runtime runtime) => _runtime = runtime;

    /// <summary>The grid agents walk on. Null until set or built on the first request.</summary>
    public NavGrid? Grid
    {
        get => _grid;
        set
        {
            _grid = value;
            _search = value != null ? new GridSearch(value) : null;
            _cells.Capacity = Math.Max(_cells.Capacity, value != null ? 4 * (value.Width + value.Depth) : 0);
            _autoBuilt = value != null;
            AbortCurrent(requeue: true);
        }
    }

    /// <summary>Settings for the grid built automatically over all static colliders.</summary>
    public NavGridSettings AutoBuildSettings { get; set; } = new();

    /// <summary>
    /// Work path finding may do per frame: cell expansions plus the cells sight lines cross. A busy level's
    /// searches finish within a frame or two at this size, and a frame's share stays well under a millisecond.
    /// </summary>
    public int MaxExpansionsPerFrame { get; set; } = 20_000;

    /// <summary>Cell expansions and sight-line checks done in the last frame.</summary>
    public int LastFrameWork { get; private set; }

    /// <summary>Most work done in any one frame so far.</summary>
    public int MaxFrameWork { get; set; }

    public long PathsCompleted { get; private set; }

    internal void Request(NavAgent agent)
    {
        if (!agent.Queued)
        {
            agent.Queued = true;
            _queue.Add(agent);
        }
    }

    internal void Cancel(NavAgent agent)
    {
        agent.Queued = false;
        if (_current == agent)
        {
            AbortCurrent(requeue: false);
        }
    }

    internal bool IsWorkingOn(NavAgent agent) => _current == agent;

    internal void AfterDestroys() => Update();

    /// <summary>Works the queue for this frame's budget (the runtime calls it at the end of every frame).</summary>
    public void Update()
    {
        if (_current == null && _head >= _queue.Count)
        {
            LastFrameWork = 0;
            return;
        }
        EnsureGrid();
        int expansions = 0;
        while (expansions < MaxExpansionsPerFrame)
        {
            if (_current == null && !StartNext())
            {
                break;
            }
            if (_phase == Phase.Search)
            {
                expansions += _search!.Run(Math.Min(128, MaxExpansionsPerFrame - expansions));
                if (_search.State == GridSearch.Status.Running)
                {
                    continue;
                }
                _partial = _search.State != GridSearch.Status.Found;
                _search.PathTo(_partial ? _search.Best : _goal, _cells);
                _current!.BeginPathBuffer();
                _anchor = 0;
                _probe = 1;
                _phase = Phase.Smooth;
            }
            else if (_phase == Phase.Smooth)
            {
                int left = MaxExpansionsPerFrame - expansions;
                int done = SmoothSome(Math.Min(256, left), mustProgress: expansions == 0);
                if (done == 0 && _current != null)
                {
                    break;
                }
                expansions += done;
            }
        }
        if (_head > 64 && _head * 2 > _queue.Count)
        {
            _queue.RemoveRange(0, _head);
            _head = 0;
        }
        LastFrameWork = expansions;
        MaxFrameWork = Math.Max(MaxFrameWork, expansions);
    }

    private void EnsureGrid()
    {
        if (_grid != null || _autoBuilt)
        {
            return;
        }
        _autoBuilt = true;
        Bounds? level = _runtime.Physics.StaticBounds();
        if (level is Bounds b)
        {
            Grid = NavGrid.Build(_runtime.Physics, b, AutoBuildSettings);
        }
    }

    private bool StartNext()
    {
        while (_head < _queue.Count)
        {
            NavAgent a = _queue[_head++];
            if (!a.Queued)
            {
                continue;
            }
            a.Queued = false;
            if (a.IsDestroyed || !a.IsActiveAndEnabled)
            {
                continue;
            }
            _currentDestination = a.RequestedDestination;
            if (_grid == null || _search == null)
            {
                a.ReceiveStraightPath(_currentDestination);
                PathsCompleted++;
                continue;
            }
            int start = _grid.NearestOpen(_grid.CellAt(a.Transform.Position));
            int goal = _grid.NearestOpen(_grid.CellAt(_currentDestination));
            if (start < 0 || goal < 0)
            {
                a.ReceiveNoPath();
                PathsCompleted++;
                continue;
            }
            _current = a;
            _goal = goal;
            _search.Begin(start, goal);
            _phase = Phase.Search;
            return true;
        }
        return false;
    }

    /// <summary>String-pulls the cell path into corners, a few sight lines at a time; returns work done.</summary>
    private int SmoothSome(int lines, bool mustProgress)
    {
        NavGrid grid = _grid!;
        NavAgent agent = _current!;
        int last = _cells.Count - 1;
        int work = 0;
        while (work < lines && _anchor < last)
        {
            // Extend the sight line from the anchor as far as it holds; a line costs the cells it crosses.
            if (_probe + 1 <= last)
            {
                int a = _cells[_anchor];
                int b = _cells[_probe + 1];
                int cost = 1 + Math.Abs(a % grid.Width - b % grid.Width) + Math.Abs(a / grid.Width - b / grid.Width);
                if (work + cost > lines && !(work == 0 && mustProgress))
                {
                    break; // a long sight line waits for a fresh frame
                }
                work += cost;
                if (grid.LineOfSight(a, b))
                {
                    _probe++;
                    continue;
                }
            }
            agent.AddPathCorner(grid.CellCentre(_cells[_probe]));
            _anchor = _probe;
            _probe = _anchor + 1;
        }
        if (_anchor >= last)
        {
            // The walk ends at the destination itself when it was reached, on the ground.
            Vector3 end = _partial ? grid.CellCentre(_cells[last]) : new Vector3(_currentDestination.X, grid.HeightAt(_cells[last]), _currentDestination.Z);
            agent.FinishPath(end, _partial);
            PathsCompleted++;
            _current = null;
            _phase = Phase.None;
        }
        return work;
    }

    private void AbortCurrent(bool requeue)
    {
        NavAgent? a = _current;
        _current = null;
        _phase = Phase.None;
        _search?.Reset();
        if (requeue && a != null && !a.IsDestroyed)
        {
            Request(a);
        }
    }
}

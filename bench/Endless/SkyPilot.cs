using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Endless;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Bench.Endless;

/// <summary>
/// A steering bot for the endless run that plays it the way a player does, with the digital keys only: each
/// frame it picks the nearest spot of the lane that no obstacle in the next stretch covers and holds A/D and
/// W/S toward it. It reads the scene (where the obstacles stand), never moves the car itself.
/// </summary>
public sealed class SkyPilot
{
    // Seconds of flight the bot looks ahead.
    private const float LookAheadSeconds = 2.0f;
    private const float Clearance = 1.8f;
    // Up and down the car's body reaches 1 m from its middle, and it is seen coming: less room is kept there,
    // enough to slip between a high and a low traffic car.
    private const float VerticalClearance = 1.25f;
    private const float SteerLag = 0.2f;
    private const float DeadZone = 0.3f;

    private readonly Runtime _runtime;
    private readonly SceneObject _car;
    private readonly FlyingCarController _flight;
    private readonly List<(Vector3 Min, Vector3 Max)> _ahead = new();
    private readonly List<SceneObject> _obstacles = new();

    public SkyPilot(Runtime runtime)
    {
        _runtime = runtime;
        _car = runtime.Find(EndlessRunScene.CarName) ?? throw new InvalidOperationException("no flying car");
        _flight = _car.GetComponent<FlyingCarController>()!;
    }

    /// <summary>The keys held this frame: -1, 0 or 1 for left/right and down/up.</summary>
    public (int X, int Y) Keys { get; private set; }

    public Vector3 LastTarget { get; private set; }

    /// <summary>Aim for a point instead of dodging (to end a run on purpose).</summary>
    public Vector3? Aim { get; set; }

    /// <summary>Decides the keys for this frame and holds them in the runtime's input.</summary>
    public void Steer()
    {
        Vector3 at = _car.Transform.Position;
        Vector3 target = Plan(at);
        // Aiming at a fence, the bot still dodges whatever stands before it.
        if (Aim is Vector3 aim && (_ahead.Count == 0 || _ahead[0].Min.Z >= aim.Z - 1f))
        {
            target = aim;
        }
        int x = Math.Abs(target.X - at.X) > DeadZone ? Math.Sign(target.X - at.X) : 0;
        int y = Math.Abs(target.Y - at.Y) > DeadZone ? Math.Sign(target.Y - at.Y) : 0;
        LastTarget = target;
        Keys = (x, y);
        InputState input = _runtime.Input;
        input.SetKey(Key.D, x > 0);
        input.SetKey(Key.A, x < 0);
        input.SetKey(Key.W, y > 0);
        input.SetKey(Key.S, y < 0);
    }

    // Plans a way through every obstacle in sight: the lane is a grid of spots, each obstacle (or group of
    // obstacles at about the same distance) a stage, and between two stages the car can move only as far as
    // its steering allows. The best spot for the nearest stage is the one with a way through all the rest.
    private Vector3 Plan(Vector3 at)
    {
        CollectAhead(at.Z);
        Vector2 centre = _flight.LaneCenter;
        Vector2 half = _flight.LaneHalfExtent;
        if (_cells.Count == 0)
        {
            for (float dx = -half.X; dx <= half.X + 0.01f; dx += 1f)
            {
                for (float dy = -half.Y; dy <= half.Y + 0.01f; dy += half.Y / 4f)
                {
                    _cells.Add(new Vector2(centre.X + dx, centre.Y + dy));
                }
            }
        }
        if (_ahead.Count == 0)
        {
            return at;
        }
        // Stages: obstacles whose fronts lie within a few metres of each other are passed together.
        _stages.Clear();
        foreach ((Vector3 min, Vector3 max) box in _ahead)
        {
            if (_stages.Count > 0 && box.min.Z - _stages[^1].Z < 4f)
            {
                _stages[^1].Boxes.Add(box);
            }
            else
            {
                _stages.Add((box.min.Z, new List<(Vector3, Vector3)> { box }));
            }
        }
        float steer = (_flight.SteerSpeed + _flight.SteerGain * (_flight.Speed - _flight.StartSpeed)) * 0.7f;
        float speed = MathF.Max(_flight.Speed, 1f);
        int n = _cells.Count;
        var next = new float[n];
        var cost = new float[n];
        // The costs of the second stage, kept to look past a first stage that is already alongside.
        var second = new float[n];
        for (int k = _stages.Count - 1; k >= 0; k--)
        {
            // The steering's moment to answer is paid once, before the first stage (a car already under way keeps
            // moving): paid again between every two stages, a wave of traffic strung out along the lane would
            // leave no room to move through it at all.
            float reach = k + 1 < _stages.Count ? steer * (_stages[k + 1].Z - _stages[k].Z) / speed : float.MaxValue;
            for (int c = 0; c < n; c++)
            {
                var p = new Vector3(_cells[c].X, _cells[c].Y, _stages[k].Z);
                if (_stages[k].Boxes.Exists(b => Blocked(p, b)))
                {
                    cost[c] = float.PositiveInfinity;
                    continue;
                }
                if (k + 1 == _stages.Count)
                {
                    cost[c] = 0.05f * MathF.Abs(_cells[c].X - centre.X);
                    continue;
                }
                float best = float.PositiveInfinity;
                for (int d = 0; d < n; d++)
                {
                    Vector2 m = _cells[d] - _cells[c];
                    if (MathF.Max(MathF.Abs(m.X), MathF.Abs(m.Y)) <= reach && next[d] + 0.02f * m.Length() < best)
                    {
                        best = next[d] + 0.02f * m.Length();
                    }
                }
                cost[c] = best;
            }
            if (k == 1)
            {
                Array.Copy(cost, second, n);
            }
            Array.Copy(cost, next, n);
        }
        float reach0 = steer * MathF.Max((_stages[0].Z - at.Z - 1f) / speed - SteerLag, 0f);
        var here = new Vector2(at.X, at.Y);
        int pick = -1;
        float pickCost = float.PositiveInfinity;
        for (int pass = 0; pass < 2 && pick < 0; pass++)
        {
            for (int c = 0; c < n; c++)
            {
                Vector2 m = _cells[c] - here;
                // First pass: spots the car can reach in time; if none has a way through, the nearest clear spot.
                if (pass == 0 && MathF.Max(MathF.Abs(m.X), MathF.Abs(m.Y)) > reach0 + 0.5f)
                {
                    continue;
                }
                float total = (pass == 0 ? next[c] : (float.IsInfinity(next[c]) ? 1e6f : 0f)) + 0.05f * m.Length();
                if (total < pickCost && !float.IsInfinity(total))
                {
                    pickCost = total;
                    pick = c;
                }
            }
        }
        if (pick < 0)
        {
            return at;
        }
        // A first stage already alongside (a traffic car passing) leaves no time to move for it: the car keeps
        // clear of it where it is, and already heads for its spot at the stage after, or it would hold still
        // for as long as traffic keeps passing and meet the next barrier unprepared.
        if (_stages.Count > 1 && reach0 < 1f)
        {
            float between = steer * (_stages[1].Z - _stages[0].Z) / speed;
            int ahead = -1;
            float aheadCost = float.PositiveInfinity;
            for (int d = 0; d < n; d++)
            {
                Vector2 m = _cells[d] - _cells[pick];
                float total = second[d] + 0.02f * m.Length();
                if (MathF.Max(MathF.Abs(m.X), MathF.Abs(m.Y)) <= between && total < aheadCost)
                {
                    aheadCost = total;
                    ahead = d;
                }
            }
            if (ahead >= 0 && !float.IsInfinity(aheadCost))
            {
                Vector2 toward = _cells[ahead] - here;
                // Only as far as keeps the car clear of what is alongside.
                var step = new Vector3(at.X + Math.Clamp(toward.X, -1f, 1f), at.Y + Math.Clamp(toward.Y, -1f, 1f), _stages[0].Z);
                if (!_stages[0].Boxes.Exists(b => Blocked(step, b)))
                {
                    return new Vector3(_cells[ahead].X, _cells[ahead].Y, at.Z);
                }
            }
        }
        return new Vector3(_cells[pick].X, _cells[pick].Y, at.Z);
    }

    private readonly List<Vector2> _cells = new();
    private readonly List<(float Z, List<(Vector3, Vector3)> Boxes)> _stages = new();

    private static bool Blocked(Vector3 p, (Vector3 Min, Vector3 Max) box)
    {
        const float halfHeight = 0.65f;
        return p.X > box.Min.X - Clearance && p.X < box.Max.X + Clearance
            && p.Y + halfHeight > box.Min.Y - VerticalClearance && p.Y + halfHeight < box.Max.Y + VerticalClearance;
    }

    private void CollectAhead(float z)
    {
        _ahead.Clear();
        _obstacles.Clear();
        foreach (SceneObject o in _runtime.Scenes.AllObjects())
        {
            if ((o.Tag == "Fence" || o.Tag == "GameOver" || o.Tag == "TrafficCar") && o.ActiveInHierarchy && o.GetComponent<BoxCollider>() is BoxCollider box)
            {
                Vector3 c = o.Transform.Position + box.Center;
                // Traffic flies on meanwhile: it is met where it will be when the car gets there.
                if (o.GetComponent<MoveCarTestScript>() is MoveCarTestScript mover && mover.speedCount > 0f)
                {
                    float ahead = mover.speedCount * 60f;
                    c.Z += ahead * MathF.Max(c.Z - z, 0f) / MathF.Max(_flight.Speed - ahead, 1f);
                }
                if (c.Z + box.Size.Z * 0.5f < z - 1f || c.Z - box.Size.Z * 0.5f > z + LookAheadSeconds * _flight.Speed)
                {
                    continue;
                }
                _ahead.Add((c - box.Size * 0.5f, c + box.Size * 0.5f));
            }
        }
        _ahead.Sort((a, b) => a.Min.Z.CompareTo(b.Min.Z));
    }

    /// <summary>The centre of the nearest fence ahead, to fly into it.</summary>
    public Vector3? NextFence()
    {
        float z = _car.Transform.Position.Z;
        return _runtime.Scenes.AllObjects()
            .Where(o => o.Tag == "Fence" && o.ActiveInHierarchy && o.Transform.Position.Z > z + 25f)
            .OrderBy(o => o.Transform.Position.Z)
            .Select(o => (Vector3?)o.Transform.Position)
            .FirstOrDefault();
    }
}

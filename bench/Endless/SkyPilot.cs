using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Endless;
using LimoStrike.Game.Platform;

namespace LimoStrike.Bench.Endless;

/// <summary>
/// A steering bot for the endless run that plays it the way a player does, with the digital keys only: each
/// frame it picks the nearest spot of the lane that no obstacle in the next stretch covers and holds A/D and
/// W/S toward it. It reads the scene (where the obstacles stand), never moves the car itself.
/// </summary>
public sealed class SkyPilot
{
    // Seconds of flight the bot looks ahead.
    private const float LookAheadSeconds = 1.6f;
    private const float Clearance = 1.8f;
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

    /// <summary>
    /// The nearest point of the lane box that clears the next obstacle, and if it can the ones after it too.
    /// Points are the car's centre; the car's own half size is in the clearance.
    /// </summary>
    private Vector3 SafeSpot(Vector3 at)
    {
        Vector2 centre = _flight.LaneCenter;
        Vector2 half = _flight.LaneHalfExtent;
        Vector3 best = at;
        float bestCost = float.MaxValue;
        for (float dx = -half.X; dx <= half.X + 0.01f; dx += 0.5f)
        {
            for (float dy = -half.Y; dy <= half.Y + 0.01f; dy += half.Y / 4f)
            {
                var p = new Vector3(centre.X + dx, centre.Y + dy, at.Z);
                // Prefer staying put, then the last plan, then the middle of the lane (more room for the next dodge).
                var here = new Vector2(at.X, at.Y);
                var spot = new Vector2(p.X, p.Y);
                float cost = Vector2.Distance(spot, here) + 0.1f * MathF.Abs(dx);
                float steer = _flight.SteerSpeed + _flight.SteerGain * (_flight.Speed - _flight.StartSpeed);
                for (int i = 0; i < _ahead.Count; i++)
                {
                    if (Blocked(p, _ahead[i]))
                    {
                        // The nearer the obstacle, the more it matters that this spot clears it.
                        cost += i == 0 ? 1000f : 100f / i;
                    }
                }
                if (_ahead.Count > 0)
                {
                    // A spot that cannot be reached before the next obstacle is no way past it.
                    float timeLeft = (_ahead[0].Min.Z - at.Z - 1f) / MathF.Max(_flight.Speed, 1f);
                    float needed = MathF.Max(MathF.Abs(spot.X - here.X), MathF.Abs(spot.Y - here.Y)) / steer + 0.25f;
                    if (needed > timeLeft)
                    {
                        cost += 400f;
                    }
                }
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = p;
                }
            }
        }
        return best;
    }

    // A plan is kept until the obstacle it was made for is passed, so the bot does not dither between two gaps.
    private Vector3 Plan(Vector3 at)
    {
        CollectAhead(at.Z);
        float nearest = _ahead.Count > 0 ? _ahead[0].Min.Z : float.NaN;
        if (!(nearest == _plannedFor) || _ahead.Count == 0)
        {
            _plan = SafeSpot(at);
            _plannedFor = nearest;
            _planned = true;
        }
        return new Vector3(_plan.X, _plan.Y, at.Z);
    }

    private float _plannedFor = float.NaN;
    private Vector3 _plan;
    private bool _planned;

    private static bool Blocked(Vector3 p, (Vector3 Min, Vector3 Max) box)
    {
        const float halfHeight = 0.65f;
        return p.X > box.Min.X - Clearance && p.X < box.Max.X + Clearance
            && p.Y + halfHeight > box.Min.Y - Clearance && p.Y + halfHeight < box.Max.Y + Clearance;
    }

    private void CollectAhead(float z)
    {
        _ahead.Clear();
        _obstacles.Clear();
        foreach (SceneObject o in _runtime.Scenes.AllObjects())
        {
            if ((o.Tag == "Fence" || o.Tag == "GameOver") && o.ActiveInHierarchy && o.GetComponent<BoxCollider>() is BoxCollider box)
            {
                Vector3 c = o.Transform.Position;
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

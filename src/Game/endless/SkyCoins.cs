using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Endless;

/// <summary>
/// A coin of the sky lane: a gold disc turned to face the oncoming car. One shape: a stretch holds a few dozen,
/// and on a software rasterizer every round shape's vertices cost.
/// </summary>
public static class CoinModel
{
    public const string Name = "Coin";

    private static readonly Color Gold = new(255, 196, 40);

    public static SceneObject Build(Vector3 at)
    {
        var coin = new SceneObject(Name);
        coin.Transform.LocalPosition = at;
        // Cylinders stand along Y; tipped over, the disc faces down the lane.
        coin.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        coin.AddComponent(new ShapeRenderer { Kind = ShapeKind.Cylinder, Size = new Vector3(1.15f, 0.14f, 1.15f), Color = Gold });
        return coin;
    }
}

/// <summary>
/// The coins of one stretch, on the stretch's "Coins" object. It hands itself to the car's
/// <see cref="CoinCollector"/> while it stands, which asks it each frame for the coins the car flew through.
/// Coins are found by where they hang rather than by physics triggers: a stretch holds a few dozen, and each
/// trigger would be weighed against every other one on every physics step.
/// </summary>
public sealed class CoinLane : Behaviour
{
    private SceneObject[] _coins = [];
    private Vector3[] _at = [];
    private int _next;
    private CoinCollector? _collector;

    public int Count => _coins.Length;

    public override void OnEnabled()
    {
        if (_coins.Length == 0 && SceneObject.ChildCount > 0)
        {
            // Laid nearest first, and the stretch stays where it was put, so where each hangs is read once.
            _coins = SceneObject.Children.Where(c => c.Name == CoinModel.Name).ToArray();
            _at = _coins.Select(c => c.Transform.Position).ToArray();
        }
        _collector = Runtime.Find(EndlessRunScene.CarName)?.GetComponent<CoinCollector>();
        _collector?.Add(this);
    }

    public override void OnDisabled()
    {
        _collector?.Remove(this);
        _collector = null;
    }

    /// <summary>Picks up (hides) every coin within <paramref name="reach"/> of the car's middle on its way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public int Collect(Vector3 from, Vector3 to, float reach)
    {
        float nearZ = MathF.Min(from.Z, to.Z) - reach;
        float farZ = MathF.Max(from.Z, to.Z) + reach;
        while (_next < _at.Length && _at[_next].Z < nearZ)
        {
            _next++;
        }
        int picked = 0;
        for (int i = _next; i < _at.Length && _at[i].Z <= farZ; i++)
        {
            if (_coins[i].ActiveSelf && DistanceSquared(_at[i], from, to) <= reach * reach)
            {
                _coins[i].SetActive(false);
                picked++;
            }
        }
        return picked;
    }

    // From a point to the nearest point of the segment from a to b.
    private static float DistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }
}

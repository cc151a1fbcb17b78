using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// Smoke of a badly damaged vehicle: dark puffs leave the object's position one after another, rise, drift,
/// swell and thin out, then start again. The puffs stay where they were let go while the vehicle drives on,
/// so a moving tank trails its smoke. The same puffs are reused for ever; nothing is allocated per frame.
/// </summary>
public sealed class SmokePlume : Behaviour
{
    public const int PuffCount = 14;

    private readonly Vector3[] _at = new Vector3[PuffCount];
    private readonly float[] _age = new float[PuffCount];
    private Transform[] _puffs = Array.Empty<Transform>();
    private ShapeRenderer[] _shapes = Array.Empty<ShapeRenderer>();

    /// <summary>Seconds a puff lives.</summary>
    public float Life { get; set; } = 2.4f;

    public float RiseSpeed { get; set; } = 1.8f;

    public Vector3 Drift { get; set; } = new(0.5f, 0f, 0.3f);

    /// <summary>Builds the plume's object with its puffs, switched off: a healthy vehicle does not smoke.</summary>
    public static SceneObject Create(string name = "Smoke")
    {
        var root = new SceneObject(name);
        for (int i = 0; i < PuffCount; i++)
        {
            root.CreateChild("Puff." + i).AddComponent(new ShapeRenderer { Kind = ShapeKind.Sphere, Color = new Color(40, 40, 42, 200), Size = Vector3.One, Visible = false });
        }
        root.AddComponent<SmokePlume>();
        root.SetActive(false);
        return root;
    }

    public override void OnCreated()
    {
        IReadOnlyList<SceneObject> parts = SceneObject.Children;
        int n = Math.Min(PuffCount, parts.Count);
        _puffs = new Transform[n];
        _shapes = new ShapeRenderer[n];
        for (int i = 0; i < n; i++)
        {
            _puffs[i] = parts[i].Transform;
            _shapes[i] = parts[i].GetComponent<ShapeRenderer>()!;
        }
    }

    public override void OnEnabled()
    {
        // Staggered so the plume is a column at once, not one ball.
        for (int i = 0; i < _puffs.Length; i++)
        {
            _age[i] = Life * i / _puffs.Length;
            _at[i] = Transform.Position + (RiseSpeed * Vector3.UnitY + Drift) * _age[i];
        }
    }

    public override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        Vector3 rise = RiseSpeed * Vector3.UnitY + Drift;
        for (int i = 0; i < _puffs.Length; i++)
        {
            _age[i] += dt;
            if (_age[i] >= Life)
            {
                _age[i] -= Life;
                _at[i] = Transform.Position;
            }
            _at[i] += rise * dt;
            float t = _age[i] / Life;
            _puffs[i].Position = _at[i];
            _shapes[i].Size = new Vector3(0.6f + 2.2f * t);
            byte grey = (byte)(38 + 60 * t);
            _shapes[i].Color = new Color(grey, grey, (byte)(grey + 2), (byte)(210 * (1f - t)));
            _shapes[i].Visible = true;
        }
    }
}

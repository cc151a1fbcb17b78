using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.UI;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.World;

/// <summary>
/// What a player sees and hears when an enemy car is struck, by the robot or by a vehicle ramming it:
/// <see cref="Strike"/> is the blow (impact sound, the car flashing white, a small camera shake, sparks and
/// bits flying off), <see cref="Wreck"/> the car going up (explosion sound, a bigger shake, debris, the
/// follow camera pulling back to keep the blast in view, and a "+1" rising from the wreck). One per level,
/// on the object "HitFeedback"; everything it shows is pooled, so hits allocate nothing in play.
/// </summary>
public sealed class HitFeedback : Behaviour
{
    public const string ObjectName = "HitFeedback";

    /// <summary>A car struck again within this many seconds gives no second round of feedback.</summary>
    public const float Cooldown = 0.6f;

    public const float FlashSeconds = 0.14f;
    public const float MarkSeconds = 1.2f;
    public const float KeepInViewSeconds = 2.2f;
    public const string MarkText = "+1";

    private const int FlashSlots = 4;
    private const int ShapesPerFlash = 96;
    private const int Remembered = 8;
    private const int MarkCount = 3;

    private static readonly Color Spark = new(255, 214, 120);
    private static readonly Color Burnt = new(70, 60, 55);
    private static readonly Color MarkColour = new(255, 230, 60);

    private readonly Flash[] _flashes = new Flash[FlashSlots];
    private readonly SceneObject?[] _struck = new SceneObject?[Remembered];
    private readonly double[] _struckAt = new double[Remembered];
    private readonly Transform[] _marks = new Transform[MarkCount];
    private readonly WorldText[] _markTexts = new WorldText[MarkCount];
    private readonly float[] _markAge = new float[MarkCount];
    private int _nextStruck;
    private int _nextMark;
    private int _activeFlashes;
    private int _activeMarks;
    private AudioClip? _impact;
    private AudioClip? _explosion;

    private sealed class Flash
    {
        public readonly ShapeRenderer[] Shapes = new ShapeRenderer[ShapesPerFlash];
        public readonly Color[] Colours = new Color[ShapesPerFlash];
        public SceneObject? Car;
        public int Count;
        public float Left;
    }

    public HitParticles? Particles { get; set; }

    /// <summary>The cameras that shake when a hit lands.</summary>
    public CameraShake?[] Shakers { get; set; } = Array.Empty<CameraShake?>();

    /// <summary>The follow camera that keeps a blast in view.</summary>
    public CameraFollow? Follow { get; set; }

    /// <summary>Strikes and wrecks since the level started (for tests and the dump).</summary>
    public int Strikes { get; private set; }

    public int Wrecks { get; private set; }

    public bool IsFlashing(SceneObject car)
    {
        foreach (Flash f in _flashes)
        {
            if (f.Left > 0f && ReferenceEquals(f.Car, car))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The "+1" marks rising now.</summary>
    public int MarksShown => _activeMarks;

    /// <summary>The level's feedback, or null in a scene without one.</summary>
    public static HitFeedback? Of(Runtime runtime) => runtime.Find(ObjectName)?.GetComponent<HitFeedback>();

    /// <summary>Builds the object with its particle pool and "+1" marks; the level builder hands it the cameras.</summary>
    public static HitFeedback Build(SceneContent content)
    {
        var root = new SceneObject(ObjectName);
        var pieces = new SceneObject("Particles");
        root.AddChild(pieces);
        HitParticles particles = HitParticles.Build(pieces);
        for (int i = 0; i < MarkCount; i++)
        {
            SceneObject mark = root.CreateChild("Mark" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), active: false);
            UiKit.WorldLabel(mark, MarkText, 1.4f, MarkColour);
        }
        root.AddComponent<AudioSource>();
        HitFeedback feedback = root.AddComponent(new HitFeedback { Particles = particles });
        content.Add(root);
        return feedback;
    }

    public override void OnCreated()
    {
        for (int i = 0; i < FlashSlots; i++)
        {
            _flashes[i] = new Flash();
        }
        int m = 0;
        foreach (SceneObject child in SceneObject.Children)
        {
            if (m < MarkCount && child.GetComponent<WorldText>() is WorldText text)
            {
                _marks[m] = child.Transform;
                _markTexts[m] = text;
                m++;
            }
        }
    }

    public override void OnStarted()
    {
        _impact = Runtime.Resources.Load<AudioClip>(GameAudio.Impact);
        _explosion = Runtime.Resources.Load<AudioClip>(GameAudio.Explosion);
    }

    /// <summary>
    /// A blow on <paramref name="car"/> at <paramref name="point"/>, travelling along <paramref name="direction"/>.
    /// Returns false (and shows nothing) when the same car was struck less than <see cref="Cooldown"/> ago.
    /// </summary>
    public bool Strike(SceneObject car, Vector3 point, Vector3 direction, float strength = 1f)
    {
        if (!car.Exists() || RecentlyStruck(car))
        {
            return false;
        }
        Strikes++;
        // The paint is read before the flash turns the car white.
        Color paint = PaintOf(car);
        Play(_impact, 0.9f);
        StartFlash(car);
        Shake(0.45f * strength);
        Particles?.Burst(ParticleKind.Spark, point, direction, 22, Spark, 9f);
        Particles?.Burst(ParticleKind.Debris, point, direction, 6, paint, 6f);
        return true;
    }

    /// <summary>The struck car blows up where it lies.</summary>
    public void Wreck(SceneObject car)
    {
        if (!car.Exists())
        {
            return;
        }
        Wrecks++;
        Vector3 at = car.Transform.Position;
        Color paint = PaintOf(car);
        Play(_explosion, 1f);
        StartFlash(car);
        Shake(1f);
        Particles?.Burst(ParticleKind.Debris, at + new Vector3(0, 0.8f, 0), Vector3.UnitY, 14, paint, 10f);
        Particles?.Burst(ParticleKind.Spark, at + new Vector3(0, 1f, 0), Vector3.UnitY, 10, Spark, 12f);
        Particles?.Burst(ParticleKind.Smoke, at + new Vector3(0, 1f, 0), Vector3.UnitY, 10, Burnt, 2f);
        Follow?.KeepInView(at + new Vector3(0, 1f, 0), KeepInViewSeconds);
        ShowMark(at + new Vector3(0, 2.5f, 0));
    }

    public override void OnFrameStep()
    {
        if (_activeFlashes == 0 && _activeMarks == 0)
        {
            return;
        }
        float dt = Time.DeltaTime;
        foreach (Flash f in _flashes)
        {
            if (f.Left > 0f)
            {
                f.Left -= dt;
                if (f.Left <= 0f)
                {
                    EndFlash(f);
                }
            }
        }
        for (int i = 0; i < MarkCount; i++)
        {
            if (!_marks[i].Owner.ActiveSelf)
            {
                continue;
            }
            _markAge[i] += dt;
            float k = _markAge[i] / MarkSeconds;
            if (k >= 1f)
            {
                _marks[i].Owner.SetActive(false);
                _activeMarks--;
                continue;
            }
            _marks[i].Position += new Vector3(0f, 2.2f * dt, 0f);
            _markTexts[i].Size = 1.4f + 0.6f * MathF.Sin(MathF.Min(k * 4f, 1f) * MathF.PI * 0.5f);
            _markTexts[i].Color = MarkColour.WithAlpha((byte)(255 * MathUtil.Clamp01((1f - k) * 2.5f)));
        }
    }

    private bool RecentlyStruck(SceneObject car)
    {
        double now = Time.TimeSinceStart;
        for (int i = 0; i < Remembered; i++)
        {
            if (ReferenceEquals(_struck[i], car) && now - _struckAt[i] < Cooldown)
            {
                return true;
            }
        }
        _struck[_nextStruck] = car;
        _struckAt[_nextStruck] = now;
        _nextStruck = (_nextStruck + 1) % Remembered;
        return false;
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip != null && GetComponent<AudioSource>() is AudioSource source)
        {
            source.PlayOneShot(clip, volume);
        }
    }

    private void Shake(float strength)
    {
        foreach (CameraShake? shake in Shakers)
        {
            if (shake.Exists())
            {
                shake.Kick(strength);
            }
        }
    }

    // Every lit part of the car turns white for a moment; its own colours come back after.
    private void StartFlash(SceneObject car)
    {
        Flash? slot = null;
        foreach (Flash f in _flashes)
        {
            if (f.Left > 0f && ReferenceEquals(f.Car, car))
            {
                f.Left = FlashSeconds;
                return;
            }
            if (slot == null && f.Left <= 0f)
            {
                slot = f;
            }
        }
        if (slot == null)
        {
            slot = _flashes[0];
            EndFlash(slot);
        }
        slot.Car = car;
        slot.Count = 0;
        Gather(slot, car);
        slot.Left = FlashSeconds;
        _activeFlashes++;
    }

    private static void Gather(Flash slot, SceneObject o)
    {
        // The destruction effect under the car has its own colours and is not the car's body.
        if (o.GetComponent<ExplosionEffect>() != null)
        {
            return;
        }
        if (o.GetComponent<ShapeRenderer>() is ShapeRenderer shape && slot.Count < ShapesPerFlash && !shape.Unlit)
        {
            slot.Shapes[slot.Count] = shape;
            slot.Colours[slot.Count] = shape.Color;
            shape.Color = new Color(255, 255, 255, shape.Color.A);
            slot.Count++;
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Gather(slot, children[i]);
        }
    }

    private void EndFlash(Flash f)
    {
        for (int i = 0; i < f.Count; i++)
        {
            if (!f.Shapes[i].IsDestroyed)
            {
                f.Shapes[i].Color = f.Colours[i];
            }
            f.Shapes[i] = null!;
        }
        if (f.Car != null)
        {
            _activeFlashes--;
        }
        f.Count = 0;
        f.Car = null;
        f.Left = 0f;
    }

    private void ShowMark(Vector3 at)
    {
        int i = _nextMark;
        _nextMark = (_nextMark + 1) % MarkCount;
        if (_marks[i] == null)
        {
            return;
        }
        if (!_marks[i].Owner.ActiveSelf)
        {
            _activeMarks++;
        }
        _markAge[i] = 0f;
        _marks[i].Position = at;
        _markTexts[i].Color = MarkColour;
        _marks[i].Owner.SetActive(true);
    }

    // The body's paint: the largest lit part is the car's colour.
    private static Color PaintOf(SceneObject car)
    {
        Color best = Burnt;
        float biggest = 0f;
        foreach (SceneObject part in car.Children)
        {
            if (part.GetComponent<ShapeRenderer>() is ShapeRenderer s && !s.Unlit)
            {
                float volume = s.Size.X * s.Size.Y * s.Size.Z;
                if (volume > biggest)
                {
                    biggest = volume;
                    best = s.Color;
                }
            }
        }
        return best;
    }
}

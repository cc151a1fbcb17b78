using System.Globalization;
using System.Numerics;
using LimoStrike.Engine;
using Timer = LimoStrike.Game.Level.Timer;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// The traffic factory. Each time its timer runs out it creates the next of seven waves of cars from the
/// templates "Car_1" to "Car_11", places them ahead of <see cref="_player"/> along z and re-arms the timer with
/// the wave's duration; after wave 7 the cycle starts again at wave 1. It knows nothing of the level it is in:
/// the templates say which lane (x, y) a car keeps, the scene says whom the cars go ahead of.
/// </summary>
public sealed class CarHandler : Behaviour
{
    public const string TemplatePrefix = "Car_";
    public const int TemplateCount = 11;
    public const float CarSpeed = 0.1f;

    /// <summary>Cars per wave, indexed by the previous wave's number 0 to 6.</summary>
    public static readonly int[] CarsPerWave = { 2, 3, 4, 5, 4, 4, 5 };

    /// <summary>Distance ahead of the player of each car, by wave (1 to 7, at index wave - 1) and car index.</summary>
    public static readonly float[][] WaveOffsets =
    {
        new[] { 40f, 65f },
        new[] { 40f, 55f, 75f },
        new[] { 55f, 70f, 100f, 40f },
        new[] { 50f, 60f, 70f, 80f, 90f },
        new[] { 100f, 70f, 60f, 70f },
        new[] { 50f, 60f, 80f, 100f },
        new[] { 100f, 80f, 110f, 70f, 60f },
    };

    /// <summary>Seconds until the next wave, by wave (1 to 7, at index wave - 1).</summary>
    public static readonly float[] WaveDurations = { 5f, 4f, 8f, 7f, 10f, 8f, 4f };

    private static readonly string[] TemplateNames = Enumerable.Range(0, TemplateCount + 1).Select(n => TemplatePrefix + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Slot 0 holds the car created last.</summary>
    public SceneObject?[] _CarPrefabDummy = Array.Empty<SceneObject?>();

    public Timer? _gtimer;

    /// <summary>The object the cars are placed ahead of.</summary>
    public SceneObject? _player;

    /// <summary>Number of the wave created last (1 to 7); 0 before the first.</summary>
    public int currentState;

    public int totalCarsToCreate;

    /// <summary>Number of the template used last (1 to 11).</summary>
    public int start;

    private Timer? _subscribed;

    public override void OnStarted()
    {
        if (_gtimer.Exists())
        {
            _gtimer.TimerFinished += CreateVehicle;
            _subscribed = _gtimer;
        }
        else
        {
            Log.Write("CarHandler: no timer, no traffic");
        }
        _CarPrefabDummy = new SceneObject?[1];
        // One car is made and put away at once, so the first template is loaded before play needs it.
        CreateVehicleInstance(0, 1);
        _CarPrefabDummy[0]?.SetActive(false);
    }

    public override void OnDestroyed()
    {
        if (_subscribed != null)
        {
            _subscribed.TimerFinished -= CreateVehicle;
            _subscribed = null;
        }
    }

    /// <summary>Creates the next wave; the timer's listener.</summary>
    public void CreateVehicle()
    {
        // Any state a scene may have set is taken into the seven-wave cycle.
        int s = ((currentState % CarsPerWave.Length) + CarsPerWave.Length) % CarsPerWave.Length;
        currentState = s + 1;
        int wave = currentState;
        totalCarsToCreate = CarsPerWave[s];
        float[] offsets = WaveOffsets[wave - 1];
        for (int i = 0; i < totalCarsToCreate; i++)
        {
            if (start == TemplateCount)
            {
                start = 0;
            }
            start += 1;
            CreateVehicleInstance(0, start);
            AddVehicleRequiredComponents(0, CarSpeed);
            SetVehicleTransform(0, offsets[i]);
            if (wave == WaveOffsets.Length && i == totalCarsToCreate - 1)
            {
                currentState = 0;
            }
            _gtimer?.SetTimer(WaveDurations[wave - 1]);
        }
        _gtimer?.EnableTimer(true);
    }

    /// <summary>Creates a car from the template "Car_" + <paramref name="curentCarNumber"/> into the slot.</summary>
    public void CreateVehicleInstance(int currentCarIndex, int curentCarNumber)
    {
        if (!InSlots(currentCarIndex))
        {
            return;
        }
        string name = curentCarNumber >= 0 && curentCarNumber < TemplateNames.Length
            ? TemplateNames[curentCarNumber]
            : TemplatePrefix + curentCarNumber.ToString(CultureInfo.InvariantCulture);
        Template? template = Runtime.Resources.Load<Template>(name);
        if (template == null)
        {
            Log.Write("CarHandler: no car template " + name);
            _CarPrefabDummy[currentCarIndex] = null;
            return;
        }
        _CarPrefabDummy[currentCarIndex] = Runtime.Instantiate(template);
    }

    /// <summary>Gives the car in the slot its mover at <paramref name="speed"/> units a frame.</summary>
    public void AddVehicleRequiredComponents(int currentCarIndex, float speed)
    {
        if (InSlots(currentCarIndex) && _CarPrefabDummy[currentCarIndex] is SceneObject car && car.Exists())
        {
            car.AddComponent<MoveCarTestScript>().speedCount = speed;
        }
    }

    /// <summary>Puts the car in the slot <paramref name="z_pos"/> ahead of the player along z, keeping its own x and y.</summary>
    public void SetVehicleTransform(int currentCarIndex, float z_pos)
    {
        if (!InSlots(currentCarIndex) || _CarPrefabDummy[currentCarIndex] is not SceneObject car || !car.Exists())
        {
            return;
        }
        if (!_player.Exists())
        {
            Log.Write("CarHandler: no player to place cars ahead of");
            return;
        }
        Vector3 own = car.Transform.Position;
        car.Transform.Position = new Vector3(own.X, own.Y, _player.Transform.Position.Z + z_pos);
    }

    private bool InSlots(int index)
    {
        if (index >= 0 && index < _CarPrefabDummy.Length)
        {
            return true;
        }
        Log.Write("CarHandler: no car slot " + index.ToString(CultureInfo.InvariantCulture));
        return false;
    }
}

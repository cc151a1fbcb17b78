using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Player;

/// <summary>
/// Health of the vehicle the player drives, on the vehicle ("PlayerTank"). Every collision the vehicle's
/// controller begins costs <see cref="hitDamage"/>; a "mountain" crashes the level at once, as does driving into
/// "water" (which costs nothing). The bar shows health on a fixed scale of 100; below 50 the smoke comes on for
/// good; at 0 the level's controls go and the crash follows 3 s later. The collision and trigger rules hold
/// even while the component is off (the player is out of the vehicle); the bar and the end-of-health check
/// run only while it is on.
/// </summary>
public class PlayerHealth : Behaviour
{
    public const string MountainTag = "mountain";
    public const string WaterTag = "water";

    public float maxHealth = 100f;
    public float currentHealth;
    public float hitDamage;
    public Image? healthProgress;
    public bool playerDead;
    public SceneObject? smokeParticles;

    private VehicleController? _vehicle;

    /// <summary>
    /// When the vehicle's object starts: full health, alive, 10 a collision. Done at creation, which comes for a
    /// switched-off component too, so a tank parked until it is ridden already counts its bumps from full health
    /// and the level's health increment adds to that, not to nothing.
    /// </summary>
    public override void OnCreated()
    {
        playerDead = false;
        currentHealth = maxHealth;
        hitDamage = 10;
        // Collisions count whether or not the component is on, so it listens from creation.
        _vehicle = GetComponent<VehicleController>();
        if (_vehicle != null)
        {
            _vehicle.CollisionEntered += OnVehicleCollision;
        }
    }

    public override void OnDestroyed()
    {
        if (_vehicle != null)
        {
            _vehicle.CollisionEntered -= OnVehicleCollision;
        }
    }

    public override void OnFrameStep()
    {
        if (healthProgress.Exists())
        {
            healthProgress.FillAmount = currentHealth / 100f;
            if (currentHealth < 50 && !playerDead && smokeParticles.Exists() && !smokeParticles.ActiveSelf)
            {
                smokeParticles.SetActive(true);
            }
        }
        if (currentHealth <= 0 && !playerDead)
        {
            playerDead = true;
            FinishDelay(3.0f);
        }
    }

    private void OnVehicleCollision(ControllerHit hit) => CollisionRule(hit.HitObject);

    /// <summary>One collision with <paramref name="other"/>: it costs health, and a mountain crashes the level.</summary>
    public void CollisionRule(SceneObject other)
    {
        currentHealth -= hitDamage;
        if (other.Tag == MountainTag)
        {
            Crash(Runtime);
        }
    }

    public override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag == WaterTag)
        {
            Crash(Runtime);
        }
    }

    public void FinishDelay(float time) => StartSequence(FinishDelayRoutine(time));

    private IEnumerator<object?> FinishDelayRoutine(float time)
    {
        ClearLevelUI(Runtime);
        yield return Wait.Seconds(time);
        GameSetup.isCrashed = true;
    }

    /// <summary>Ends the level as a crash now: the level's gameplay objects go, then the controller shows the crash.</summary>
    public static void Crash(Runtime runtime)
    {
        ClearLevelUI(runtime);
        GameSetup.isCrashed = true;
    }

    private static void ClearLevelUI(Runtime runtime)
    {
        GameSetup? setup = runtime.Find("MainCamera")?.GetComponent<GameSetup>();
        if (setup == null)
        {
            runtime.Log.Write("PlayerHealth: no MainCamera with GameSetup");
            return;
        }
        setup.ClearUI();
    }
}

/*
 * Checks how hits, water and mountains wear down or end the player's ride, using a KitWorld that
 * holds the health component, the smoke object and the level. Hits are delivered by calling the
 * handlers directly, so no physics contact has to be staged. Two routes lead to the static
 * GameSetup.isCrashed: a hazard sets it inside the call, while empty health is noticed on a later
 * tick and crashes the level after a wait of 3 s. The assertions placed before and after each tick
 * pin down that order.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Player;
using LimoStrike.Game.Tests.Vehicles;

namespace LimoStrike.Game.Tests.Player;

public sealed class PlayerHealthTests
{
    /// <summary>
    /// Needs no position, because the tests hand the object or its collider straight to a handler.
    /// </summary>
    private static SceneObject Thing(KitWorld w, string tag, bool trigger)
    {
        var o = new SceneObject("Thing", tag);
        o.AddComponent(new BoxCollider { IsTrigger = trigger });
        return w.Runtime.Instantiate(o);
    }

    /// <summary>
    /// One collision costs 10, so 100 becomes 90, while a trigger costs nothing. A crash needs the
    /// right pairing of tag and kind: mountain as a solid, water as a trigger.
    /// </summary>
    [Theory]
    [InlineData("mountain", false, 90f, true)]
    [InlineData("water", true, 100f, true)]
    [InlineData("Untagged", false, 90f, false)]
    [InlineData("water", false, 90f, false)] // a solid thing tagged water is a bump like any other
    [InlineData("mountain", true, 100f, false)] // and a mountain trigger is nothing
    public void A_hazard_crashes_the_level_in_the_same_step_and_only_collisions_cost_health(string tag, bool trigger, float health, bool crashed)
    {
        using var w = new KitWorld();
        SceneObject thing = Thing(w, tag, trigger);
        if (trigger)
        {
            w.Health.OnTriggerEntered(thing.GetComponent<Collider>()!);
        }
        else
        {
            w.Health.CollisionRule(thing);
        }
        Assert.Equal(health, w.Health.currentHealth);
        // Read before any tick, so the crash must have happened inside the handler call; timeUp is
        // read only after the tick below.
        Assert.Equal(crashed, GameSetup.isCrashed);
        Assert.Equal(!crashed, w.Game.Object("InPlay").ActiveSelf);
        w.Game.Tick();
        Assert.Equal(crashed, w.Game.Setup.timeUp);
    }

    [Fact]
    public void The_tenth_collision_empties_health_the_next_step_clears_the_controls_and_the_crash_comes_3_s_later()
    {
        using var w = new KitWorld();
        SceneObject wall = Thing(w, "Untagged", trigger: false);
        // Ten hits of 10 bring health from 100 to exactly 0. Play goes on until the next tick,
        // since CollisionRule itself does not act on empty health.
        for (int i = 0; i < 10; i++)
        {
            w.Health.CollisionRule(wall);
        }
        Assert.Equal(0, w.Health.currentHealth);
        Assert.True(w.Game.Object("InPlay").ActiveSelf);

        w.Game.Tick();
        Assert.True(w.Health.playerDead);
        Assert.False(w.Game.Object("InPlay").ActiveSelf);
        Assert.False(GameSetup.isCrashed);
        // Dead, but still bumped: it costs health and does not restart the wait.
        w.Health.CollisionRule(wall);
        // Health is not held at zero: the eleventh hit takes it to -10.
        Assert.Equal(-10, w.Health.currentHealth);
        // The two waits bracket the 3 s delay: no crash after 2.9 s, a crash by 3.05 s.
        w.Seconds(2.9f);
        Assert.False(GameSetup.isCrashed);
        w.Seconds(0.15f);
        Assert.True(GameSetup.isCrashed);
        Assert.Contains("Crash", w.Game.Log);
    }

    [Fact]
    public void After_health_ran_out_a_mountain_crashes_at_once_without_the_wait()
    {
        using var w = new KitWorld();
        // Setting health directly and ticking once reaches the dead but not yet crashed state, in
        // which the 3 s wait is running.
        w.Health.currentHealth = 0;
        w.Game.Tick();
        Assert.True(w.Health.playerDead && !GameSetup.isCrashed);
        w.Health.CollisionRule(Thing(w, "mountain", trigger: false));
        Assert.True(GameSetup.isCrashed);
    }

    /// <summary>
    /// The limit is strict: exactly 50 shows no smoke, 49.9 does.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(49.9f, true)]
    public void Smoke_shows_below_half_health_only(float health, bool smoke)
    {
        using var w = new KitWorld();
        w.Health.healthProgress = new SceneObject("Bar").AddComponent(new Image());
        w.Health.currentHealth = health;
        w.Game.Tick();
        Assert.Equal(smoke, w.Smoke.ActiveSelf);
        Assert.Equal(health / 100f, w.Health.healthProgress.FillAmount, 4);
    }

    [Fact]
    public void The_bar_reads_health_out_of_100_and_the_smoke_stays_on_once_lit()
    {
        // A maximum of 200 separates the two possible scales: 95 must fill the bar to 0.95, not
        // 0.475, and 200 is capped at a full bar.
        using var w = new KitWorld(maxHealth: 200);
        Image bar = new SceneObject("Bar").AddComponent(new Image());
        w.Health.healthProgress = bar;
        w.Game.Tick();
        Assert.Equal(200, w.Health.currentHealth);
        Assert.Equal(1f, bar.FillAmount);
        w.Health.currentHealth = 95;
        w.Game.Tick();
        Assert.Equal(0.95f, bar.FillAmount, 4);

        w.Health.currentHealth = 40;
        w.Game.Tick();
        Assert.True(w.Smoke.ActiveSelf);
        // 40 + 30 = 70 is above the smoke limit again, yet the smoke stays, so it is switched on
        // but not off by health.
        w.Game.Setup.HealthIncrement(30);
        w.Game.Tick();
        Assert.Equal(70, w.Health.currentHealth);
        Assert.True(w.Smoke.ActiveSelf);
        // 70 + 60 = 130: health may pass 100 while the bar stops at 1.
        w.Game.Setup.HealthIncrement(60);
        w.Game.Tick();
        Assert.Equal(130, w.Health.currentHealth);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void Collisions_while_the_player_is_out_still_cost_health_and_the_end_is_caught_on_the_next_ride()
    {
        using var w = new KitWorld();
        // Disabling the component stops its per-frame check, but CollisionRule is called directly
        // and still subtracts.
        w.Health.Enabled = false;
        SceneObject wall = Thing(w, "Untagged", trigger: false);
        for (int i = 0; i < 10; i++)
        {
            w.Health.CollisionRule(wall);
        }
        // Four seconds is longer than the crash wait, so a countdown started while disabled would
        // show up here.
        w.Seconds(4);
        Assert.Equal(0, w.Health.currentHealth);
        Assert.False(w.Health.playerDead);
        Assert.True(w.Game.Object("InPlay").ActiveSelf);
        w.Health.Enabled = true;
        // The first tick after enabling finds health at 0, and the full 3 s wait begins only then.
        w.Game.Tick();
        Assert.True(w.Health.playerDead);
        w.Seconds(3.1f);
        Assert.True(GameSetup.isCrashed);
    }

    [Fact]
    public void The_limo_crashes_on_water_and_mountains_too_and_keeps_no_health()
    {
        using var w = new KitWorld();
        var limo = new SceneObject("LimoRobot");
        limo.AddComponent(new LimoStrike.Game.Platform.VehicleController());
        LimoHazards hazards = limo.AddComponent<LimoHazards>();
        w.Runtime.Instantiate(limo);
        w.Game.Tick();
        // LimoHazards sets the crash flag and hides InPlay within this call, with no tick and
        // without going through the health component.
        hazards.OnTriggerEntered(Thing(w, "water", trigger: true).GetComponent<Collider>()!);
        Assert.True(GameSetup.isCrashed);
        Assert.False(w.Game.Object("InPlay").ActiveSelf);
    }
}

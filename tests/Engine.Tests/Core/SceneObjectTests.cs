/*
 * Exercises the scene tree: lookups by name, path, tag and component type, activity inherited from
 * ancestors, reparenting, and objects that belong to no scene. BuildLevel supplies the same tree
 * to three of the tests, with an inactive branch and an inactive root that show which lookups skip
 * inactive objects. It returns the objects the tests start from; the others are reached through
 * child lookups.
 */
namespace LimoStrike.Engine.Tests.Core;

public sealed class SceneObjectTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Level / (Car [tag Player] / (Wheel, Door [inactive] / Handle), Lamp [inactive root]).</summary>
    private (SceneObject Level, SceneObject Car, SceneObject Door) BuildLevel()
    {
        var level = new SceneObject("Level");
        var car = new SceneObject("Car", "Player");
        var wheel = new SceneObject("Wheel");
        var door = new SceneObject("Door");
        level.AddChild(car);
        car.AddChild(wheel);
        car.AddChild(door);
        // Carries the same tag as Car, so a tag search that overlooked activity would return two
        // objects.
        door.AddChild(new SceneObject("Handle", "Player"));
        // Clears Door's own flag alone; Handle keeps its flag set and is inactive through its
        // parent.
        door.SetActive(false);
        var lamp = new SceneObject("Lamp", "Light");
        lamp.SetActive(false);
        _world.Scene(s =>
        {
            s.Add(level);
            s.Add(lamp);
        });
        return (level, car, door);
    }

    [Fact]
    public void Finding_looks_at_active_objects_only_child_lookups_see_all()
    {
        (SceneObject level, SceneObject car, SceneObject door) = BuildLevel();
        Runtime rt = _world.Runtime;

        Assert.Same(car, rt.Find("Car"));
        Assert.Same(car, rt.Find("Level/Car"));
        Assert.Null(rt.Find("Door"));
        Assert.Null(rt.Find("Handle"));
        Assert.Null(rt.Find("Level/Car/Door"));
        Assert.Null(rt.Find("Lamp"));
        Assert.Null(rt.FindWithTag("Light"));
        Assert.Same(car, rt.FindWithTag("Player"));
        Assert.Equal(new[] { car }, rt.Scenes.FindAllWithTag("Player"));

        Assert.Same(door, car.FindChild("Door"));
        // FindChild looks at direct children, and Wheel is two levels down.
        Assert.Null(level.FindChild("Wheel"));
        // The path is relative to the object it is called on, so it starts at Car, and it passes
        // through the inactive Door.
        Assert.Equal("Handle", level.FindPath("Car/Door/Handle")!.Name);
        Assert.Equal(new[] { "Wheel", "Door" }, new[] { car.GetChild(0).Name, car.GetChild(1).Name });
        // With two children the valid indexes are 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => car.GetChild(2));
        Assert.Same(door, rt.Scenes.FindAny("Door"));
        Assert.Equal("Level/Car/Door/Handle", door.GetChild(0).Path);
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor()
    {
        (SceneObject level, SceneObject car, SceneObject door) = BuildLevel();
        SceneObject handle = door.GetChild(0);

        // Handle's own flag is on but Door above it is off; Car, the parent of Door, is
        // unaffected.
        Assert.Equal((true, false, true, false), (handle.ActiveSelf, handle.ActiveInHierarchy, door.Parent!.ActiveInHierarchy, door.ActiveInHierarchy));

        door.SetActive(true);
        Assert.True(handle.ActiveInHierarchy);

        level.SetActive(false);
        Assert.Equal((true, false, false), (car.ActiveSelf, car.ActiveInHierarchy, handle.ActiveInHierarchy));
        Assert.Null(_world.Runtime.Find("Car"));

        // Moving under an active parent brings it back without touching its own flag.
        var other = new SceneObject("Other");
        _world.Runtime.Instantiate(other);
        car.SetParent(other);
        Assert.True(handle.ActiveInHierarchy);
        Assert.Same(car, _world.Runtime.Find("Other/Car"));
        // Handle now lies below Other through Car and Door, so this move would close a loop in the
        // tree.
        Assert.Throws<InvalidOperationException>(() => other.SetParent(handle));
    }

    [Fact]
    public void Components_are_found_by_type_on_the_object_and_below()
    {
        (SceneObject level, SceneObject car, SceneObject door) = BuildLevel();
        AudioSource horn = car.AddComponent<AudioSource>();
        AudioSource creak = door.AddComponent<AudioSource>();

        Assert.Same(horn, car.GetComponent<AudioSource>());
        Assert.Same(horn, level.GetComponentInChildren<AudioSource>());
        Assert.Equal(new[] { horn }, level.GetComponentsInChildren<AudioSource>());
        // Creak sits on the inactive Door, so it appears only on request, after the component of
        // its ancestor Car.
        Assert.Equal(new[] { horn, creak }, level.GetComponentsInChildren<AudioSource>(includeInactive: true));
        // The upward search begins at the object itself; Wheel, in the next line, has no source
        // and falls back to Car.
        Assert.Same(creak, door.GetComponentInParent<AudioSource>());
        Assert.Same(horn, car.FindChild("Wheel")!.GetComponentInParent<AudioSource>());
        Assert.True(car.TryGetComponent(out AudioSource? found) && found == horn);
        // GetComponent stays on the object itself, so Car's horn below is not reported.
        Assert.Null(level.GetComponent<AudioSource>());
    }

    [Fact]
    public void Detached_objects_are_inert_until_instantiated()
    {
        var o = new SceneObject("Loose");
        o.AddRecorder(_world);
        // Loads an empty scene, so frames really run while the object belongs to none.
        _world.Scene(_ => { });
        _world.Step(3);
        Assert.Empty(_world.Calls);
        Assert.Null(_world.Runtime.Find("Loose"));

        _world.Runtime.Instantiate(o);
        Assert.Same(o.Runtime, _world.Runtime);
        Assert.Equal(new[] { "Loose.Created", "Loose.Enabled" }, _world.Calls);
        // The object is live by now, and a second instantiation is refused.
        Assert.Throws<InvalidOperationException>(() => _world.Runtime.Instantiate(o));
    }
}

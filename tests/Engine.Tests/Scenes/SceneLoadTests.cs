/*
 * Checks when a scene swap happens, what it tears down and what it carries over. xUnit makes a new
 * instance of the class for each test, so the world, its scene list and its call record start
 * fresh. A test registers builder lambdas, then either calls LoadNow, which swaps at once, or
 * calls Load followed by a Step, because that request is only carried out as the frame ends.
 * Recorders append their callbacks to the world's shared Calls list, which is where the order of
 * events is read from.
 */
namespace LimoStrike.Engine.Tests.Scenes;

public sealed class SceneLoadTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private SceneManager Scenes => _world.Runtime.Scenes;

    /// <summary>
    /// Registration order fixes the build indices the tests rely on: Menu gets 0 and Level gets 1.
    /// </summary>
    private void RegisterTwoScenes()
    {
        Scenes.Register("Menu", s =>
        {
            s.Add(new SceneObject("MenuCanvas")).AddRecorder(_world);
            s.Add(new SceneObject("Music")).AddRecorder(_world);
        });
        Scenes.Register("Level", s => s.Add(new SceneObject("Road")).AddRecorder(_world));
    }

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        RegisterTwoScenes();
        Scenes.LoadNow("Menu");
        SceneObject music = _world.Runtime.Find("Music")!;
        // Without this Music would go down with the menu, as the next test shows.
        _world.Runtime.KeepAcrossLoads(music);
        _world.Step();
        _world.Calls.Clear();

        // Asked between frames: the next frame still runs the menu, the swap comes at its end.
        Assert.True(Scenes.Load("Level"));
        Assert.Equal("Menu", Scenes.CurrentName);
        _world.Step();
        Assert.Contains("MenuCanvas.FrameStep", _world.Calls);
        Assert.DoesNotContain("Road.FrameStep", _world.Calls);
        // The last four entries leave out the frame callbacks before the swap. Had Music been torn
        // down too, its Disabled and Destroyed entries would sit between MenuCanvas.Destroyed and
        // Road.Created.
        Assert.Equal(new[] { "MenuCanvas.Disabled", "MenuCanvas.Destroyed", "Road.Created", "Road.Enabled" }, _world.Calls.TakeLast(4));

        Assert.Equal(("Level", 1), (Scenes.CurrentName, Scenes.CurrentBuildIndex));
        Assert.Null(_world.Runtime.Find("MenuCanvas"));
        Assert.NotNull(_world.Runtime.Find("Road"));
        Assert.Same(music, _world.Runtime.Find("Music"));

        // The survivor carries on as it was: no second creation or start.
        _world.Calls.Clear();
        _world.Step();
        Assert.Contains("Music.FrameStep", _world.Calls);
        Assert.DoesNotContain("Music.Created", _world.Calls);
        Assert.DoesNotContain("Music.Started", _world.Calls);
        // Sorted by name, so the check does not depend on where a survivor is placed among the
        // roots.
        Assert.Equal(new[] { "Music", "Road" }, Scenes.Roots.Select(r => r.Name).Order());
    }

    [Fact]
    public void Scene_loading_is_raised_after_the_old_scene_is_gone_and_before_the_new_one_is_built()
    {
        RegisterTwoScenes();
        Scenes.LoadNow("Menu");
        _world.Step();
        _world.Calls.Clear();
        // The handlers write into the list the recorders use, so one sequence shows both. They
        // subscribe after Menu is live and so hear only the Level load.
        _world.Runtime.SceneLoading += (name, index) => _world.Calls.Add($"loading {name} {index}");
        _world.Runtime.SceneLoaded += (name, index) => _world.Calls.Add($"loaded {name} {index}");

        Scenes.Load("Level");
        _world.Step();

        Assert.Equal(new[] { "MenuCanvas.Destroyed", "Music.Disabled", "Music.Destroyed", "loading Level 1", "Road.Created", "Road.Enabled", "loaded Level 1" },
            _world.Calls.SkipWhile(c => c != "MenuCanvas.Destroyed"));
    }

    [Fact]
    public void Scenes_load_by_index_and_unknown_names_or_indices_are_refused_with_a_log_line()
    {
        RegisterTwoScenes();
        Scenes.LoadNow(0);
        _world.Step();

        Assert.True(Scenes.Load(1));
        // Both refusals come while Level is already pending, so the later check on CurrentName
        // also proves that a refused request does not cancel an accepted one.
        Assert.False(Scenes.Load("Nowhere"));
        Assert.False(Scenes.Load(7));
        _world.Step();

        Assert.Equal("Level", Scenes.CurrentName);
        Assert.Contains("Scene 'Nowhere' couldn't be loaded because it is not in the scene list", _world.Log);
        Assert.Contains(_world.Log, l => l.Contains("build index 7"));
        Assert.Equal(("Menu", 0, 1), (Scenes.NameOf(0), Scenes.IndexOf("Menu"), Scenes.IndexOf("Level")));
        Assert.Throws<ArgumentException>(() => Scenes.Register("Menu", _ => { }));
    }

    [Fact]
    public void Reloading_the_same_scene_builds_it_afresh()
    {
        RegisterTwoScenes();
        Scenes.LoadNow("Level");
        SceneObject first = _world.Runtime.Find("Road")!;

        Scenes.Load("Level");
        _world.Step();

        SceneObject second = _world.Runtime.Find("Road")!;
        Assert.NotSame(first, second);
        // The test still holds a reference to the old object, so Exists has to report that it was
        // destroyed.
        Assert.False(first.Exists());
        Assert.Single(Scenes.Roots);
    }

    [Fact]
    public void A_root_the_builder_also_instantiated_is_listed_once()
    {
        Scenes.Register("Eager", s =>
        {
            var root = new SceneObject("Root");
            root.AddRecorder(_world);
            // Instantiate puts the root into the scene before Add sees it. Add must then neither
            // list it again nor run Created a second time.
            s.Runtime.Instantiate(root);
            s.Add(root);
        });

        Scenes.LoadNow("Eager");

        Assert.Single(Scenes.Roots);
        Assert.Single(Scenes.AllObjects());
        Assert.Single(_world.Calls, c => c == "Root.Created");
    }

    [Fact]
    public void Objects_instantiated_during_a_frame_join_the_current_scene_and_leave_with_it()
    {
        RegisterTwoScenes();
        Scenes.LoadNow("Menu");
        _world.Runtime.Resources.RegisterTemplate("Popup", () =>
        {
            var o = new SceneObject("Popup");
            o.AddChild(new SceneObject("Label"));
            return o;
        });

        SceneObject a = _world.Runtime.Instantiate(_world.Runtime.Resources.Load<Template>("Popup")!);
        SceneObject b = _world.Runtime.Instantiate(_world.Runtime.Resources.Load<Template>("Popup")!, new System.Numerics.Vector3(1, 2, 3));
        Assert.NotSame(a, b);
        // The child is compared as well, since two popups sharing one Label would pass the check
        // on the roots alone.
        Assert.NotSame(a.GetChild(0), b.GetChild(0));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), b.Transform.Position);
        Assert.Equal(2, Scenes.AllObjects().Count(o => o.Name == "Popup"));

        // LoadNow needs no Step, so both popups must be gone as soon as it returns.
        Scenes.LoadNow("Level");
        Assert.False(a.Exists());
        Assert.False(b.Exists());
    }
}

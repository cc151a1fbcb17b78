namespace LimoStrike.Engine;

public sealed partial class Runtime
{
    private PhysicsWorld? _physics;
    private Navigation? _navigation;

    /// <summary>The physics scene: rigid bodies, colliders, triggers, character controllers and queries.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>Path finding for navigation agents over the level's grid.</summary>
    public Navigation Navigation => _navigation ??= new Navigation(this);

    partial void InitialiseModules()
    {
        _physics = new PhysicsWorld(this);
        _navigation = new Navigation(this);
    }

    /// <summary>A grid describes one scene's ground and obstacles; the next scene builds its own.</summary>
    internal void ForgetSceneNavigation()
    {
        if (_navigation?.Grid != null)
        {
            _navigation.Grid = null;
        }
    }

    partial void StepPhysicsWorld(float dt) => _physics?.Step(dt);

    // Bodies remember where the step found them, so frames between steps can draw them part way.
    private void BeforePhysicsStep() => _physics?.RecordPosesBeforeStep();

    partial void AfterDestroys() => _navigation?.AfterDestroys();

    partial void DisposeModules()
    {
        _physics?.Dispose();
        _physics = null;
    }
}

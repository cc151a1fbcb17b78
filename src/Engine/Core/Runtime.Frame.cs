namespace LimoStrike.Engine;

// The frame loop: one Tick is one frame of the game, in the order the engine promises its components.
public sealed partial class Runtime
{
    /// <summary>
    /// One frame: input edges, physics steps (component steps, world step, contacts), taps, the interface's
    /// focus (menu keys, the back key's one action), frame step,
    /// timed sequences, delayed invocations, late step, animation step, destroys, then a pending scene load.
    /// </summary>
    public void Tick(float unscaledDelta)
    {
        if (HasQuit)
        {
            return;
        }
        int steps = Time.BeginFrame(unscaledDelta);
        Input.BeginFrame(Time.FrameCount);
        Lifecycle.RunPendingStarts();
        if (steps > 0)
        {
            Time.EnterPhysics();
            for (int i = 0; i < steps; i++)
            {
                BeforePhysicsStep();
                Lifecycle.RunPhysicsStep();
                try
                {
                    StepPhysicsWorld(Clock.FixedStep);
                }
                catch (Exception e)
                {
                    Log.WriteException("the physics world step", (SceneObject?)null, e);
                }
                Lifecycle.RunPendingStarts();
            }
            Time.LeavePhysics();
        }
        if (Input.Taps.Count > 0)
        {
            try
            {
                InterfaceQuery.DeliverTaps(this);
            }
            catch (Exception e)
            {
                Log.WriteException("tap delivery", (SceneObject?)null, e);
            }
        }
        try
        {
            Focus.Step();
        }
        catch (Exception e)
        {
            Log.WriteException("the interface focus", (SceneObject?)null, e);
        }
        Lifecycle.RunFrameStep();
        Sequences.Resume();
        Invocations.Run();
        Lifecycle.RunLateStep();
        Lifecycle.RunAnimationStep();
        Lifecycle.FlushDestroys();
        try
        {
            AfterDestroys();
        }
        catch (Exception e)
        {
            Log.WriteException("path finding after destroys", (SceneObject?)null, e);
        }
        Scenes.ApplyPending();
        Input.EndFrame();
        RaiseFrameEnded();
    }
}

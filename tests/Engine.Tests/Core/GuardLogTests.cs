/*
 * Makes a component throw in one chosen step of the engine's frame and checks the single line that
 * the guard logs for it. The test places the component on a child object, adds whatever the step
 * needs before the objects enter the scene, runs three frames, triggers the steps that need an
 * outside action and then runs 120 more. Thrower compares its Step with the name of each callback
 * and throws on a match. Listener and animation cases throw from elsewhere, so there Thrower does
 * nothing.
 */
using System.Numerics;
using LimoStrike.Engine.Tests.Physics;

namespace LimoStrike.Engine.Tests.Core;

/// <summary>
/// Whatever step of the frame a game callback throws in, the engine's guard writes exactly one line to the
/// engine log naming the step, the component and the object's path, and the game goes on.
/// </summary>
public sealed class GuardLogTests
{
    /// <summary>
    /// The first value selects the step and also ends the exception's message; the second is the
    /// start of the log line. The last rows name Button, Scrollbar and Exploder, because the line
    /// must blame the component whose code was being run and not just any on the object.
    /// </summary>
    public static TheoryData<string, string> Steps => new()
    {
        { "created", "Exception in created of Thrower on 'Car/Body'" },
        { "enabled", "Exception in enabled of Thrower on 'Car/Body'" },
        { "started", "Exception in started of Thrower on 'Car/Body'" },
        { "physics step", "Exception in physics step of Thrower on 'Car/Body'" },
        { "frame step", "Exception in frame step of Thrower on 'Car/Body'" },
        { "late step", "Exception in late step of Thrower on 'Car/Body'" },
        { "animation step", "Exception in animation step of Thrower on 'Car/Body'" },
        { "disabled", "Exception in disabled of Thrower on 'Car/Body'" },
        { "destroyed", "Exception in destroyed of Thrower on 'Car/Body'" },
        { "quit", "Exception in quit of Thrower on 'Car/Body'" },
        { "sequence", "Exception in sequence of Thrower on 'Car/Body'" },
        { "sequence wait", "Exception in sequence wait of Thrower on 'Car/Body'" },
        { "invocation", "Exception in invocation of Thrower on 'Car/Body'" },
        { "contact", "Exception in contact of Thrower on 'Car/Body'" },
        { "trigger entry", "Exception in trigger entry of Thrower on 'Car/Body'" },
        { "controller hit", "Exception in controller hit of Thrower on 'Car/Body'" },
        { "tap listener", "Exception in tap listener of Button on 'Car/Body'" },
        { "value listener", "Exception in value listener of Scrollbar on 'Car/Body'" },
        { "animation state update", "Exception in animation state update of Exploder on 'Car/Body'" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_throw_in_any_step_is_logged_once_with_the_step_and_the_objects_path(string step, string expected)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var thrower = new Thrower { Step = step };
        var body = new SceneObject("Body");
        body.AddComponent(thrower);
        var car = new SceneObject("Car");
        car.AddChild(body);
        // These parts have to be in place before the object enters the scene, while the second
        // switch below acts on an object that is already running.
        switch (step)
        {
            case "contact":
                // Starts above the floor, so that the rigid body falls and a contact arises.
                car.Transform.LocalPosition = new Vector3(0, 2, 0);
                body.AddComponent(new BoxCollider());
                body.AddComponent(new RigidBody());
                break;
            case "trigger entry":
                car.Transform.LocalPosition = new Vector3(0, 4, 0);
                body.AddComponent(new BoxCollider());
                body.AddComponent(new RigidBody());
                // The gate is 1 high and centred at 2, so it spans 1.5 to 2.5 and the body falling
                // from 4 has to pass through it.
                scene.Add("Gate", new Vector3(0, 2, 0), new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true });
                break;
            case "controller hit":
                // Starts a little above the floor; Thrower's frame step then pushes the controller
                // down by 0.2 a frame until it hits.
                car.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
                body.AddComponent(new CharacterController());
                break;
            case "animation state update":
                var controller = new AnimatorController();
                controller.AddState("Idle").AddBehaviour<Exploder>();
                body.AddComponent(new Animator { Controller = controller });
                break;
        }
        scene.Runtime.Instantiate(car);
        // Lets the object be created, enabled and started before it is disabled, destroyed or shut
        // down.
        scene.Frames(3);

        switch (step)
        {
            case "disabled":
                thrower.Enabled = false;
                break;
            case "destroyed":
                // Destroys the parent, so the callback must also reach the component on its child.
                scene.Runtime.Destroy(car);
                break;
            case "quit":
                scene.Runtime.Shutdown();
                break;
            case "tap listener":
                Button button = body.AddComponent<Button>();
                // No callback of Thrower is called "tap listener", so this exception is the only
                // one in the run.
                button.AddListener(() => throw new InvalidOperationException("boom in " + step));
                button.Tap();
                break;
            case "value listener":
                Scrollbar bar = body.AddComponent<Scrollbar>();
                bar.ValueChanged += _ => throw new InvalidOperationException("boom in " + step);
                bar.Value = 0.5f;
                break;
        }
        // Gives falling bodies, sequences and delayed invocations time to reach their throw, and
        // shows that frames go on after it.
        scene.Frames(120);

        // Other lines may be in the log; just those that begin with "Exception" are counted, and
        // there must be one.
        string line = Assert.Single(scene.Runtime.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
        Assert.Equal($"{expected}: InvalidOperationException: boom in {step}", line);
    }

    /// <summary>Throws once, in the one step it is told.</summary>
    private sealed class Thrower : Behaviour
    {
        public string Step = "";
        private bool _thrown;

        private void Throw(string step)
        {
            if (step == Step && !_thrown)
            {
                // Set before the throw, as nothing after it would run. Without the flag a step
                // that comes every frame would log a line each time, and the single-line check
                // would fail.
                _thrown = true;
                throw new InvalidOperationException("boom in " + step);
            }
        }

        public override void OnCreated() => Throw("created");
        public override void OnEnabled() => Throw("enabled");

        public override void OnStarted()
        {
            Throw("started");
            if (Step == "sequence")
            {
                StartSequence(Broken());
            }
            else if (Step == "sequence wait")
            {
                StartSequence(WaitsOnTrouble());
            }
            else if (Step == "invocation")
            {
                // The delay moves the throw out of OnStarted, so the log must name the invocation
                // and not "started".
                Invoke(() => Throw("invocation"), 0.05f);
            }
        }

        public override void OnPhysicsStep() => Throw("physics step");

        public override void OnFrameStep()
        {
            Throw("frame step");
            if (Step == "controller hit")
            {
                GetComponent<CharacterController>()!.Move(new Vector3(0, -0.2f, 0));
            }
        }

        public override void OnLateStep() => Throw("late step");
        public override void OnAnimationStep() => Throw("animation step");
        public override void OnDisabled() => Throw("disabled");
        public override void OnDestroyed() => Throw("destroyed");
        public override void OnApplicationQuit() => Throw("quit");
        public override void OnContact(Contact contact) => Throw("contact");
        public override void OnTriggerEntered(Collider other) => Throw("trigger entry");
        public override void OnControllerHit(ControllerHit hit) => Throw("controller hit");

        private IEnumerator<object?> Broken()
        {
            // A sequence runs its first step at once, inside StartSequence. Yielding first puts
            // the throw in a later step, when the engine itself resumes the sequence.
            yield return null;
            Throw("sequence");
        }

        private IEnumerator<object?> WaitsOnTrouble()
        {
            // The condition throws the first time it is checked. If it is checked again, the flag
            // is set, so it returns true and the wait ends.
            yield return Wait.Until(() =>
            {
                Throw("sequence wait");
                return true;
            });
        }
    }

    private sealed class Exploder : StateBehaviour
    {
        private bool _thrown;

        public override void OnStateUpdate(Animator animator)
        {
            if (!_thrown)
            {
                // The update can come every frame, so the flag limits this to one exception, as in
                // Thrower.
                _thrown = true;
                throw new InvalidOperationException("boom in animation state update");
            }
        }
    }
}

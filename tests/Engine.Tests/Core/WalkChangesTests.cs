namespace LimoStrike.Engine.Tests.Core;

/// <summary>The frame walk skips no flags while nothing changes; a change made by an earlier behaviour must still count.</summary>
public sealed class WalkChangesTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Stepper : Behaviour
    {
        public int Steps;
        public Action? OnStep;

        public override void OnFrameStep()
        {
            Steps++;
            OnStep?.Invoke();
        }
    }

    [Fact]
    public void A_behaviour_switched_off_by_an_earlier_one_is_not_stepped_in_that_frame()
    {
        Stepper first = null!, second = null!, third = null!;
        _world.Scene(s =>
        {
            first = s.Add(new SceneObject("First")).AddComponent<Stepper>();
            second = s.Add(new SceneObject("Second")).AddComponent<Stepper>();
            third = s.Add(new SceneObject("Third")).AddComponent<Stepper>();
        });
        _world.Runtime.Tick(TestWorld.Frame);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { first.Steps, second.Steps, third.Steps });

        // Frame 2: the first switches the third off, and the second's object goes inactive, before their turn.
        first.OnStep = () =>
        {
            third.Enabled = false;
            second.SceneObject.SetActive(false);
        };
        _world.Runtime.Tick(TestWorld.Frame);
        Assert.Equal(new[] { 2, 1, 1 }, new[] { first.Steps, second.Steps, third.Steps });

        // Frame 3: both come back and step again.
        first.OnStep = null;
        third.Enabled = true;
        second.SceneObject.SetActive(true);
        _world.Runtime.Tick(TestWorld.Frame);
        Assert.Equal(new[] { 3, 2, 2 }, new[] { first.Steps, second.Steps, third.Steps });
    }
}

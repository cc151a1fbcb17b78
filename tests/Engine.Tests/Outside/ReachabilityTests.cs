/*
 * Checks how the reachability answer follows from a runtime setting and a replaceable system
 * check. Each test writes the setting, swaps Probe for a fixed or throwing delegate and reads
 * Current, so the real network of the machine plays no part.
 */
namespace LimoStrike.Engine.Tests.Outside;

public sealed class ReachabilityTests
{
    [Theory]
    [InlineData("offline", true, NetworkReachability.NotReachable)]
    [InlineData("online", false, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("auto", true, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("auto", false, NetworkReachability.NotReachable)]
    [InlineData(" Offline ", true, NetworkReachability.NotReachable)]
    public void The_setting_forces_the_answer_and_auto_asks_the_system(string setting, bool systemSays, NetworkReachability expected)
    {
        using var game = new TestGame();
        game.Runtime.Settings.Set(Reachability.Setting, setting);
        Reachability reachability = Reachability.Of(game.Runtime);
        reachability.Probe = () => systemSays;

        Assert.Equal(expected, reachability.Current);
        // A second lookup must give the same object, or the probe set on the first would not apply
        // to later readers.
        Assert.Same(reachability, Reachability.Of(game.Runtime));
    }

    [Fact]
    public void An_unknown_setting_is_logged_and_a_failing_check_counts_as_unreachable()
    {
        using var game = new TestGame();
        game.Runtime.Settings.Set(Reachability.Setting, "sometimes");
        Reachability reachability = Reachability.Of(game.Runtime);
        // One read covers both failures: the unknown word still leads to the probe being asked,
        // and its exception becomes a log line and NotReachable.
        reachability.Probe = () => throw new InvalidOperationException("no interfaces");

        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        Assert.Contains(game.Runtime.Log.Lines, l => l.Contains("'sometimes' is not offline, online or auto", StringComparison.Ordinal));
        Assert.Contains(game.Runtime.Log.Lines, l => l.StartsWith("Exception in the network reachability check", StringComparison.Ordinal));
    }
}

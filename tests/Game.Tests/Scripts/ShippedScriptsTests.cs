namespace LimoStrike.Game.Tests.Scripts;

/// <summary>
/// No shipped script may go stale: each one in tests/scripts is run by a test. Those that take screenshots
/// need the window and run in the desktop tests (ScreenshotScriptsTests runs every one of them); every
/// other one is run headless by a test of this folder, which names it.
/// </summary>
public sealed class ShippedScriptsTests
{
    [Fact]
    public void Every_headless_script_is_run_by_a_test_of_this_folder()
    {
        string tests = string.Concat(Directory.GetFiles(TestGame.RepoFile("tests/Game.Tests/Scripts"), "*.cs")
            .Where(f => !f.EndsWith(nameof(ShippedScriptsTests) + ".cs", StringComparison.Ordinal))
            .Select(File.ReadAllText));
        List<string> unrun = Directory.GetFiles(TestGame.RepoFile("tests/scripts"), "*.txt")
            .Where(f => !File.ReadLines(f).Any(l => l.TrimStart().StartsWith("screenshot ", StringComparison.Ordinal)))
            .Select(Path.GetFileName)
            .Where(name => !tests.Contains('"' + name!, StringComparison.Ordinal) && !tests.Contains("/" + name, StringComparison.Ordinal))
            .Select(name => name!)
            .ToList();
        Assert.True(unrun.Count == 0, "scripts no test runs: " + string.Join(", ", unrun));
    }
}

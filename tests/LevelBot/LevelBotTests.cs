using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace LimoStrike.LevelBot;

/// <summary>
/// Every level is won by a bot that plays it as a player would, from its briefing to the success dialogue,
/// before the countdown ends. A level it cannot win is a fault of the level or of the game. The levels run in
/// parallel game processes; the table of what each needed, the seconds it had left and the stars its win earned
/// is written to the test output and to level-bot.md next to the tests.
/// </summary>
[Trait("Category", "Slow")]
public sealed class LevelBotTests
{
    private readonly ITestOutputHelper _output;

    public LevelBotTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public static IEnumerable<int> Levels()
    {
        string? only = Environment.GetEnvironmentVariable("LEVELBOT_LEVELS");
        if (!string.IsNullOrWhiteSpace(only))
        {
            return only.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l, CultureInfo.InvariantCulture));
        }
        return Enumerable.Range(1, 25);
    }

    [Fact]
    public void Bot_wins_every_level_before_the_countdown_ends()
    {
        var outcomes = new ConcurrentBag<Outcome>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) };
        Parallel.ForEach(Levels(), options, level => outcomes.Add(new Bot(level).Play(TimeSpan.FromMinutes(3))));

        List<Outcome> table = outcomes.OrderBy(o => o.Level).ToList();
        var text = new StringBuilder("| level | what it had to do | end | time left (s) | stars |\n| --- | --- | --- | --- | --- |\n");
        foreach (Outcome o in table)
        {
            text.Append(CultureInfo.InvariantCulture, $"| {o.Level} | {o.Did} | {o.End} | {o.TimeLeft} | {o.Stars} |\n");
        }
        _output.WriteLine(text.ToString());
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "level-bot.md"), text.ToString());
        foreach (Outcome o in table.Where(o => !o.Won || Environment.GetEnvironmentVariable("LEVELBOT_TRACE") == "1"))
        {
            _output.WriteLine($"--- level {o.Level}: {o.End}\n{o.Trace}");
        }
        Assert.All(table, o => Assert.True(o.Won, $"level {o.Level}: {o.End} with {o.TimeLeft} s left\n{o.Trace}"));
        // Every win earns at least one star, and the dialogue says how many.
        Assert.All(table, o => Assert.Matches("^★{1,3}☆{0,2}$", o.Stars));
    }
}

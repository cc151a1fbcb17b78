/*
 * Records what happened during a bot's run: a running trace, one optional screenshot and a closing
 * sentence on what the level demanded. Look stores the starting counts on the first decision,
 * Drive and OnFoot update the shared fields during play, and Summary subtracts the last dump's
 * counts from them. Look must therefore run before cars or repairs start to disappear.
 */
using System.Globalization;
using System.Numerics;

namespace LimoStrike.LevelBot;
// What the bot tells: its notes while it plays, the summary of what a level asked of it, a picture of its play.
public sealed partial class Bot
{
    private long _playFrame = -1;
    private bool _shot;

    // LEVELBOT_SHOT=FILE with LEVELBOT_SHOT_AT=seconds of play takes one picture of the bot's play (window runs only).
    private void Screenshot(GameProcess game, Snapshot s)
    {
        string? file = Environment.GetEnvironmentVariable("LEVELBOT_SHOT");
        if (file == null || _shot)
        {
            return;
        }
        // The first call fixes the start of play. At 60 frames a second the default of 10 puts the
        // picture at the first look 600 or more frames later.
        _playFrame = _playFrame < 0 ? s.Frame : _playFrame;
        float at = float.Parse(Environment.GetEnvironmentVariable("LEVELBOT_SHOT_AT") ?? "10", CultureInfo.InvariantCulture);
        if (s.Frame - _playFrame >= at * 60)
        {
            _shot = true;
            game.Send("screenshot " + file.Replace("{level}", _level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }
    }


    private bool _stunned;
    private int _pools;
    private int _shards;
    /// <summary>
    /// Stays -1 until Look has run, so Summary then reports no repairs.
    /// </summary>
    private int _repairsAtStart = -1;
    private int _routeLength;

    // What the level asked of the bot and how it went, from what the dumps showed.
    private string Summary(Snapshot last)
    {
        int carsLeft = last.Enemies.Count();
        // The level may end before Drive sees the last destination reached, so the final dump is
        // checked too. Without the length test, a level with no route would pass as 0 >= 0.
        _routeDone |= _routeLength > 0 && last.Statics.GetValueOrDefault("GamePlay.reachCount") >= _routeLength;
        var parts = new List<string>();
        if (_carsWhenIn >= 0)
        {
            int rammedUntil = _carsWhenOut >= 0 ? _carsWhenOut : carsLeft;
            parts.Add("get in the tank");
            if (_routeDone)
            {
                parts.Add($"drive the route's {_routeLength} destinations through the traffic");
            }
            if (_carsWhenIn - rammedUntil > 0)
            {
                parts.Add($"ram {_carsWhenIn - rammedUntil} cars");
            }
            // Must filter exactly as Look does, or the difference would not be the number picked
            // up.
            int repairs = last.Things.Count(t => t.Name.StartsWith("Repair", StringComparison.Ordinal) && !t.Path.Contains('/'));
            if (_repairsAtStart > repairs)
            {
                parts.Add($"pick up {_repairsAtStart - repairs} repairs");
            }
            if (_carsWhenOut >= 0)
            {
                parts.Add($"get out with {_armourWhenOut:0} armour");
            }
        }
        // Cars lost outside the tank. With 8 at the start, 6 on getting in, 2 on getting out and 1
        // left, that is 2 + 1 = 3 on foot and 4 rammed. If Look never ran, the result is negative
        // or zero and nothing is reported.
        int beforeTank = _carsWhenIn >= 0 ? _carsAtStart - _carsWhenIn : _carsAtStart - carsLeft;
        int afterTank = _carsWhenOut >= 0 ? _carsWhenOut - carsLeft : 0;
        int onFoot = beforeTank + afterTank;
        if (onFoot > 0)
        {
            parts.Add($"smash {onFoot} cars on foot");
        }
        if (_pools > 0)
        {
            parts.Add($"keep out of {_pools} pools");
        }
        if (_shards > 0)
        {
            parts.Add(_stunned ? $"stunned once by {_shards} shards" : $"past {_shards} shards");
        }
        return string.Join(", ", parts);
    }

    private void Look(Snapshot s)
    {
        // Decide calls this on every look; a count already stored means the starting values are
        // kept.
        if (_carsAtStart >= 0)
        {
            return;
        }
        _carsAtStart = s.Enemies.Count();
        _pools = s.Things.Count(t => t.Path == "Scenery/Hazards/Water");
        _shards = s.Shards.Count();
        _repairsAtStart = s.Things.Count(t => t.Name.StartsWith("Repair", StringComparison.Ordinal) && !t.Path.Contains('/'));
        _routeLength = (int)(s.Field("Route", "GamePlay", "maxReachCount") ?? 0);
    }

    private static string Fmt(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0})", v.X, v.Y);

    private void Note(string line) => _trace.AppendLine(line);
}

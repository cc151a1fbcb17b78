using System.Globalization;
using LimoStrike.Engine;

// Usage: PrefsStress <data directory> <first value> <key count> [write count] [key prefix]
// Writes value v under key prefix + (v % key count) for v = first, first + 1, ... and prints
// "W <key> <value> ." after each write has returned. The trailing dot marks a whole line, so a reader
// can tell a report cut short by a kill from a finished one. Without a write count it never stops.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: PrefsStress <data directory> <first value> <key count> [write count] [key prefix]");
    return 2;
}
string directory = args[0];
long first = long.Parse(args[1], CultureInfo.InvariantCulture);
int keys = int.Parse(args[2], CultureInfo.InvariantCulture);
long count = args.Length > 3 ? long.Parse(args[3], CultureInfo.InvariantCulture) : long.MaxValue;
string prefix = args.Length > 4 ? args[4] : "k";

using var log = new EngineLog(toConsole: false);
using SqlitePreferenceStore store = SqlitePreferenceStore.Open(directory, log);
foreach (string line in log.Lines)
{
    Console.Error.WriteLine(line);
}
if (store.FilePath == null)
{
    return 3;
}

using var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
for (long i = 0; i < count; i++)
{
    long v = first + i;
    string key = prefix + (v % keys).ToString(CultureInfo.InvariantCulture);
    store.SetInt(key, checked((int)v));
    // One write call per line: the pipe then holds either the whole report or none of it.
    stdout.Write($"W {key} {v} .\n");
}
return 0;

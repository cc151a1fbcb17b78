using System.Text;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>
/// Seeded damage to feed documents and picture bytes: flipped, dropped, repeated and inserted bytes, cut
/// ends, and JSON values swapped for other kinds or for hostile texts. The same seed gives the same cases.
/// Shared by the fuzz test and the longer fuzz run in bench/.
/// </summary>
public sealed class FeedMutator(int seed)
{
    private static readonly string[] Values =
    [
        "null", "true", "0", "-1", "1e309", "\"\"", "[]", "{}", "[[[[[[[[[[]]]]]]]]]]", "\"../../evil.jpg\"", "\"/etc/passwd\"",
        "\"C:\\\\evil.jpg\"", "\"javascript:alert(1)\"", "\"file:///etc/passwd\"", "\"data:image/png;base64,AAAA\"", "\"\\u0000\"",
        "\"http://127.0.0.1:1/\"", "\"" + new string('a', 300) + "\"", "\"\\ud800\"", "{\"image\": 1}",
    ];

    private readonly Random _random = new(seed);

    public string Document(string original)
    {
        return _random.Next(3) switch
        {
            0 => Encoding.UTF8.GetString(Bytes(Encoding.UTF8.GetBytes(original))),
            1 => SwapValue(original),
            _ => SwapValue(SwapValue(original)),
        };
    }

    public byte[] Bytes(byte[] original)
    {
        byte[] b = (byte[])original.Clone();
        int edits = 1 + _random.Next(4);
        for (int e = 0; e < edits && b.Length > 0; e++)
        {
            int at = _random.Next(b.Length);
            switch (_random.Next(6))
            {
                case 0:
                    b[at] ^= (byte)(1 << _random.Next(8));
                    break;
                case 1:
                    b[at] = (byte)_random.Next(256);
                    break;
                case 2:
                    b = b[..at];
                    break;
                case 3:
                    b = [.. b[..at], .. b[Math.Min(b.Length, at + 1 + _random.Next(16))..]];
                    break;
                case 4:
                    int len = Math.Min(b.Length - at, 1 + _random.Next(64));
                    b = [.. b[..(at + len)], .. b[at..(at + len)], .. b[(at + len)..]];
                    break;
                default:
                    byte[] noise = new byte[1 + _random.Next(8)];
                    _random.NextBytes(noise);
                    b = [.. b[..at], .. noise, .. b[at..]];
                    break;
            }
        }
        return b;
    }

    /// <summary>Replaces one quoted text of the document (a key or a value) with another kind of JSON value.</summary>
    private string SwapValue(string json)
    {
        var quotes = new List<int>();
        for (int i = 0; i < json.Length; i++)
        {
            if (json[i] == '"' && (i == 0 || json[i - 1] != '\\'))
            {
                quotes.Add(i);
            }
        }
        if (quotes.Count < 2)
        {
            return json + Values[_random.Next(Values.Length)];
        }
        int pair = _random.Next(quotes.Count / 2) * 2;
        int start = quotes[pair];
        int end = quotes[pair + 1];
        return json[..start] + Values[_random.Next(Values.Length)] + json[(end + 1)..];
    }
}

using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace LimoStrike.PromoServer.Statistics;

/// <summary>
/// Who may read the statistics. With a key set: whoever sends it in the "X-Stats-Key" header, or carries
/// the cookie the page's form sets (a value derived from the key, never the key itself). Without a key:
/// only a client on this machine, and not one a proxy on this machine forwarded from elsewhere.
/// </summary>
internal sealed class StatisticsAccess
{
    public const string HeaderName = "X-Stats-Key";
    public const string CookieName = "stats_key";

    private const int MaxKeyLength = 1024;

    private readonly byte[]? _keyHash;
    private readonly string? _cookie;

    public StatisticsAccess(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }
        _keyHash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        _cookie = Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), "statistics page cookie"u8));
    }

    public enum Verdict
    {
        Allowed,
        KeyNeeded,
        LoopbackOnly,
    }

    public bool HasKey => _keyHash is not null;

    /// <summary>The cookie's value once the form was given the right key.</summary>
    public string CookieValue => _cookie ?? throw new InvalidOperationException("no statistics key is set");

    public Verdict Check(HttpContext context, IPAddress? client)
    {
        if (_keyHash is null)
        {
            // A request a proxy passed on (its header still there, or moved aside once read) came from elsewhere.
            return client is not null && IPAddress.IsLoopback(client)
                && !context.Request.Headers.ContainsKey("X-Forwarded-For") && !context.Request.Headers.ContainsKey("X-Original-For")
                ? Verdict.Allowed
                : Verdict.LoopbackOnly;
        }
        if (context.Request.Headers.TryGetValue(HeaderName, out var header) && header.Count == 1 && Matches(header[0]))
        {
            return Verdict.Allowed;
        }
        if (context.Request.Cookies.TryGetValue(CookieName, out string? cookie)
            && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(cookie), Encoding.ASCII.GetBytes(_cookie!)))
        {
            return Verdict.Allowed;
        }
        return Verdict.KeyNeeded;
    }

    /// <summary>Whether <paramref name="candidate"/> is the key, in time that does not depend on where they differ.</summary>
    public bool Matches(string? candidate)
    {
        if (_keyHash is null || string.IsNullOrEmpty(candidate) || candidate.Length > MaxKeyLength)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(candidate)), _keyHash);
    }
}

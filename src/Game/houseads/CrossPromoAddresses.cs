using System.Text;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// The cross-promotion addresses. Package ids come from a downloaded file, so each one goes into an address
/// only as one escaped component and only when it looks like a store id (letters, digits, dots and
/// underscores), which escaping leaves unchanged: a crafted line cannot add a path, a query or a fragment.
/// </summary>
public static class CrossPromoAddresses
{
    public const string Base3D = "/Frumbly/CrossPromotion/";
    public const string Base2D = "/Frumbly/CrossPromotion/2D/";
    public const string StatisticsEndpoint = "/ads_mgmt/controllers/set_ads_stats.php";

    /// <summary>The longest id taken (the statistics server keeps ids up to this length).</summary>
    public const int MaxIdLength = 256;

    /// <summary>A list longer than this is cut: the widget shows a handful of games.</summary>
    public const int MaxPackages = 100;

    public static string Base(string root, bool is3DGame) => root + (is3DGame ? Base3D : Base2D);

    public static string SettingsFile(string root, bool is3DGame, string platform) =>
        Base(root, is3DGame) + platform + "/Settings/crossPromo.txt";

    public static string Icon(string root, bool is3DGame, string platform, string packageId) =>
        Base(root, is3DGame) + platform + "/icons/" + Escape(packageId) + ".png";

    /// <summary>
    /// An impression report. <paramref name="reportId"/> names this one report (<see cref="NewReportId"/>):
    /// the server stores a report once per id, so sending the same address again never counts twice.
    /// </summary>
    public static string ImpressionReport(string statisticsRoot, string packageId, string reportId) =>
        statisticsRoot + StatisticsEndpoint + "?package_id=" + Escape(packageId) + "&click=0&impression=1&rid=" + Escape(reportId);

    /// <summary>A click report, with its own report id as <see cref="ImpressionReport"/>.</summary>
    public static string ClickReport(string statisticsRoot, string packageId, string reportId) =>
        statisticsRoot + StatisticsEndpoint + "?package_id=" + Escape(packageId) + "&click=1&impression=0&rid=" + Escape(reportId);

    /// <summary>
    /// A new report id: 32 hex digits from a random 128-bit value, unique across every install without any
    /// coordination (a counter or a seeded sequence would repeat on other devices and lose their reports).
    /// </summary>
    public static string NewReportId() => Guid.NewGuid().ToString("N");

    /// <summary>The store's details page with the id as the value of its query key "id".</summary>
    public static string StorePage(string detailsPage, string packageId)
    {
        string separator = detailsPage.Contains('?', StringComparison.Ordinal)
            ? (detailsPage.EndsWith('?') || detailsPage.EndsWith('&') ? "" : "&")
            : "?";
        return detailsPage + separator + "id=" + Escape(packageId);
    }

    /// <summary>One URL component: a store id comes out as it went in.</summary>
    public static string Escape(string packageId) => Uri.EscapeDataString(packageId);

    /// <summary>Letters and digits of ASCII, dots and underscores, 1 to <see cref="MaxIdLength"/> of them.</summary>
    public static bool IsStoreId(string line)
    {
        if (line.Length == 0 || line.Length > MaxIdLength)
        {
            return false;
        }
        foreach (char c in line)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The settings file's lines in file order: split at carriage returns and line feeds, empty lines
    /// dropped, nothing trimmed. Lines that are not store ids are passed to <paramref name="skipped"/>.
    /// </summary>
    public static List<string> SplitPackages(string text, Action<string> skipped)
    {
        var ids = new List<string>();
        foreach (string line in text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!IsStoreId(line))
            {
                skipped(line);
                continue;
            }
            if (ids.Count == MaxPackages)
            {
                skipped(line);
                continue;
            }
            ids.Add(line);
        }
        return ids;
    }

    /// <summary>A line as it can safely go into the log: control characters shown as escapes, long lines cut.</summary>
    public static string Printable(string line)
    {
        var sb = new StringBuilder();
        foreach (char c in line.Length > 80 ? line[..80] : line)
        {
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        }
        if (line.Length > 80)
        {
            sb.Append("...");
        }
        return sb.ToString();
    }
}

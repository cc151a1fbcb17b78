using LimoStrike.PromoServer.Statistics;

namespace LimoStrike.PromoServer;

/// <summary>What tests read and set on a running server: request counts, the stored reports, the faults.</summary>
public sealed partial class PromoServerHost
{
    /// <summary>Requests seen for one path (query not included), whatever they were answered.</summary>
    public int RequestCount(string path) => _requestCounts.TryGetValue(path, out int n) ? n : 0;

    /// <summary>Requests seen for every path that starts with <paramref name="prefix"/> ("/houseads/pictures/").</summary>
    public int RequestCountUnder(string prefix) =>
        _requestCounts.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal)).Sum(kv => kv.Value);

    public IReadOnlyDictionary<string, int> RequestCounts() => new Dictionary<string, int>(_requestCounts, StringComparer.Ordinal);

    public void ResetRequestCounts() => _requestCounts.Clear();

    /// <summary>Raw report rows stored (each answered report is committed before its answer; pruning removes old ones).</summary>
    public long StatisticsRowCount() => _statistics.Count();

    public IReadOnlyList<StatisticsReport> StatisticsReports() => _statistics.Reports();

    /// <summary>Every package's totals, most impressions first.</summary>
    public IReadOnlyList<PackageStatistics> StatisticsSummary() => _statistics.Summary();

    /// <summary>
    /// Waits until at least <paramref name="rows"/> reports are stored, for clients that fire a report and
    /// do not wait for its answer. False when the time runs out first.
    /// </summary>
    public async Task<bool> WaitForStatisticsRowsAsync(long rows, TimeSpan timeout)
    {
        DateTime end = DateTime.UtcNow + timeout;
        while (true)
        {
            if (_statistics.Count() >= rows)
            {
                return true;
            }
            if (DateTime.UtcNow >= end)
            {
                return false;
            }
            await Task.Delay(20).ConfigureAwait(false);
        }
    }

    /// <summary>Makes <paramref name="path"/> (or a prefix ending in "*") misbehave from the next request on; null puts it right.</summary>
    public void SetFault(string path, PromoFault? fault) => _faults.Set(path, fault);

    public void ClearFaults() => _faults.Clear();
}

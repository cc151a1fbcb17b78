namespace LimoStrike.PromoServer.Statistics;

public enum ReportKind
{
    Impression,
    Click,
}

/// <summary>
/// One stored report: the package as it arrived (decoded from the query), when, and the client's report id
/// when it sent one.
/// </summary>
public sealed record StatisticsReport(long Id, string Package, ReportKind Kind, DateTime ReportedAtUtc, string? Rid = null);

/// <summary>Totals of one package.</summary>
public sealed record PackageStatistics(string Package, long Impressions, long Clicks)
{
    /// <summary>Clicks per impression, or null while there is no impression to divide by.</summary>
    public double? ClickThroughRate => Impressions == 0 ? null : (double)Clicks / Impressions;
}

/// <summary>
/// One page of the packages, most impressions first, with what all packages add up to.
/// <paramref name="Page"/> counts from 1; <paramref name="Pages"/> is at least 1, even with nothing stored.
/// </summary>
public sealed record StatisticsSlice(IReadOnlyList<PackageStatistics> Packages, int Page, long Pages, long Total, long AllImpressions, long AllClicks);

namespace LimoStrike.PromoServer.Statistics;

public enum ReportKind
{
    Impression,
    Click,
}

/// <summary>One stored report: the package as it arrived (decoded from the query) and when.</summary>
public sealed record StatisticsReport(long Id, string Package, ReportKind Kind, DateTime ReportedAtUtc);

/// <summary>Totals of one package.</summary>
public sealed record PackageStatistics(string Package, long Impressions, long Clicks)
{
    /// <summary>Clicks per impression, or null while there is no impression to divide by.</summary>
    public double? ClickThroughRate => Impressions == 0 ? null : (double)Clicks / Impressions;
}

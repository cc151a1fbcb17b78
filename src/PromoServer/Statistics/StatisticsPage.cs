/*
 * Turns one StatisticsSlice into an HTML page or a JSON document, and builds the form that asks
 * for the key. Render and KeyForm each create a StringBuilder, let AppendHead open the document,
 * and close body and html themselves, so a new early return has to close them too. The Append
 * helpers write to the builder they are given, so the order of calls is the order on the page.
 * Nothing is kept between calls. Numbers are formatted with the invariant culture, because some of
 * them become SVG coordinates.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace LimoStrike.PromoServer.Statistics;

/// <summary>
/// The maker's view of what the promotions do: a page of packages, most impressions first, as a table and a
/// bar chart (inline SVG, no script) of impressions, clicks and click-through rate, with what all packages
/// add up to; and the same page as JSON. Package names come from the game's requests, so every one is
/// HTML-escaped wherever it appears.
/// </summary>
internal static class StatisticsPage
{
    /// <summary>
    /// Chart measures in SVG units, which equal pixels because AppendChart gives the svg the same
    /// size as its viewBox. RowHeight has to hold two bars and the gap of 2 between them: 16 + 2 +
    /// 16 = 34, which leaves 10 before the next package.
    /// </summary>
    private const int ChartWidth = 1000;
    private const int LabelWidth = 260;
    private const int RowHeight = 44;
    private const int BarHeight = 16;
    private const string ImpressionColour = "#3b7dd8";
    private const string ClickColour = "#e0892b";

    public static string Render(StatisticsSlice slice)
    {
        var html = new StringBuilder();
        AppendHead(html);
        // Total counts the packages of all pages, so zero means nothing is stored and there is
        // nothing to navigate to.
        if (slice.Total == 0)
        {
            html.Append("<p>No reports yet.</p>\n</body>\n</html>\n");
            return html.ToString();
        }
        AppendNavigation(html, slice);
        // A page number past the end gives a slice without rows but with a Total above zero. The
        // navigation is already written, so the reader can get back. AppendChart must not be
        // reached here: Max throws on an empty list.
        if (slice.Packages.Count == 0)
        {
            html.Append("<p>No packages on this page.</p>\n</body>\n</html>\n");
            return html.ToString();
        }
        AppendTable(html, slice);
        AppendChart(html, slice.Packages);
        AppendNavigation(html, slice);
        html.Append("</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>The page a browser gets without the key: a form that sets the cookie.</summary>
    public static string KeyForm(bool wrongKey)
    {
        var html = new StringBuilder();
        AppendHead(html);
        if (wrongKey)
        {
            html.Append("<p class=\"wrong\">That is not the key.</p>\n");
        }
        // The blank line before the closing quotes makes the text end in a newline. The method
        // receives a bool and not the key that was typed, so the input cannot be echoed into the
        // page.
        html.Append(CultureInfo.InvariantCulture, $"""
            <form method="post" action="{PromoPaths.StatisticsPage}">
            <label>Statistics key <input type="password" name="key" autocomplete="current-password" required></label>
            <button type="submit">Show</button>
            </form>
            </body>
            </html>

            """);
        return html.ToString();
    }

    /// <summary>{"packages": [{"package", "impressions", "clicks", "ctr"}], "page", "pages", "total"}; ctr is null without impressions.</summary>
    public static byte[] Json(StatisticsSlice slice)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds output back until it is flushed, which disposing does. The buffer may
        // therefore be read only after this block.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("packages");
            foreach (PackageStatistics row in slice.Packages)
            {
                json.WriteStartObject();
                // The name is not HTML-encoded here; the JSON writer does the escaping that JSON
                // needs.
                json.WriteString("package", row.Package);
                json.WriteNumber("impressions", row.Impressions);
                json.WriteNumber("clicks", row.Clicks);
                // The rate is written as a fraction, so 1 click on 8 impressions is 0.125 here and
                // "12.5 %" on the HTML page.
                if (row.ClickThroughRate is double rate)
                {
                    json.WriteNumber("ctr", rate);
                }
                else
                {
                    json.WriteNull("ctr");
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteNumber("page", slice.Page);
            json.WriteNumber("pages", slice.Pages);
            json.WriteNumber("total", slice.Total);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>"12.5 %", or "n/a" while a package has no impression.</summary>
    public static string FormatRate(double? rate) =>
        rate is double r ? (r * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %" : "n/a";

    /// <summary>
    /// Leaves body open for the caller to fill and close. The string is not interpolated, so the
    /// braces of the style rules can stand as they are.
    /// </summary>
    private static void AppendHead(StringBuilder html) => html.Append("""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <title>Promotion statistics</title>
        <style>
        body { font-family: sans-serif; margin: 24px; color: #1d2430; background: #f6f7f9; }
        h1 { font-size: 22px; margin: 0 0 16px; }
        table { border-collapse: collapse; background: #fff; margin-bottom: 24px; }
        th, td { padding: 6px 14px; border: 1px solid #d5d9e0; }
        th { background: #e9edf3; text-align: left; }
        td.n { text-align: right; font-variant-numeric: tabular-nums; }
        tfoot td { font-weight: bold; }
        svg { background: #fff; border: 1px solid #d5d9e0; }
        nav { margin: 0 0 16px; }
        nav a { margin-right: 12px; }
        .wrong { color: #b3261e; }
        </style>
        </head>
        <body>
        <h1>Promotion statistics</h1>

        """);

    private static void AppendNavigation(StringBuilder html, StatisticsSlice slice)
    {
        var inv = CultureInfo.InvariantCulture;
        html.Append("<nav>");
        if (slice.Page > 1)
        {
            // Past the end, the link leads to the last page that exists: page 50 of 3 links to 3,
            // not 49. Within the range it is simply the page before, so page 3 of 3 links to 2.
            html.Append(inv, $"<a rel=\"prev\" href=\"{PromoPaths.StatisticsPage}?page={Math.Min(slice.Page - 1, slice.Pages)}\">previous</a>");
        }
        html.Append(inv, $"<span>page {slice.Page} of {slice.Pages}, {slice.Total} packages</span>");
        if (slice.Page < slice.Pages)
        {
            html.Append(inv, $" <a rel=\"next\" href=\"{PromoPaths.StatisticsPage}?page={slice.Page + 1}\">next</a>");
        }
        html.Append("</nav>\n");
    }

    private static void AppendTable(StringBuilder html, StatisticsSlice slice)
    {
        IReadOnlyList<PackageStatistics> rows = slice.Packages;
        html.Append("<table id=\"stats\">\n<thead><tr><th>Package</th><th>Impressions</th><th>Clicks</th><th>Click-through rate</th></tr></thead>\n<tbody>\n");
        foreach (PackageStatistics row in rows)
        {
            html.Append("<tr><td>").Append(WebUtility.HtmlEncode(row.Package)).Append("</td>")
                .Append("<td class=\"n\">").Append(row.Impressions.ToString(CultureInfo.InvariantCulture)).Append("</td>")
                .Append("<td class=\"n\">").Append(row.Clicks.ToString(CultureInfo.InvariantCulture)).Append("</td>")
                .Append("<td class=\"n\">").Append(FormatRate(row.ClickThroughRate)).Append("</td></tr>\n");
        }
        // The footer takes the sums over all packages from the slice. Adding up the rows would
        // give this page's share only.
        long impressions = slice.AllImpressions;
        long clicks = slice.AllClicks;
        // Built for its ClickThroughRate alone; the name "all" is not printed. The footer's rate
        // is thus all clicks over all impressions, not the mean of the rows: 10 of 100 and 1 of 1
        // give 11 / 101, "10.9 %".
        var total = new PackageStatistics("all", impressions, clicks);
        html.Append("</tbody>\n<tfoot><tr><td>All packages</td>")
            .Append("<td class=\"n\">").Append(impressions.ToString(CultureInfo.InvariantCulture)).Append("</td>")
            .Append("<td class=\"n\">").Append(clicks.ToString(CultureInfo.InvariantCulture)).Append("</td>")
            .Append("<td class=\"n\">").Append(FormatRate(total.ClickThroughRate)).Append("</td></tr></tfoot>\n</table>\n");
    }

    private static void AppendChart(StringBuilder html, IReadOnlyList<PackageStatistics> rows)
    {
        // The longest bar on this page sets the scale, so bar lengths on different pages cannot be
        // compared. Clicks count too, since they may exceed the impressions. The floor of 1 avoids
        // dividing by zero when every count is 0.
        long max = Math.Max(1, rows.Max(r => Math.Max(r.Impressions, r.Clicks)));
        int top = 40;
        // Three packages give 40 + 3 * 44 + 10 = 182; the first 40 hold the legend.
        int height = top + rows.Count * RowHeight + 10;
        // 1000 - 260 - 70 = 670 for the longest bar; the 70 is room for the text to its right.
        int barSpace = ChartWidth - LabelWidth - 70;
        var inv = CultureInfo.InvariantCulture;
        html.Append(inv, $"<svg id=\"chart\" xmlns=\"http://www.w3.org/2000/svg\" width=\"{ChartWidth}\" height=\"{height}\" viewBox=\"0 0 {ChartWidth} {height}\" role=\"img\" aria-label=\"Impressions and clicks per package\">\n");
        html.Append(inv, $"<rect x=\"{LabelWidth}\" y=\"12\" width=\"14\" height=\"14\" fill=\"{ImpressionColour}\"/><text x=\"{LabelWidth + 20}\" y=\"24\" font-size=\"13\">Impressions</text>\n");
        html.Append(inv, $"<rect x=\"{LabelWidth + 130}\" y=\"12\" width=\"14\" height=\"14\" fill=\"{ClickColour}\"/><text x=\"{LabelWidth + 150}\" y=\"24\" font-size=\"13\">Clicks</text>\n");
        for (int i = 0; i < rows.Count; i++)
        {
            PackageStatistics row = rows[i];
            int y = top + i * RowHeight;
            // Without the cast the division would be done in whole numbers and give 0 for every
            // value below max. With a max of 100, 40 impressions give 0.4 * 670 = 268.
            int impressionWidth = (int)Math.Round((double)row.Impressions / max * barSpace);
            int clickWidth = (int)Math.Round((double)row.Clicks / max * barSpace);
            string name = WebUtility.HtmlEncode(row.Package);
            // Shortened first, then encoded: a cut through encoded text could split an entity such
            // as &amp;amp;.
            string label = WebUtility.HtmlEncode(Shorten(row.Package));
            html.Append(inv, $"<g class=\"bar\"><title>{name}: {row.Impressions} impressions, {row.Clicks} clicks</title>\n");
            html.Append(inv, $"<text x=\"{LabelWidth - 10}\" y=\"{y + BarHeight + 6}\" font-size=\"13\" text-anchor=\"end\">{label}</text>\n");
            html.Append(inv, $"<rect x=\"{LabelWidth}\" y=\"{y}\" width=\"{impressionWidth}\" height=\"{BarHeight}\" fill=\"{ImpressionColour}\"/>");
            html.Append(inv, $"<text x=\"{LabelWidth + impressionWidth + 6}\" y=\"{y + 13}\" font-size=\"12\">{row.Impressions}</text>\n");
            // The click bar starts 18 below the impression bar. In the first row the bars span 40
            // to 56 and 58 to 74, and the next row starts at 84.
            html.Append(inv, $"<rect x=\"{LabelWidth}\" y=\"{y + BarHeight + 2}\" width=\"{clickWidth}\" height=\"{BarHeight}\" fill=\"{ClickColour}\"/>");
            html.Append(inv, $"<text x=\"{LabelWidth + clickWidth + 6}\" y=\"{y + BarHeight + 15}\" font-size=\"12\">{row.Clicks} ({FormatRate(row.ClickThroughRate)})</text>\n</g>\n");
        }
        html.Append("</svg>\n");
    }

    // The label column is narrow; the full name stays in the table and the bar's tooltip.
    private static string Shorten(string package)
    {
        const int max = 32;
        if (package.Length <= max)
        {
            return package;
        }
        // A character outside the basic plane takes two chars. If the last char to be kept, at
        // index 31, is the first half of such a pair, the cut moves back to 31 so that no lone
        // half is left.
        int cut = char.IsHighSurrogate(package[max - 1]) ? max - 1 : max;
        return package[..cut] + "\u2026";
    }
}

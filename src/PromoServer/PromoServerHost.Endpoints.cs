/*
 * Answers each request in two stages. The middleware set up by Configure counts the path, refuses
 * methods that are not served and applies a delay or status fault; what is left of the fault
 * travels on in HttpContext.Items. A switch on the exact path then picks the report, page, JSON or
 * file handler, with the rate limiter in front of reports when a limit is set. SliceAsync and
 * AllowedAsync write the refusal themselves, so a null or false result means the request is
 * already answered and the caller only returns.
 */
using System.Globalization;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.Headers;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using LimoStrike.PromoServer.Statistics;

namespace LimoStrike.PromoServer;

/// <summary>What the server answers: files from memory, reports, and the statistics pages.</summary>
public sealed partial class PromoServerHost
{
    // The pages carry outside text (package names): no script may run in them, whatever slips through.
    private const int MaxCountedPaths = 10_000;

    /// <summary>
    /// With nothing allowed by default, scripts, images and outside styles are all blocked; the
    /// exceptions are inline styles and forms that post back to this server. No other site may show
    /// the page in a frame.
    /// </summary>
    private const string PageSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";

    /// <summary>
    /// Middleware runs in the order it is added here, so moving a step changes what the later ones
    /// see. StartAsync calls this once, before the app starts.
    /// </summary>
    private void Configure(ILogger logger)
    {
        CancellationToken stopping = _app.Lifetime.ApplicationStopping;
        // Comes first because the rate limiter, the access check and the cookie's Secure flag read
        // the client address and scheme that this step may replace.
        _app.UseForwardedHeaders();
        _app.Use(async (HttpContext context, RequestDelegate next) =>
        {
            string path = context.Request.Path.Value ?? "/";
            // Counted per path for tests; the paths are the clients' to choose, so there is a bound.
            if (_requestCounts.Count < MaxCountedPaths || _requestCounts.ContainsKey(path))
            {
                // Counted before the checks below, so refused and faulted requests are included.
                // Once the table is full, known paths go on counting and new ones are left out,
                // which makes RequestCount return 0 for them.
                _requestCounts.AddOrUpdate(path, 1, (_, n) => n + 1);
            }
            string method = context.Request.Method;
            bool allowed = HttpMethods.IsGet(method) || HttpMethods.IsHead(method) || (HttpMethods.IsPost(method) && path == PromoPaths.StatisticsPage);
            if (!allowed)
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = path == PromoPaths.StatisticsPage ? "GET, HEAD, POST" : "GET, HEAD";
                return;
            }
            PromoFault? fault = _faults.Find(path);
            if (fault is not null && fault.DelayMs > 0)
            {
                // The wait ends early when the client leaves or the server stops; otherwise a long
                // delay fault would hold up the shutdown.
                using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
                try
                {
                    await Task.Delay(fault.DelayMs, both.Token);
                }
                catch (OperationCanceledException)
                {
                    context.Abort();
                    return;
                }
            }
            // A status fault ends the request before any handler runs, so a report answered this
            // way is not recorded and uses no permit of the rate limiter.
            if (fault?.Status is int status)
            {
                await Text(context, status, $"fault: {status}");
                return;
            }
            // ServeFileAsync picks this up for the truncate and abort faults. The other handlers
            // do not read it, so those two faults affect served files only.
            context.Items[typeof(PromoFault)] = fault;
            await next(context);
        });
        if (_options.ReportsPerMinute > 0)
        {
            // UseWhen rejoins the main pipeline, so a report within the limit goes on to
            // ReportAsync. The condition must match the one in StartAsync, which registers the
            // limiter's services. A HEAD to this path also uses up a permit, because ReportAsync
            // refuses it only afterwards.
            _app.UseWhen(context => context.Request.Path.Value == PromoPaths.StatisticsEndpoint, branch => branch.UseRateLimiter());
        }

        // The match is exact and case-sensitive: a statistics path with a trailing slash or other
        // casing is looked up as a file.
        _app.Run(context => (context.Request.Path.Value ?? "/") switch
        {
            PromoPaths.StatisticsEndpoint => ReportAsync(context),
            PromoPaths.StatisticsPage => PageAsync(context),
            PromoPaths.StatisticsJson => JsonAsync(context),
            _ => ServeFileAsync(context),
        });

        async Task ReportAsync(HttpContext context)
        {
            if (!HttpMethods.IsGet(context.Request.Method))
            {
                // A HEAD asks about the answer; it must not count as a report.
                context.Response.Headers.Allow = "GET";
                await Text(context, StatusCodes.Status405MethodNotAllowed, "reports are GET requests");
                return;
            }
            IQueryCollection query = context.Request.Query;
            // Each parameter must appear exactly once, so "package_id=a&package_id=b" is refused.
            // One accepts an empty value, hence the separate length check for the package.
            if (!One(query, "package_id", out string? package) || package.Length == 0 || package.Length > MaxPackageLength
                || !One(query, "click", out string? click) || !One(query, "impression", out string? impression))
            {
                await Text(context, StatusCodes.Status400BadRequest, "expected package_id, click and impression once each");
                return;
            }
            ReportKind kind;
            // The flags are compared as text and exactly one must be "1": 1 and 1, 0 and 0, or
            // "01" all end in the 400 below.
            if (click == "0" && impression == "1")
            {
                kind = ReportKind.Impression;
            }
            else if (click == "1" && impression == "0")
            {
                kind = ReportKind.Click;
            }
            else
            {
                await Text(context, StatusCodes.Status400BadRequest, "a report is click=0&impression=1 or click=1&impression=0");
                return;
            }
            string? rid = null;
            // The rid is optional: when absent it stays null and the report is still taken. When
            // present it must be valid, so an empty "rid=" gets 400 instead of being treated as
            // absent.
            if (query.ContainsKey("rid") && (!One(query, "rid", out rid) || !IsRid(rid)))
            {
                await Text(context, StatusCodes.Status400BadRequest, $"rid is 1 to {MaxRidLength} letters, digits, '-' or '_', once");
                return;
            }
            try
            {
                // Awaited before the answer, so "OK" is sent only after the store has finished
                // without an error. The request's abort token is not passed, so a client that
                // hangs up does not cancel the write through it.
                await _statistics.RecordAsync(package, kind, DateTime.UtcNow, rid);
            }
            catch (Exception e)
            {
                // The store hands on whatever made its write fail; the client hears "not stored" and may retry.
                logger.LogError("report of {Package} not stored: {Message}", package, e.Message);
                await Text(context, StatusCodes.Status500InternalServerError, "not stored");
                return;
            }
            await Text(context, StatusCodes.Status200OK, "OK");
        }

        async Task PageAsync(HttpContext context)
        {
            HttpResponse response = context.Response;
            // Set before any branch, so the key form, the redirects and the refusals carry both
            // headers too.
            response.Headers.CacheControl = "no-store";
            response.Headers.ContentSecurityPolicy = PageSecurityPolicy;
            if (HttpMethods.IsPost(context.Request.Method))
            {
                await KeyFormAsync(context);
                return;
            }
            if (await SliceAsync(context, html: true) is not StatisticsSlice slice)
            {
                return;
            }
            response.ContentType = "text/html; charset=utf-8";
            await response.WriteAsync(StatisticsPage.Render(slice));
        }

        async Task JsonAsync(HttpContext context)
        {
            context.Response.Headers.CacheControl = "no-store";
            if (await SliceAsync(context, html: false) is not StatisticsSlice slice)
            {
                return;
            }
            byte[] body = StatisticsPage.Json(slice);
            context.Response.ContentType = "application/json; charset=utf-8";
            // Set for HEAD as well, which then reports the size a GET would have without sending
            // the body.
            context.Response.ContentLength = body.Length;
            if (!HttpMethods.IsHead(context.Request.Method))
            {
                await context.Response.Body.WriteAsync(body);
            }
        }

        // The page asked for, or null once the request has been answered otherwise (no access, a bad page).
        async Task<StatisticsSlice?> SliceAsync(HttpContext context, bool html)
        {
            // Access is checked before the page number, so a caller without it gets 401 or 403
            // even when the page is malformed.
            if (!await AllowedAsync(context, html))
            {
                return null;
            }
            if (PageNumber(context) is not int page)
            {
                await Text(context, StatusCodes.Status400BadRequest, "page is a whole number from 1");
                return null;
            }
            return await _statistics.PageAsync(page, StatisticsPageSize, context.RequestAborted);
        }

        // The form's post: the right key gets the cookie and is sent back to the page, a wrong one the form again.
        async Task KeyFormAsync(HttpContext context)
        {
            // Without a key there is nothing to compare; the browser is sent back to the page,
            // where the access check decides.
            if (!_access.HasKey)
            {
                context.Response.Redirect(PromoPaths.StatisticsPage);
                return;
            }
            string? key = null;
            // A key is short; nobody need be able to make the server read a long body for it.
            if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            {
                // Must happen before the form is read: the limit turns read-only once reading of
                // the body has begun.
                limit.MaxRequestBodySize = 16 * 1024;
            }
            if (context.Request.HasFormContentType)
            {
                IFormCollection form = await context.Request.ReadFormAsync(context.RequestAborted);
                // A missing or repeated field leaves the key null, as does a body that is not a
                // form.
                key = form["key"].Count == 1 ? form["key"][0] : null;
            }
            if (!_access.Matches(key))
            {
                await KeyNeededAsync(context, html: true, wrongKey: true);
                return;
            }
            // No expiry is given, so the browser drops the cookie when its session ends. Secure
            // follows the request's scheme, because a browser may not keep a Secure cookie that
            // arrived over plain HTTP.
            context.Response.Cookies.Append(StatisticsAccess.CookieName, _access.CookieValue, new CookieOptions
            {
                HttpOnly = true,
                SameSite = Microsoft.AspNetCore.Http.SameSiteMode.Strict,
                Secure = context.Request.IsHttps,
                Path = "/",
            });
            // 303 makes the browser fetch the page with GET, so reloading it does not post the key
            // again.
            context.Response.StatusCode = StatusCodes.Status303SeeOther;
            context.Response.Headers.Location = PromoPaths.StatisticsPage;
        }

        async Task<bool> AllowedAsync(HttpContext context, bool html)
        {
            switch (_access.Check(context, ClientAddress(context)))
            {
                case StatisticsAccess.Verdict.Allowed:
                    return true;
                case StatisticsAccess.Verdict.KeyNeeded:
                    await KeyNeededAsync(context, html, wrongKey: false);
                    return false;
                default:
                    await Text(context, StatusCodes.Status403Forbidden, "the statistics answer only on this machine while no key is set (--stats-key)");
                    return false;
            }
        }

        static async Task KeyNeededAsync(HttpContext context, bool html, bool wrongKey)
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            // Status and headers have to be set before the first write, which sends them. A 401
            // must name a scheme, and the key header's own name serves as one.
            context.Response.Headers.WWWAuthenticate = $"{StatisticsAccess.HeaderName} realm=\"statistics\"";
            if (html)
            {
                context.Response.ContentType = "text/html; charset=utf-8";
                await context.Response.WriteAsync(StatisticsPage.KeyForm(wrongKey));
                return;
            }
            await Text(context, StatusCodes.Status401Unauthorized, $"the statistics need the key in the {StatisticsAccess.HeaderName} header");
        }

        // ?page=N from 1 (1 when absent); null for anything else.
        static int? PageNumber(HttpContext context)
        {
            if (!context.Request.Query.TryGetValue("page", out StringValues values))
            {
                return 1;
            }
            // NumberStyles.None takes digits only. "2" gives 2 and "007" gives 7, while "+2", "
            // 2", "0", an empty value, a repeated parameter and 2147483648 (too large for an int)
            // all give null.
            return values.Count == 1 && int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out int page) && page >= 1 ? page : null;
        }
    }

    private static Task Text(HttpContext context, int status, string line)
    {
        context.Response.StatusCode = status;
        // These statuses may not carry a body and the server throws on an attempt to write one. A
        // status fault of 204 reaches this, for example.
        if (status < 200 || status is 204 or 304)
        {
            return Task.CompletedTask;
        }
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(line + "\n");
    }

    private async Task ServeFileAsync(HttpContext context)
    {
        CancellationToken stopping = _app.Lifetime.ApplicationStopping;
        HttpRequest request = context.Request;
        ServedFile? file = _files.Find(request);
        if (file is null)
        {
            await Text(context, StatusCodes.Status404NotFound, "not found");
            return;
        }
        var fault = context.Items[typeof(PromoFault)] as PromoFault;
        HttpResponse response = context.Response;
        response.ContentType = file.ContentType;
        response.Headers.CacheControl = "no-cache";
        long length = file.Length;
        // Here Content-Length shrinks too, so the answer looks complete. For a 1000-byte file, 300
        // gives 300 bytes, 5000 gives all 1000 and -1 gives none.
        if (fault?.TruncateBytes is int keep)
        {
            // A shortened answer is not the file: it gets no validator a cache could keep it under.
            length = Math.Clamp(keep, 0, length);
        }
        else
        {
            response.Headers.ETag = file.ETagText;
            response.Headers.LastModified = file.LastModifiedText;
            // The validators are already set, so the 304 carries them as well.
            if (NotModified(request, file))
            {
                response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }
        }
        response.ContentLength = length;
        if (HttpMethods.IsHead(request.Method))
        {
            return;
        }
        // Unlike truncation, this keeps the promised Content-Length: a 1000-byte file with 300
        // here announces 1000 and sends 300. With both faults set, the truncated length is the
        // upper bound. A HEAD has returned above and never meets this fault.
        if (fault?.AbortAfterBytes is int sent)
        {
            await WriteBody(response, file, Math.Clamp(sent, 0, length));
            await response.Body.FlushAsync();
            // The flush only hands the bytes to the transport; give it a moment to put them on the wire.
            // Then close our side in order (FIN, not reset), so the client reads what was sent and then
            // meets the early end, as with a server that died mid-transfer.
            await Task.Delay(100, stopping);
            context.Features.Get<IConnectionSocketFeature>()?.Socket.Shutdown(SocketShutdown.Send);
            context.Abort();
            return;
        }
        await WriteBody(response, file, length);
    }

    /// <summary>
    /// Sends the first count bytes from memory when the body is loaded, otherwise from the file on
    /// disk. Callers clamp count to file.Length, and the cast to int and the slice rely on that.
    /// </summary>
    private static Task WriteBody(HttpResponse response, ServedFile file, long count) =>
        file.Body is byte[] body
            ? response.Body.WriteAsync(body.AsMemory(0, (int)count)).AsTask()
            : response.SendFileAsync(file.RealPath, 0, count);

    /// <summary>If-None-Match first (any tag, weakly compared, or "*"); only without it If-Modified-Since.</summary>
    private static bool NotModified(HttpRequest request, ServedFile file)
    {
        // The header's presence alone decides: if it holds no readable tag, nothing matches and
        // the full file is sent, without a look at If-Modified-Since.
        if (request.Headers.IfNoneMatch.Count > 0)
        {
            RequestHeaders headers = request.GetTypedHeaders();
            return headers.IfNoneMatch.Any(tag => tag.Equals(EntityTagHeaderValue.Any) || tag.Compare(file.ETag, useStrongComparison: false));
        }
        if (request.Headers.IfModifiedSince.Count > 0 && request.GetTypedHeaders().IfModifiedSince is DateTimeOffset since)
        {
            // HTTP dates carry whole seconds, so a LastModified with a fraction of a second would
            // count as newer than the very date the client was given.
            return file.LastModified <= since;
        }
        return false;
    }

    /// <summary>
    /// ASCII only: accented letters and other scripts' digits are refused, although
    /// char.IsLetterOrDigit would take them.
    /// </summary>
    private static bool IsRid(string rid) =>
        rid.Length is > 0 and <= MaxRidLength && rid.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// True only when the key appears exactly once. An empty value ("click=") still counts and
    /// gives "", so callers that need text must check the length.
    /// </summary>
    private static bool One(IQueryCollection query, string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = null;
        if (!query.TryGetValue(key, out StringValues values) || values.Count != 1)
        {
            return false;
        }
        value = values[0];
        return value is not null;
    }
}

namespace LimoStrike.Engine;

// The outside world, made on first use. They live in Services, so a host or a test can put its own in
// first (a WebClient with a test handler, a UrlOpener that records starts).
public sealed partial class Runtime
{
    /// <summary>Web requests: see <see cref="WebRequest.Get(Runtime, string)"/>.</summary>
    public WebClient Web => Services.GetOrAdd(() => new WebClient(this));

    /// <summary>The system's URL opener.</summary>
    public UrlOpener Urls => Services.GetOrAdd(() => new UrlOpener(this));

    /// <summary>The system clipboard.</summary>
    public Clipboard Clipboard => Services.GetOrAdd(() => new Clipboard(this));
}

namespace LimoStrike.Engine;

// The outside world, made on first use. They live in Services, so a host or a test can put its own in
// first (a WebClient with a test handler, a UrlOpener that records starts).
public sealed partial class Runtime
{
    /// <summary>Web requests: see <see cref="WebRequest.Get(Runtime, string)"/>.</summary>
    public WebClient Web => Services.GetOrAdd(this, static r => new WebClient(r));

    /// <summary>The system's URL opener.</summary>
    public UrlOpener Urls => Services.GetOrAdd(this, static r => new UrlOpener(r));

    /// <summary>The system clipboard.</summary>
    public Clipboard Clipboard => Services.GetOrAdd(this, static r => new Clipboard(r));
}

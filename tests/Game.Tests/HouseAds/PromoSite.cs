using System.Text;
using LimoStrike.PromoServer;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>
/// Our promotion server on a free loopback port, serving a throw-away copy of content/promo, so a test can
/// add feeds, pictures and faults of its own beside the shipped ones.
/// </summary>
public sealed class PromoSite : IDisposable
{
    public PromoSite()
    {
        Root = Directory.CreateTempSubdirectory("limostrike-promo-site-").FullName;
        CopyFolder(PromoServerHost.FindDefaultContentRoot(), Root);
        Server = PromoServerHost.StartAsync(new PromoServerOptions { ContentRoot = Root, Port = 0 }).GetAwaiter().GetResult();
    }

    public PromoServerHost Server { get; }

    public string Root { get; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseAddress => Server.BaseAddress.AbsoluteUri;

    public string Address(string path) => Server.Address(path).AbsoluteUri;

    public int PictureRequests => Server.RequestCountUnder(PromoPaths.Pictures);

    /// <summary>Writes a file under the server's root; returns its address on the server.</summary>
    public string Write(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(Root, relativePath.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return Address(relativePath);
    }

    public string Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        Server.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            if (!Path.GetFileName(file).StartsWith('_'))
            {
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
            }
        }
    }
}

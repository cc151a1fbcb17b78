using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace LimoStrike.PromoServer.Tests;

/// <summary>
/// A PostgreSQL cluster of this run's own: made with initdb in a temporary folder from the system's
/// PostgreSQL programs, started on a free loopback port, stopped and removed on dispose. initdb refuses to
/// run as root, so as root the cluster belongs to the "postgres" user. Tests share one through
/// <see cref="PostgresCollection"/>, each taking a database of its own from it.
/// </summary>
public sealed class PrivatePostgres : IDisposable
{
    private readonly string _bin;
    private readonly string _data;
    private readonly bool _asPostgresUser;
    private int _disposed;

    public PrivatePostgres()
        : this(durable: false)
    {
    }

    private PrivatePostgres(bool durable)
    {
        _bin = FindPrograms();
        Folder = Directory.CreateTempSubdirectory("promo-pg-").FullName;
        _data = Path.Combine(Folder, "data");
        _asPostgresUser = Environment.UserName == "root";
        if (_asPostgresUser)
        {
            Run("chown", ["postgres:postgres", Folder]);
        }
        Run(Path.Combine(_bin, "initdb"), ["-D", _data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-locale", "--no-sync"], _asPostgresUser);
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort();
            try
            {
                Run(Path.Combine(_bin, "pg_ctl"),
                    ["-D", _data, "-l", Path.Combine(Folder, "server.log"), "-w", "-t", "60", "-o",
                     $"-p {Port} -k {Folder} -c listen_addresses=127.0.0.1 -c max_connections=300" + (durable ? "" : " -c fsync=off"), "start"],
                    _asPostgresUser);
                break;
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                // Another program took the port between the look and the start.
            }
        }
    }

    public string Folder { get; }

    public int Port { get; private set; }

    /// <summary>A cluster whose every commit reaches the disk, as in a deployment (a bench wants that; tests need not wait for it).</summary>
    public static PrivatePostgres Durable() => new(durable: true);

    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = "postgres", Database = database }.ToString();

    /// <summary>A new empty database; returns its connection string.</summary>
    public string CreateDatabase()
    {
        string name = "t" + Guid.NewGuid().ToString("N");
        using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        connection.Open();
        using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        create.ExecuteNonQuery();
        return ConnectionString(name);
    }

    /// <summary>One statement on a database, for a test that looks behind the server's back.</summary>
    public static long Scalar(string connectionString, string sql)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        try
        {
            Run(Path.Combine(_bin, "pg_ctl"), ["-D", _data, "-m", "immediate", "-w", "stop"], _asPostgresUser);
        }
        catch (InvalidOperationException)
        {
            // Never started, or already gone: the folder goes all the same.
        }
        NpgsqlConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // The system cleans its temporary folder.
        }
    }

    private static string FindPrograms()
    {
        const string installed = "/usr/lib/postgresql";
        string? bin = Directory.Exists(installed)
            ? Directory.GetDirectories(installed)
                .Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out int v) ? v : 0)
                .FirstOrDefault()
            : null;
        return bin ?? throw new InvalidOperationException($"no PostgreSQL programs under {installed}/*/bin: install the postgresql package (.ci/run does)");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void Run(string program, string[] arguments, bool asPostgresUser = false)
    {
        var start = new ProcessStartInfo(asPostgresUser ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // The cluster's folder is the postgres user's; a working folder it cannot enter makes its programs complain.
            WorkingDirectory = "/",
        };
        if (asPostgresUser)
        {
            foreach (string a in new[] { "-u", "postgres", "--", program })
            {
                start.ArgumentList.Add(a);
            }
        }
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} did not finish in 90 s");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} exited {process.ExitCode}: {errors.Result}{output.Result}");
        }
    }
}

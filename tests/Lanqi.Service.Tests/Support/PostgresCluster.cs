using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Lanqi.Service.Tests.Support;

/// <summary>
/// A throw-away PostgreSQL cluster for this test run: Debian's server binaries, initdb into a
/// temporary folder, a free loopback port, trust authentication for its one user, and no
/// durability (nothing of it outlives the run). Started once on first use and stopped when the
/// test process ends. Run as root (CI), the server runs as the unprivileged user "postgres",
/// since PostgreSQL refuses to run as root. Without the binaries every PostgreSQL test fails
/// with a message that says what to install: tools/ensure-system.sh (run by test.sh) installs it.
/// </summary>
public sealed class PostgresCluster
{
    private const string User = "lanqi";
    private static readonly Lazy<Task<PostgresCluster>> SharedCluster = new(StartAsync);

    private readonly string bin;
    private readonly string folder;
    private readonly string? runAs;
    private readonly int port;

    private PostgresCluster(string bin, string folder, string? runAs, int port) =>
        (this.bin, this.folder, this.runAs, this.port) = (bin, folder, runAs, port);

    public static Task<PostgresCluster> SharedAsync() => SharedCluster.Value;

    /// <summary>A connection string to a new, empty database of this cluster.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        var name = "lanqi_" + Guid.NewGuid().ToString("N")[..12];
        await using (var admin = new NpgsqlConnection(ConnectionString("postgres", pooled: false)))
        {
            await admin.OpenAsync();
            // The name is our own letters and digits: no parameter can stand for it.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        return ConnectionString(name, pooled: true);
    }

    private string ConnectionString(string database, bool pooled) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = port,
        Username = User,
        Database = database,
        Pooling = pooled,
        MaxPoolSize = 40,
    }.ConnectionString;

    private static async Task<PostgresCluster> StartAsync()
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException(
            "PostgreSQL server binaries (initdb, pg_ctl) were not found under /usr/lib/postgresql/*/bin: install Debian's " +
            "postgresql package (bash tools/ensure-system.sh does) to run the PostgreSQL tests");
        var root = Environment.UserName == "root" || IsRoot();
        var runAs = root ? "postgres" : null;
        var folder = Path.Combine(Path.GetTempPath(), "lanqi-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        if (runAs is not null) await RunAsync("chown", [runAs + ":", folder], null);
        var cluster = new PostgresCluster(bin, folder, runAs, FreePort());
        var data = Path.Combine(folder, "data");
        await cluster.RunToolAsync("initdb", ["-D", data, "-U", User, "--auth=trust", "-E", "UTF8", "--no-locale", "--no-sync"]);
        string[] options =
        [
            $"-c port={cluster.port}", "-c listen_addresses=127.0.0.1", $"-c unix_socket_directories={folder}",
            "-c fsync=off", "-c synchronous_commit=off", "-c full_page_writes=off", "-c max_connections=600",
        ];
        await cluster.RunToolAsync("pg_ctl", ["-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o", string.Join(' ', options), "start"]);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop();
        return cluster;
    }

    /// <summary>Stops the server at once and removes its folder. The stop runs as a process of its
    /// own session, so it completes even when the test host is ended right after its exit handlers.</summary>
    private void Stop()
    {
        try
        {
            const string script = "\"$0\" -D \"$1/data\" -m immediate -w stop >/dev/null 2>&1; rm -rf \"$1\"";
            string[] command = ["setsid", .. runAs is null ? Array.Empty<string>() : ["runuser", "-u", runAs, "--"],
                "sh", "-c", script, Path.Combine(bin, "pg_ctl"), folder];
            var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
            foreach (var arg in command[1..]) start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            process.WaitForExit(TimeSpan.FromSeconds(20));
        }
        catch (Exception)
        {
            // The process is ending; a server that is already gone needs no stop.
        }
    }

    private Task RunToolAsync(string tool, string[] args)
    {
        var path = Path.Combine(bin, tool);
        return runAs is null ? RunAsync(path, args, folder) : RunAsync("runuser", ["-u", runAs, "--", path, .. args], folder);
    }

    private static async Task RunAsync(string file, string[] args, string? workDir)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workDir is not null) start.WorkingDirectory = workDir;
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({process.ExitCode}): {await output}{await error}");
    }

    private static string? FindBinaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : 0)
                .FirstOrDefault()
            : null;

    private static bool IsRoot() => File.Exists("/proc/self/status")
        && File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal)) is { } uid
        && uid.Split('\t', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == "0";

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

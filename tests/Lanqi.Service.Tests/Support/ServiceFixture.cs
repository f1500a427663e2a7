using Microsoft.Extensions.DependencyInjection;
using Lanqi.Service;

namespace Lanqi.Service.Tests.Support;

/// <summary>One embedded service for a test class, with limits wide enough for many accounts
/// from one address, on SQLite (this class) or on PostgreSQL (<see cref="PostgresServiceFixture"/>).
/// Tests that exercise the limits start their own instance.</summary>
public class ServiceFixture : IAsyncLifetime
{
    public static readonly Dictionary<string, string?> RelaxedLimits = new()
    {
        ["Sms:MaxPerClientPerHour"] = "10000",
        ["Login:MaxPerClientPerMinute"] = "10000",
        ["SignUp:MaxChecksPerClientPerMinute"] = "10000",
        ["SignUp:MaxPerClientPerMinute"] = "10000",
        ["Sms:DevOutbox"] = "true",
    };

    public EmbeddedService Service { get; private set; } = null!;
    public string DataDir { get; } = TempDir.Create("lanqi-service");

    public Uri BaseAddress => Service.BaseAddress;

    public virtual string Kind => Stores.Sqlite;

    public async Task InitializeAsync() => Service = await Stores.StartAsync(Kind, DataDir, RelaxedLimits);

    /// <summary>Runs a query on the service's own store, whichever kind it is.</summary>
    internal Task<T> ReadStoreAsync<T>(Func<System.Data.Common.DbConnection, Task<T>> work) =>
        Service.Services.GetRequiredService<Lanqi.Service.Infrastructure.Database>().ReadAsync(work);

    /// <summary>The media paths the service's media store holds under <paramref name="prefix"/>.</summary>
    internal async Task<string[]> StoredMediaAsync(string prefix) =>
        [.. await Service.Services.GetRequiredService<Lanqi.Service.Media.IMediaStore>().PathsAsync(prefix, CancellationToken.None)];

    public async Task DisposeAsync()
    {
        await Service.DisposeAsync();
        TempDir.Delete(DataDir);
    }

    public ApiClient Client() => new(BaseAddress);

    public Task<ApiClient> DemoAsync() => Client().LoggedInAsync(Demo.Phone, Demo.Password);

    public Task<ApiClient> NewAccountAsync() => TestAccounts.RegisterAndLoginAsync(this);
}

/// <summary>The same service on a new database of the test run's PostgreSQL cluster.</summary>
public sealed class PostgresServiceFixture : ServiceFixture
{
    public override string Kind => Stores.Postgres;
}

public static class Demo
{
    public const string Phone = "13800138000";
    public const string Phone2 = "13800138001";
    public const string Password = "lanqi123";
}

public static class TempDir
{
    public static string Create(string prefix)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Delete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

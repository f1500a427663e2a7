using System.Net;
using Lanqi.Service.Accounts;
using Lanqi.Service.Assessment;
using Lanqi.Service.Catalogue;
using Lanqi.Service.Dev;
using Lanqi.Service.Dictionary;
using Lanqi.Service.Media;
using Lanqi.Service.Records;
using Lanqi.Service.Seed;
using Lanqi.Service.Content;
using Microsoft.AspNetCore.Diagnostics;

namespace Lanqi.Service.Infrastructure;

/// <summary>How a host starts the service: standalone from the command line, or embedded.</summary>
/// <remarks><see cref="Listener"/>, when given, is a socket listening on the loopback address (or
/// being bound meanwhile: it is needed only when the server starts): the embedded server accepts on it
/// instead of binding <see cref="Port"/> itself.</remarks>
internal sealed record ServiceHostOptions(string[] Args, string? DataDir, IReadOnlyDictionary<string, string?>? Settings,
    bool Embedded, int Port = 0, Task<System.Net.Sockets.Socket>? Listener = null);

/// <summary>Builds the web application: configuration, logging, stores, endpoints and media.</summary>
internal static class ServiceHost
{
    public const string DatabaseFile = "lanqi.db";

    /// <summary>The folder beside the assembly, found without the current directory.</summary>
    public static string AssemblyDir => Path.GetDirectoryName(typeof(ServiceHost).Assembly.Location) ?? AppContext.BaseDirectory;

    public static string MediaRoot => Path.Combine(AssemblyDir, "media");

    public static WebApplication Build(ServiceHostOptions options)
    {
        var environment = options.Settings?.GetValueOrDefault("Environment")
                          ?? (options.Embedded ? "Demo" : null);
        var hostOptions = new WebApplicationOptions
        {
            Args = options.Embedded ? [] : options.Args,
            ContentRootPath = AssemblyDir,
            EnvironmentName = environment,
        };
        // Embedded, the service only ever listens on plain HTTP on the loopback address: the slim
        // builder leaves out what that never needs (HTTPS and HTTP/3 set-up, hosting start-up
        // assemblies, static web assets, IIS, extra logging providers) and starts markedly faster.
        var builder = options.Embedded ? WebApplication.CreateSlimBuilder(hostOptions) : WebApplication.CreateBuilder(hostOptions);
        if (options.Embedded)
        {
            // The content root is the host's own output folder: its appsettings files belong
            // to the host, not to the service.
            foreach (var source in builder.Configuration.Sources.OfType<Microsoft.Extensions.Configuration.Json.JsonConfigurationSource>().ToList())
                builder.Configuration.Sources.Remove(source);
        }
        if (options.Settings is not null) builder.Configuration.AddInMemoryCollection(options.Settings);

        var config = builder.Configuration;
        var dataDir = Path.GetFullPath(options.DataDir ?? config["data-dir"] ?? config["DataDir"]
            ?? Path.Combine(Environment.CurrentDirectory, "lanqi-data"));
        var settings = ServiceSettings.From(config, builder.Environment.EnvironmentName, dataDir, MediaRoot, options.Embedded);
        var sqliteFile = settings.StoreKind == StoreKind.Sqlite ? SqliteFile(settings) : null;
        DataFolderCheck.Ensure(settings, sqliteFile);

        ConfigureLogging(builder, options.Embedded);
        // Before any endpoint is declared: the defaults apply to endpoints as they are declared.
        var perClient = new ClientConnectionLimit(settings.MaxConnectionsPerClient);
        builder.WebHost.ConfigureKestrel(k => k.ConfigureEndpointDefaults(endpoint => endpoint.Use(perClient.Wrap)));
        if (options.Embedded)
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            if (options.Listener is { } listener)
                builder.WebHost.ConfigureKestrel(k => k.ListenHandle((ulong)listener.GetAwaiter().GetResult().Handle.ToInt64()));
            else
                builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        }
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Math.Max(settings.MaxBodyBytes, settings.MaxRecordBodyBytes) + 1024;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            // Every open connection holds a descriptor; running out of them takes the process down,
            // so a client over the limit is refused at once and idle connections are closed.
            k.Limits.MaxConcurrentConnections = settings.MaxConnections;
            k.Limits.MaxConcurrentUpgradedConnections = settings.MaxConnections;
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(settings.KeepAliveSeconds);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(Math.Min(30, settings.KeepAliveSeconds));
        });

        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(perClient);
        services.AddSingleton(TimeProvider.System);
        var database = Database.Create(settings, sqliteFile ?? Path.Combine(dataDir, DatabaseFile));
        services.AddSingleton(database);
        services.AddSingleton<StoreHealth>();
        // Opening SQLite the first time (native library, first connection) takes about as long as
        // building the rest of the host, so the migration runs on the side meanwhile.
        services.AddSingleton(new StoreReadiness(Task.Run(() => Schema.MigrateAsync(database))));
        services.AddSingleton<AttemptLimiter>();
        // In memory per instance on SQLite (one machine); in the store on PostgreSQL, where several
        // instances serve the same accounts and a lock-out must hold on all of them.
        if (database.Kind == StoreKind.Postgres) services.AddSingleton<IAttemptCounter, StoredAttemptCounter>();
        else services.AddSingleton<IAttemptCounter>(sp => sp.GetRequiredService<AttemptLimiter>());
        services.AddSingleton<AccountStore>();
        services.AddSingleton<PasswordHashing>();
        services.AddSingleton<HeadPictureDecoding>();
        services.AddSingleton<HeadPictures>();
        services.AddSingleton(new MediaCache(settings.MediaCacheBytes));
        services.AddSingleton(sp => MediaStores.Open(settings, database, sp.GetRequiredService<ILoggerFactory>()));
        services.AddSingleton<LoginAttempts>();
        services.AddSingleton<SessionStore>();
        services.AddSingleton<ISmsSender, OutboxSmsSender>();
        services.AddSingleton(SmsCodeKey.Load(settings));
        services.AddSingleton<CaptchaService>();
        services.AddSingleton<CatalogueStore>();
        services.AddSingleton<RecordStore>();
        services.AddSingleton<AssessmentStore>();
        services.AddSingleton<DemoSeeder>();
        services.AddSingleton<SessionFilter>();
        services.AddHealthChecks();

        var app = builder.Build();
        MapAll(app, settings);
        return app;
    }

    /// <summary>The SQLite store file: the setting's, or lanqi.db in the data folder.</summary>
    public static string SqliteFile(ServiceSettings settings) =>
        settings.StoreConnectionString is { Length: > 0 } file ? file : Path.Combine(settings.DataDir, DatabaseFile);

    private static void ConfigureLogging(WebApplicationBuilder builder, bool embedded)
    {
        var logging = builder.Logging;
        if (embedded)
        {
            // An embedding host logs through its own logger; the console only when asked.
            logging.ClearProviders();
            if (bool.TryParse(builder.Configuration["Logging:Console"], out var console) && console)
                logging.AddSimpleConsole(o => o.SingleLine = true);
        }
        // Request lines would carry phone numbers in query strings; keep framework chatter out.
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
    }

    /// <summary>Creates or upgrades the store (waiting for the migration begun in <see cref="Build"/>)
    /// and seeds the demo content. Requests wait until this is done, so /healthz answers only once
    /// the store is ready.</summary>
    public static async Task PrepareAsync(WebApplication app, CancellationToken ct = default)
    {
        var readiness = app.Services.GetRequiredService<StoreReadiness>();
        try
        {
            await readiness.Migration.WaitAsync(ct);
            if (app.Services.GetRequiredService<Database>().Kind == StoreKind.Postgres && !app.Services.GetRequiredService<SmsCodeKey>().FromSetting)
                app.Logger.LogWarning("Sms:CodeSecret is not set: SMS codes are hashed with this data folder's own key, so a code "
                                      + "sent by this instance is refused by other instances on the same store; give them all one Sms:CodeSecret");
            await app.Services.GetRequiredService<DemoSeeder>().SeedAsync(ct);
            app.Services.GetRequiredService<CatalogueStore>().ForgetCachedContent();
            await PrepareMediaAsync(app, ct);
            readiness.MarkReady();
        }
        catch (Exception e)
        {
            readiness.MarkFailed(e);
            throw;
        }
    }

    /// <summary>The media store at start: leftovers of interrupted writes removed (folder), the
    /// packaged media put in (database), course media no class names any more removed.</summary>
    private static async Task PrepareMediaAsync(WebApplication app, CancellationToken ct)
    {
        var store = app.Services.GetRequiredService<IMediaStore>();
        var settings = app.Services.GetRequiredService<ServiceSettings>();
        if (store is FolderMediaStore folder) folder.RemoveStaleTemporaries(DateTime.UtcNow);
        else if (await PackagedMedia.PutIntoAsync(store, settings.MediaRoot, ct) is > 0 and var put)
            app.Logger.LogInformation("{Count} packaged media put into the media store", put);
        var now = app.Services.GetRequiredService<TimeProvider>().GetUtcNow();
        if (await CourseMedia.RemoveUnnamedAsync(store, app.Services.GetRequiredService<Database>(), now - CourseMedia.Grace, ct) is > 0 and var removed)
            app.Logger.LogInformation("{Count} course media no class names any more removed", removed);
    }

    /// <summary>
    /// Does ahead what the first request would do on its way: builds the mapped endpoints (routing
    /// builds them again on its first request, then quickly) and writes one envelope, the app
    /// dictionary's, so the JSON writer knows the envelope's shape. A failure here is left to surface
    /// where the request meets it.
    /// </summary>
    public static void PrepareRequestPath(WebApplication app)
    {
        try
        {
            _ = ((IEndpointRouteBuilder)app).DataSources.Sum(source => source.Endpoints.Count);
            var rows = DictionaryEndpoints.AppVersionRows(app.Services.GetRequiredService<ServiceSettings>());
            _ = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new Envelope(ResultCodes.Ok, rows, null, Api.OkMessage, true), Api.Json);
        }
        catch (Exception)
        {
            // Only preparation.
        }
    }

    private static void MapAll(WebApplication app, ServiceSettings settings)
    {
        app.Use(FaultBarrier);
        app.Use(app.Services.GetRequiredService<StoreReadiness>().HoldUntilReady);
        app.UseStatusCodePages(StatusEnvelope);

        app.MapGet("healthz", HealthAsync);
        AuthEndpoints.Map(app);
        DictionaryEndpoints.Map(app);
        DevEndpoints.Map(app, settings);
        MediaEndpoints.Map(app);

        var game = app.MapGroup("game").AddEndpointFilter<SessionFilter>();
        UserEndpoints.Map(game);
        HeadPictureEndpoints.Map(game);
        ClassEndpoints.Map(game);
        CoursewareEndpoints.Map(game);
        RecordEndpoints.Map(game);
        AssessmentEndpoints.Map(game);
    }

    /// <summary>200 {status: "ok"} while the store is sound; 503 {status: "failing", store} once it is not.</summary>
    private static async Task<IResult> HealthAsync(StoreHealth health, CancellationToken ct) =>
        await health.ProblemAsync(ct) is { } problem
            ? Results.Json(new { status = "failing", store = problem }, statusCode: 503)
            : Results.Json(new { status = "ok" });

    /// <summary>An unexpected fault answers with a plain envelope; details go only to the log.</summary>
    private static async Task FaultBarrier(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            if (e is BadHttpRequestException bad)
            {
                await Api.WriteFaultAsync(context, bad.StatusCode, bad.StatusCode == 413 ? Messages.TooLarge : Messages.BadBody);
                return;
            }
            if (e is Microsoft.Data.Sqlite.SqliteException sqlite && StoreCheck.IsDamage(sqlite))
                context.RequestServices.GetRequiredService<StoreHealth>().MarkDamaged(sqlite.Message);
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Lanqi.Service")
                .LogError(e, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            context.Response.Clear();
            await Api.WriteFaultAsync(context, 500, Messages.ServerError);
        }
    }

    private static Task StatusEnvelope(StatusCodeContext status)
    {
        var context = status.HttpContext;
        var code = context.Response.StatusCode;
        var message = code switch
        {
            404 => Messages.NotFoundPath,
            405 => Messages.MethodNotAllowed,
            413 => Messages.TooLarge,
            415 => Messages.NotJson,
            >= 500 => Messages.ServerError,
            _ => Messages.BadBody,
        };
        return Api.WriteFaultAsync(context, code, message);
    }

    /// <summary>Leaves process signals to the embedding host.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

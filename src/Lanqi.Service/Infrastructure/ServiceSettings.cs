namespace Lanqi.Service.Infrastructure;

/// <summary>
/// Every setting of the service with its default. Read once at start from the host's
/// configuration (command line, environment, settings dictionary of an embedding host).
/// </summary>
internal sealed class ServiceSettings
{
    public string DataDir { get; init; } = "";
    public string MediaRoot { get; init; } = "";
    /// <summary>Folder of uploaded media (head pictures); instances that share one store share it too.</summary>
    public string UploadDir { get; init; } = "";

    public StoreKind StoreKind { get; init; } = StoreKind.Sqlite;
    /// <summary>Where media are kept: files (the default on SQLite) or the store (the default on PostgreSQL).</summary>
    public Media.MediaStoreKind MediaStore { get; init; } = Media.MediaStoreKind.Folder;
    /// <summary>Bytes of media contents each instance keeps in memory.</summary>
    public long MediaCacheBytes { get; init; } = 32L * 1024 * 1024;
    /// <summary>PostgreSQL: an Npgsql connection string. SQLite: the file (default DIR/lanqi.db).</summary>
    public string? StoreConnectionString { get; init; }
    /// <summary>Demo (and Development) is the configuration for demos and tests on one machine.</summary>
    public bool IsDemo { get; init; }

    public string DemoPhone { get; init; } = "13800138000";
    public string DemoPhone2 { get; init; } = "13800138001";
    public string DemoPassword { get; init; } = "lanqi123";
    /// <summary>Whether the demo accounts are created when missing (Demo, Development and embedded hosts).</summary>
    public bool SeedDemoAccounts { get; init; } = true;

    public string IosVersion { get; init; } = "1.0.0";
    public string AndroidVersion { get; init; } = "1.0.0";
    public string IosVersionCheck { get; init; } = "1";
    public string AndroidVersionCheck { get; init; } = "1";
    /// <summary>The desktop update's manifest.json (made by tools/make-update.sh); empty = no desktop update announced.</summary>
    public string DesktopUpdateManifest { get; init; } = "";

    public bool SmsDevOutbox { get; init; }
    public int SmsCodeLifetimeSeconds { get; init; } = 300;
    public int SmsResendSeconds { get; init; } = 60;
    public int SmsMaxPerPhonePerHour { get; init; } = 5;
    public int SmsMaxPerClientPerHour { get; init; } = 30;
    public int SmsMaxAttempts { get; init; } = 5;
    /// <summary>The key of the codes' HMAC; null until <see cref="SmsCodeKey"/> reads or makes the
    /// data folder's own.</summary>
    public string? SmsCodeSecret { get; init; }

    public int LoginMaxFailuresPerPhone { get; init; } = 5;
    public int LoginFailureWindowMinutes { get; init; } = 15;
    public int LoginMaxPerClientPerMinute { get; init; } = 60;
    public int SignUpCheckMaxPerClientPerMinute { get; init; } = 60;
    public int SignUpMaxPerClientPerMinute { get; init; } = 10;
    public int SignUpMaxPerPhonePerHour { get; init; } = 10;

    public int SessionLifetimeDays { get; init; } = 30;
    public string SessionCookieName { get; init; } = "lanqi_session";

    public bool StorageFullSync { get; init; } = true;
    /// <summary>How often /healthz runs the store's quick check again (it reads the whole file).</summary>
    public int HealthCheckSeconds { get; init; } = 10;
    public int MaxBodyBytes { get; init; } = 16 * 1024;
    public int MaxRecordBodyBytes { get; init; } = 256 * 1024;

    /// <summary>Open client connections at once; a client over it is refused at once. Kept well below
    /// the process's descriptor limit, whose exhaustion takes the whole process down.</summary>
    public int MaxConnections { get; init; } = DefaultMaxConnections(DescriptorLimit.Soft());
    /// <summary>How long an idle connection (also one that never sends a request) is kept.</summary>
    public int KeepAliveSeconds { get; init; } = 30;
    /// <summary>Password hashes and checks at once; the rest wait, so a flood of them cannot take
    /// every core from the other requests. Half the cores (at least 2).</summary>
    public int MaxConcurrentHashes { get; init; } = Math.Max(2, Environment.ProcessorCount / 2);
    /// <summary>Keys the attempt limiter keeps, and their approximate size; the least recently used go first.</summary>
    public int LimiterMaxEntries { get; init; } = 100_000;
    /// <summary>Open connections of one client address at once; 0 = no cap of its own. One address
    /// holding many idle connections must not fill <see cref="MaxConnections"/> for every other client.</summary>
    public int MaxConnectionsPerClient { get; init; } = DefaultMaxConnectionsPerClient(DefaultMaxConnections(DescriptorLimit.Soft()));
    /// <summary>Head pictures decoded at once: each holds its decoded pixels (up to
    /// <see cref="MaxDecodedPictureBytes"/>) while it runs.</summary>
    public int MaxConcurrentDecodes { get; init; } = 2;
    /// <summary>How long an upload waits for a decode slot before it is answered 503.</summary>
    public int DecodeWaitSeconds { get; init; } = 2;
    /// <summary>Width x height x bytes of a pixel a picture's header may describe (4096 x 4096 in 8-bit RGBA).</summary>
    public long MaxDecodedPictureBytes { get; init; } = 64L * 1024 * 1024;
    public long LimiterMaxBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>1 000, or half the descriptor limit where that is lower: the rest stay for the store,
    /// the media files and the process itself.</summary>
    public static int DefaultMaxConnections(long? descriptorLimit) =>
        descriptorLimit is > 0 ? (int)Math.Clamp(descriptorLimit.Value / 2, 16, 1000) : 1000;

    /// <summary>An eighth of the connection limit, between 4 and 64: far above what one family's
    /// devices behind one address use, and eight addresses cannot fill the limit.</summary>
    public static int DefaultMaxConnectionsPerClient(int maxConnections) => Math.Clamp(maxConnections / 8, 4, 64);

    public static ServiceSettings From(IConfiguration config, string environmentName, string dataDir, string mediaRoot,
        bool embedded = false)
    {
        var isDemo = environmentName.Equals("Demo", StringComparison.OrdinalIgnoreCase)
                     || environmentName.Equals("Development", StringComparison.OrdinalIgnoreCase);
        var defaults = new ServiceSettings();
        string Text(string key, string fallback) => string.IsNullOrWhiteSpace(config[key]) ? fallback : config[key]!.Trim();
        int Int(string key, int fallback) => int.TryParse(config[key], out var v) ? v : fallback;
        bool Bool(string key, bool fallback) => bool.TryParse(config[key], out var v) ? v : fallback;
        int Positive(string key, int fallback) => Int(key, fallback) is var v and > 0 ? v : fallback;
        var version = Text("App:Version", "1.0.0");
        var maxConnections = Positive("Limits:MaxConnections", defaults.MaxConnections);
        var storeKind = Text("Store:Kind", "sqlite").ToLowerInvariant() switch
        {
            "sqlite" => StoreKind.Sqlite,
            "postgres" or "postgresql" => StoreKind.Postgres,
            var other => throw new InvalidOperationException($"Store:Kind '{other}' is not sqlite or postgres"),
        };
        return new ServiceSettings
        {
            DataDir = dataDir,
            MediaRoot = Path.GetFullPath(Text("Media:PackageDir", mediaRoot)),
            UploadDir = Path.GetFullPath(Text("Media:UploadDir", Path.Combine(dataDir, "media"))),
            StoreKind = storeKind,
            MediaStore = Text("Media:Store", storeKind == StoreKind.Postgres ? "database" : "folder").ToLowerInvariant() switch
            {
                "folder" => Media.MediaStoreKind.Folder,
                "database" => Media.MediaStoreKind.Database,
                var other => throw new InvalidOperationException($"Media:Store '{other}' is not folder or database"),
            },
            MediaCacheBytes = long.TryParse(config["Media:CacheBytes"], out var cacheBytes) && cacheBytes >= 0 ? cacheBytes : defaults.MediaCacheBytes,
            StoreConnectionString = string.IsNullOrWhiteSpace(config["Store:ConnectionString"]) ? null : config["Store:ConnectionString"]!.Trim(),
            IsDemo = isDemo,
            DemoPhone = Text("Demo:Phone", defaults.DemoPhone),
            DemoPhone2 = Text("Demo:Phone2", defaults.DemoPhone2),
            DemoPassword = Text("Demo:Password", defaults.DemoPassword),
            // A production service starts without the well-known demo accounts unless asked to.
            SeedDemoAccounts = Bool("Demo:Accounts", isDemo || embedded),
            IosVersion = Text("App:IosVersion", version),
            AndroidVersion = Text("App:AndroidVersion", version),
            IosVersionCheck = Text("App:IosVersionCheck", "1"),
            AndroidVersionCheck = Text("App:AndroidVersionCheck", "1"),
            DesktopUpdateManifest = Text("App:DesktopUpdateManifest", ""),
            SmsDevOutbox = Bool("Sms:DevOutbox", isDemo),
            SmsCodeLifetimeSeconds = Int("Sms:CodeLifetimeSeconds", defaults.SmsCodeLifetimeSeconds),
            SmsResendSeconds = Int("Sms:ResendSeconds", defaults.SmsResendSeconds),
            SmsMaxPerPhonePerHour = Int("Sms:MaxPerPhonePerHour", defaults.SmsMaxPerPhonePerHour),
            SmsMaxPerClientPerHour = Int("Sms:MaxPerClientPerHour", defaults.SmsMaxPerClientPerHour),
            SmsMaxAttempts = Int("Sms:MaxAttempts", defaults.SmsMaxAttempts),
            SmsCodeSecret = string.IsNullOrWhiteSpace(config["Sms:CodeSecret"]) ? null : config["Sms:CodeSecret"]!.Trim(),
            LoginMaxFailuresPerPhone = Int("Login:MaxFailuresPerPhone", defaults.LoginMaxFailuresPerPhone),
            LoginFailureWindowMinutes = Int("Login:FailureWindowMinutes", defaults.LoginFailureWindowMinutes),
            LoginMaxPerClientPerMinute = Int("Login:MaxPerClientPerMinute", defaults.LoginMaxPerClientPerMinute),
            SignUpCheckMaxPerClientPerMinute = Int("SignUp:MaxChecksPerClientPerMinute", defaults.SignUpCheckMaxPerClientPerMinute),
            SignUpMaxPerClientPerMinute = Int("SignUp:MaxPerClientPerMinute", defaults.SignUpMaxPerClientPerMinute),
            SignUpMaxPerPhonePerHour = Int("SignUp:MaxPerPhonePerHour", defaults.SignUpMaxPerPhonePerHour),
            SessionLifetimeDays = Int("Session:LifetimeDays", defaults.SessionLifetimeDays),
            SessionCookieName = Text("Session:CookieName", defaults.SessionCookieName),
            StorageFullSync = Bool("Storage:FullSync", defaults.StorageFullSync),
            HealthCheckSeconds = Math.Max(0, Int("Storage:HealthCheckSeconds", defaults.HealthCheckSeconds)),
            MaxBodyBytes = Int("Limits:MaxBodyBytes", defaults.MaxBodyBytes),
            MaxRecordBodyBytes = Int("Limits:MaxRecordBodyBytes", defaults.MaxRecordBodyBytes),
            MaxConnections = maxConnections,
            // Embedded, the one client is the app in the same process, on loopback.
            MaxConnectionsPerClient = Math.Max(0, Int("Limits:MaxConnectionsPerClient",
                embedded ? 0 : DefaultMaxConnectionsPerClient(maxConnections))),
            MaxConcurrentDecodes = Positive("Limits:MaxConcurrentDecodes", defaults.MaxConcurrentDecodes),
            DecodeWaitSeconds = Math.Max(0, Int("Limits:DecodeWaitSeconds", defaults.DecodeWaitSeconds)),
            MaxDecodedPictureBytes = long.TryParse(config["Limits:MaxDecodedPictureBytes"], out var decodedBytes) && decodedBytes > 0
                ? decodedBytes : defaults.MaxDecodedPictureBytes,
            KeepAliveSeconds = Positive("Limits:KeepAliveSeconds", defaults.KeepAliveSeconds),
            MaxConcurrentHashes = Positive("Limits:MaxConcurrentHashes", defaults.MaxConcurrentHashes),
            LimiterMaxEntries = Positive("Limits:LimiterMaxEntries", defaults.LimiterMaxEntries),
            LimiterMaxBytes = long.TryParse(config["Limits:LimiterMaxBytes"], out var limiterBytes) && limiterBytes > 0
                ? limiterBytes : defaults.LimiterMaxBytes,
        };
    }
}

/*
 * Runs ChangeVersionPanel.CheckAndInstall on package bytes and a manifest, and looks at the folder
 * or refusal it returns and at what is left under the versions folder. UpdatePackages supplies
 * both, either from the publisher's tool or as a hand-made archive with a matching signed
 * announcement. The refusal cases change one thing in an otherwise valid pair, so the expected
 * reason shows which check caught it. The last tests cover the neighbours of the install: the
 * launcher reading a recorded state, and the manifest read from dictionary rows.
 */
using System.Formats.Tar;
using System.Security.Cryptography;

namespace Lanqi.App.Tests.Account;

/// <summary>
/// The desktop update's checks and install, on packages built by the publisher's tool in the test:
/// a good one goes into its own version folder and is recorded for the next start; a tampered,
/// truncated, unsigned or foreign-signed one, or an archive that reaches outside its folder, is
/// refused and nothing is installed.
/// </summary>
public sealed class UpdateInstallTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and signing key
    /// and can expect an empty versions folder.
    /// </summary>
    private readonly UpdatePackages packages = new();
    private readonly string root;

    /// <summary>
    /// The versions folder lies inside the packages folder, so Dispose removes it as well.
    /// </summary>
    public UpdateInstallTests() => root = Directory.CreateDirectory(Path.Combine(packages.Dir, "versions")).FullName;

    public void Dispose() => packages.Dispose();

    /// <summary>
    /// The key is given here as PEM text; the case without a key gives the path of a file that does
    /// not exist.
    /// </summary>
    private AppSettings Settings => new() { UpdateDir = root, UpdatePublicKey = packages.PublicPem };

    /// <summary>
    /// Lists files and folders alike, so an empty result also rules out a state file or a
    /// half-unpacked folder.
    /// </summary>
    private string[] Installed => Directory.GetFileSystemEntries(root).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void A_package_built_by_the_tool_is_unpacked_into_its_version_folder_and_recorded_for_the_next_start()
    {
        var (package, manifest) = packages.Build(packages.PublishFolder(), "1.2.0");
        var (folder, refusal) = ChangeVersionPanel.CheckAndInstall(package, manifest, Settings);

        Assert.Equal(UpdateRefusal.None, refusal);
        Assert.Equal(Path.Combine(root, "lanqi-1.2.0"), folder);
        Assert.Equal("app of publish", File.ReadAllText(Path.Combine(folder!, "Lanqi.App.dll")));
        Assert.Equal("RIFF", File.ReadAllText(Path.Combine(folder!, "resources", "sounds", "bell.wav")));
        Assert.Equal("1.2.0", File.ReadAllText(Path.Combine(folder!, "lanqi-version.txt")).Trim());
        // Unix file modes are not supported on Windows. Elsewhere the execute bit has to survive
        // packing and unpacking, without being given to files that lacked it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.True(File.GetUnixFileMode(Path.Combine(folder!, "run-me")).HasFlag(UnixFileMode.UserExecute));
            Assert.False(File.GetUnixFileMode(Path.Combine(folder!, "Lanqi.App.dll")).HasFlag(UnixFileMode.UserExecute));
        }
        var state = UpdateState.Read(root)!;
        Assert.Equal(("1.2.0", folder, UpdateState.Installed), (state.Version, state.Folder, state.State));
        // BaseDirectory ends with a separator and the recorded folder does not, so it is trimmed
        // before comparing.
        Assert.Equal(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), state.Previous);
        // Two entries and no more: the install must leave no temporary file or folder behind.
        Assert.Equal(["lanqi-1.2.0", UpdateState.FileName], Installed.Order().ToArray());
    }

    /// <summary>
    /// The reasons also fix the order of the checks. A truncated package has a wrong hash too, yet
    /// WrongSize is expected, so the size is judged before the hash.
    /// </summary>
    public static TheoryData<string, UpdateRefusal> Tampering => new()
    {
        { "byte changed", UpdateRefusal.WrongHash },
        { "byte changed, hash announced anew", UpdateRefusal.BadSignature },
        { "truncated", UpdateRefusal.WrongSize },
        { "unsigned", UpdateRefusal.Unsigned },
        { "no hash", UpdateRefusal.Unsigned },
        { "signed by another key", UpdateRefusal.BadSignature },
        { "signature not Base64", UpdateRefusal.BadSignature },
        { "hash not hex", UpdateRefusal.WrongHash },
        { "no update key", UpdateRefusal.NoKey },
        { "another version announced", UpdateRefusal.WrongVersion },
        { "version naming a path", UpdateRefusal.WrongVersion },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_package_that_is_not_the_one_published_is_refused_and_nothing_is_installed(string tampering, UpdateRefusal expected)
    {
        var (package, manifest) = packages.Build(packages.PublishFolder(), "1.2.0");
        var settings = Settings;
        switch (tampering)
        {
            // Flipping one bit keeps the length, so the size check passes and the hash has to
            // catch the change.
            case "byte changed":
                package[package.Length / 2] ^= 0x20;
                break;
            case "byte changed, hash announced anew":
                package[package.Length / 2] ^= 0x20;
                // Size and hash now fit the changed bytes, which leaves the signature, made over
                // the old hash, to refuse them.
                manifest = manifest with { Sha256 = Convert.ToHexString(SHA256.HashData(package)) };
                break;
            case "truncated":
                package = package[..^100];
                break;
            case "unsigned":
                manifest = manifest with { Signature = "" };
                break;
            case "no hash":
                manifest = manifest with { Sha256 = " " };
                break;
            case "signed by another key":
                // Everything is announced correctly and the signature is well formed, but it does
                // not belong to the public key in the settings.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256)) manifest = packages.Announce(package, "1.2.0", other);
                break;
            case "signature not Base64":
                manifest = manifest with { Signature = "不是签名" };
                break;
            case "hash not hex":
                // Replaces the first two characters, so the hash keeps its length and fails by its
                // content.
                manifest = manifest with { Sha256 = "zz" + manifest.Sha256[2..] };
                break;
            case "no update key":
                settings = new AppSettings { UpdateDir = root, UpdatePublicKey = Path.Combine(packages.Dir, "missing.pem") };
                break;
            case "another version announced":
                // Bytes, hash and signature stay as the tool made them; what differs is the
                // announced 1.3.0 from the 1.2.0 inside the package.
                manifest = manifest with { Version = "1.3.0" };
                break;
            case "version naming a path":
                manifest = manifest with { Version = "../../1.2.0" };
                break;
        }
        var (folder, refusal) = ChangeVersionPanel.CheckAndInstall(package, manifest, settings);
        Assert.Null(folder);
        Assert.Equal(expected, refusal);
        // A refusal without a text for the user would fail here.
        Assert.NotEqual("", UpdateCheck.Message(refusal));
        Assert.Empty(Installed);
    }

    /// <summary>
    /// Each entry is a name, a type and its content or link target. In the row with the link out,
    /// the link comes first, so that a later entry would be written through it into /tmp. The last
    /// two rows stay inside the folder but lack the app or the version text.
    /// </summary>
    public static TheoryData<string, (string, TarEntryType, string)[]> Escapes => new()
    {
        { "a name with ..", [("lanqi-version.txt", TarEntryType.RegularFile, "2.0.0"), ("Lanqi.App.dll", TarEntryType.RegularFile, "x"), ("../escaped.txt", TarEntryType.RegularFile, "out")] },
        { "a nested ..", [("lanqi-version.txt", TarEntryType.RegularFile, "2.0.0"), ("Lanqi.App.dll", TarEntryType.RegularFile, "x"), ("a/../../escaped.txt", TarEntryType.RegularFile, "out")] },
        { "a rooted name", [("lanqi-version.txt", TarEntryType.RegularFile, "2.0.0"), ("Lanqi.App.dll", TarEntryType.RegularFile, "x"), ("/tmp/escaped.txt", TarEntryType.RegularFile, "out")] },
        { "a link out", [("lanqi-version.txt", TarEntryType.RegularFile, "2.0.0"), ("out", TarEntryType.SymbolicLink, "/tmp"), ("out/Lanqi.App.dll", TarEntryType.RegularFile, "x")] },
        { "a hard link", [("lanqi-version.txt", TarEntryType.RegularFile, "2.0.0"), ("Lanqi.App.dll", TarEntryType.HardLink, "/etc/passwd")] },
        { "a file twice", [("lanqi-version.txt", TarEntryType.RegularFile, "2.0.0"), ("Lanqi.App.dll", TarEntryType.RegularFile, "x"), ("Lanqi.App.dll", TarEntryType.RegularFile, "y")] },
        { "no app", [("lanqi-version.txt", TarEntryType.RegularFile, "2.0.0")] },
        { "no version text", [("Lanqi.App.dll", TarEntryType.RegularFile, "x")] },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void A_signed_archive_that_reaches_outside_its_folder_or_lacks_the_app_is_refused(string why, (string, TarEntryType, string)[] entries)
    {
        var package = UpdatePackages.Archive(entries);
        // The archive is announced with its true size and hash and signed with the accepted key,
        // so the refusal has to come from its entries.
        var (folder, refusal) = ChangeVersionPanel.CheckAndInstall(package, packages.Announce(package, "2.0.0"), Settings);
        Assert.True(folder == null, why);
        Assert.Contains(refusal, new[] { UpdateRefusal.BadArchive, UpdateRefusal.WrongVersion });
        Assert.Empty(Installed);
        // From a version folder, one step up is the versions folder and two steps up is the
        // packages folder; both are searched for the escaped file.
        Assert.False(File.Exists(Path.Combine(packages.Dir, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(root, "escaped.txt")));
    }

    [Fact]
    public void Bytes_that_are_no_archive_are_refused_even_when_signed()
    {
        var junk = "这不是压缩包"u8.ToArray();
        // Size, hash and signature all fit these bytes, so unpacking is the first step that can
        // fail.
        var (folder, refusal) = ChangeVersionPanel.CheckAndInstall(junk, packages.Announce(junk, "2.0.0"), Settings);
        Assert.Null(folder);
        Assert.Equal(UpdateRefusal.BadArchive, refusal);
        Assert.Empty(Installed);
    }

    [Fact]
    public void The_tool_refuses_a_version_text_that_could_name_a_path()
    {
        // The tool's exit code fails an assertion in RunTool, whose message carries the tool's
        // error output. ThrowsAny is needed because that exception is of a type derived from
        // Exception.
        var ex = Assert.ThrowsAny<Exception>(() => packages.Build(packages.PublishFolder(), "../1.0"));
        Assert.Contains("version", ex.Message);
    }

    /// <summary>
    /// In the second row the folder does match "lanqi-" plus the version, so the version text
    /// itself has to be refused.
    /// </summary>
    [Theory]
    [InlineData("elsewhere", "9.9.9")]     // a folder the installer never makes
    [InlineData("lanqi-../x", "../x")]     // a version naming a path
    public void A_state_that_names_another_place_is_never_started(string folder, string version)
    {
        var dir = Directory.CreateDirectory(Path.Combine(root, folder)).FullName;
        // The app file exists, so a missing file cannot be the reason why nothing is started.
        File.WriteAllText(Path.Combine(dir, "Lanqi.App.dll"), "would run if started");
        new UpdateState(version, dir, "/previous", UpdateState.Installed).Write(root);

        Assert.Null(UpdateLauncher.RunInstalled(Settings, []));
        // Not started, so not marked failed either.
        Assert.Equal(UpdateState.Installed, UpdateState.Read(root)!.State);
    }

    /// <summary>
    /// Null is expected when no row announces a desktop version or the JSON is no array. Otherwise
    /// the fields are joined by bars: " 1.2.0 " comes out trimmed, a size of -5 as 0, and missing
    /// labels as empty text, which gives "2||0||".
    /// </summary>
    [Theory]
    [InlineData("""[{"label":"androidVersion","code":"1.0.0"}]""", null)]
    [InlineData("""[{"label":"desktopVersion","code":" 1.2.0 "},{"label":"desktopPackage","code":"/upload/desktop/a.tar.gz"},{"label":"desktopPackageSize","code":"12"},{"label":"desktopPackageSha256","code":"ab"},{"label":"desktopPackageSignature","code":"cd"}]""", "1.2.0|/upload/desktop/a.tar.gz|12|ab|cd")]
    [InlineData("""[{"label":"desktopVersion","code":"2"},{"label":"desktopPackageSize","code":"-5"}]""", "2||0||")]
    [InlineData("""{"label":"desktopVersion"}""", null)]
    public void The_announcement_is_read_from_the_dictionary_rows_by_label(string rows, string? expected)
    {
        var m = UpdateManifest.From(JNode.Parse(rows));
        Assert.Equal(expected, m == null ? null : $"{m.Version}|{m.Url}|{m.Size}|{m.Sha256}|{m.Signature}");
    }
}

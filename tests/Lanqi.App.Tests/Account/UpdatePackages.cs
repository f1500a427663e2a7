using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using Lanqi.App.Account;
using Lanqi.App.Shell;
using Xunit;

namespace Lanqi.App.Tests.Account;

/// <summary>
/// Update packages made in a test: a small publish folder packed and signed by tools/make-update.sh
/// with a key of the test's own, and hand-made archives for the cases the tool never makes.
/// </summary>
public sealed class UpdatePackages : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("lanqi-pkg-").FullName;
    public ECDsa Key { get; } = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    public string PublicPem => Key.ExportSubjectPublicKeyInfoPem();

    /// <summary>A publish folder: the app file, a runtime file with its execute bit, a resource below a folder.</summary>
    public string PublishFolder(string name = "publish")
    {
        var dir = Directory.CreateDirectory(Path.Combine(Dir, name)).FullName;
        File.WriteAllText(Path.Combine(dir, "Lanqi.App.dll"), "app of " + name);
        File.WriteAllText(Path.Combine(dir, "run-me"), "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(dir, "run-me"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.CreateDirectory(Path.Combine(dir, "resources", "sounds"));
        File.WriteAllText(Path.Combine(dir, "resources", "sounds", "bell.wav"), "RIFF");
        return dir;
    }

    /// <summary>Runs the publisher's tool; the package bytes and the manifest it wrote (package address as the service gives it).</summary>
    public (byte[] Package, UpdateManifest Manifest) Build(string publish, string version)
    {
        var keyFile = Path.Combine(Dir, "signing.pem");
        if (!File.Exists(keyFile)) File.WriteAllText(keyFile, Key.ExportECPrivateKeyPem());
        var outDir = Path.Combine(Dir, "out-" + version);
        RunTool(publish, version, outDir, keyFile);
        var json = JNode.Parse(File.ReadAllText(Path.Combine(outDir, "manifest.json")));
        var package = File.ReadAllBytes(Path.Combine(outDir, json["package"].AsString!));
        return (package, new UpdateManifest(json["version"].AsString!, "/upload/desktop/" + json["package"].AsString, (long)json["size"].AsDouble,
            json["sha256"].AsString!, json["signature"].AsString!));
    }

    /// <summary>Runs tools/make-update.sh on a publish folder with the private key in <paramref name="keyFile"/>.</summary>
    public static void RunTool(string publish, string version, string outDir, string keyFile)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(RepoRoot(), "tools", "make-update.sh"), publish, version, outDir }) start.ArgumentList.Add(a);
        start.Environment["LANQI_UPDATE_SIGNING_KEY"] = keyFile;
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "make-update.sh: " + err.Result);
    }

    public string ManifestFile(string version) => Path.Combine(Dir, "out-" + version, "manifest.json");

    /// <summary>A manifest that announces <paramref name="package"/> correctly, signed with <paramref name="signer"/> (the test's key by default).</summary>
    public UpdateManifest Announce(byte[] package, string version, ECDsa? signer = null)
    {
        var hash = SHA256.HashData(package);
        var signature = (signer ?? Key).SignHash(hash, DSASignatureFormat.Rfc3279DerSequence);
        return new UpdateManifest(version, "/upload/desktop/x.tar.gz", package.Length, Convert.ToHexString(hash).ToLowerInvariant(), Convert.ToBase64String(signature));
    }

    /// <summary>A tar.gz of hand-written entries: (name, type, content or link target).</summary>
    public static byte[] Archive(params (string Name, TarEntryType Type, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
        using (var tar = new TarWriter(gzip, TarEntryFormat.Pax))
        {
            foreach (var (name, type, text) in entries)
            {
                var entry = new PaxTarEntry(type, name);
                if (type is TarEntryType.SymbolicLink or TarEntryType.HardLink) entry.LinkName = text;
                else if (type == TarEntryType.RegularFile) entry.DataStream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text));
                tar.WriteEntry(entry);
            }
        }
        return buffer.ToArray();
    }

    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Lanqi.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    public void Dispose()
    {
        Key.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

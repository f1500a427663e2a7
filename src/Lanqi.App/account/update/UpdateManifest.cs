using System.Globalization;

namespace Lanqi.App.Account;

/// <summary>
/// The desktop update the service announces in its app dictionary: the version, the package's
/// address (absolute, or a path under the media address), its size, SHA-256 (hex) and the update
/// key's signature of the package (Base64 DER ECDSA P-256 over SHA-256).
/// </summary>
public sealed record UpdateManifest(string Version, string Url, long Size, string Sha256, string Signature)
{
    public const string VersionLabel = "desktopVersion", UrlLabel = "desktopPackage", SizeLabel = "desktopPackageSize",
        HashLabel = "desktopPackageSha256", SignatureLabel = "desktopPackageSignature";

    /// <summary>The announced update from the dictionary rows (found by label), or null when the service announces none.</summary>
    public static UpdateManifest? From(JNode rows)
    {
        if (!rows.IsArray) return null;
        string? Code(string label) => rows.Elements.FirstOrDefault(r => r["label"].AsString == label)["code"].AsString?.Trim();
        var version = Code(VersionLabel);
        if (string.IsNullOrEmpty(version)) return null;
        long.TryParse(Code(SizeLabel), NumberStyles.None, CultureInfo.InvariantCulture, out var size);
        return new UpdateManifest(version, Code(UrlLabel) ?? "", size, Code(HashLabel) ?? "", Code(SignatureLabel) ?? "");
    }

    /// <summary>Only a plain version text names a folder: digits, letters, dots and dashes, 1 to 32 of them.</summary>
    public bool HasPlainVersion => IsPlainVersion(Version);

    /// <inheritdoc cref="HasPlainVersion"/>
    public static bool IsPlainVersion(string version) =>
        version.Length is > 0 and <= 32 && version.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-') && !version.StartsWith('.');
}

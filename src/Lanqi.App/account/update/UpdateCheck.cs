using System.Security.Cryptography;

namespace Lanqi.App.Account;

/// <summary>Why a downloaded package was refused (none = it may be installed).</summary>
public enum UpdateRefusal { None, Unsigned, WrongSize, WrongHash, BadSignature, NoKey, BadArchive, WrongVersion, NotWritable }

/// <summary>
/// Checks a downloaded package against the announcement before anything of it is unpacked: its
/// size, its SHA-256 and the update key's signature over it. Any doubt refuses.
/// </summary>
public static class UpdateCheck
{
    public static UpdateRefusal Verify(byte[] package, UpdateManifest manifest, ECDsa? key)
    {
        if (string.IsNullOrWhiteSpace(manifest.Signature) || string.IsNullOrWhiteSpace(manifest.Sha256)) return UpdateRefusal.Unsigned;
        if (key == null) return UpdateRefusal.NoKey;
        if (manifest.Size <= 0 || package.LongLength != manifest.Size) return UpdateRefusal.WrongSize;
        var hash = SHA256.HashData(package);
        byte[] announced;
        try { announced = Convert.FromHexString(manifest.Sha256); }
        catch (FormatException) { return UpdateRefusal.WrongHash; }
        if (!CryptographicOperations.FixedTimeEquals(hash, announced)) return UpdateRefusal.WrongHash;
        byte[] signature;
        try { signature = Convert.FromBase64String(manifest.Signature); }
        catch (FormatException) { return UpdateRefusal.BadSignature; }
        try
        {
            return key.VerifyHash(hash, signature, DSASignatureFormat.Rfc3279DerSequence) ? UpdateRefusal.None : UpdateRefusal.BadSignature;
        }
        catch (CryptographicException)
        {
            return UpdateRefusal.BadSignature;
        }
    }

    /// <summary>What the family reads for a refusal.</summary>
    public static string Message(UpdateRefusal refusal) => refusal switch
    {
        UpdateRefusal.Unsigned => "这个更新包没有签名，不能安装。",
        UpdateRefusal.WrongSize => "更新包不完整，没有安装。请检查网络后重试。",
        UpdateRefusal.WrongHash => "更新包和发布的不一致，没有安装。",
        UpdateRefusal.BadSignature => "更新包的签名不对，不能安装。",
        UpdateRefusal.NoKey => "这个版本没有带更新密钥，不能安装更新。",
        UpdateRefusal.BadArchive => "更新包内容有误，没有安装。",
        UpdateRefusal.WrongVersion => "更新包的版本和发布的不一致，没有安装。",
        UpdateRefusal.NotWritable => "新版本没有地方保存，没有安装。",
        _ => "",
    };
}

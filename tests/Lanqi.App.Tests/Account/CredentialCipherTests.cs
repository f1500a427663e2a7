/*
 * Checks the cipher that turns credentials into stored Base64 text, and the resolver that supplies
 * its key and IV. The cipher tests share one fixed pair and work in memory, so they depend on no
 * installation. The last test resolves pairs from settings and from a temporary data directory,
 * which it removes again.
 */
using System.Security.Cryptography;

namespace Lanqi.App.Tests.Account;

public sealed class CredentialCipherTests
{
    /// <summary>
    /// Bytes 0 to 31 make the 32-byte key AES-256 needs; the IV below, 100 to 115, is one 16-byte
    /// block.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
    private static readonly byte[] IV = Enumerable.Range(100, 16).Select(i => (byte)i).ToArray();

    [Theory]
    [InlineData("13800138000")]
    [InlineData("lanqi123")]
    [InlineData("密码 with spaces & ünïcode 😀")]
    [InlineData("exactly16bytes!!")]
    public void Round_trip_gives_the_text_back_and_equal_texts_give_equal_values(string text)
    {
        // Equal texts give equal values because the IV is passed in rather than drawn afresh. The
        // 16-byte sample is the padding edge: PKCS#7 adds a whole block, so 32 bytes are stored.
        var stored = CredentialCipher.Encrypt(text, Key, IV);
        Assert.Equal(text, CredentialCipher.TryDecrypt(stored, Key, IV));
        Assert.Equal(stored, CredentialCipher.Encrypt(text, Key, IV));
        // Standard AES-256-CBC/PKCS#7, so any other implementation reads it too.
        using var aes = Aes.Create();
        aes.Key = Key;
        Assert.Equal(text, System.Text.Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(stored), IV)));
    }

    [Fact]
    public void An_empty_password_is_one_padding_block_of_24_base64_characters()
    {
        var stored = CredentialCipher.Encrypt("", Key, IV);
        // Empty text still gets 16 bytes of padding, and 16 bytes in Base64 are six groups of four
        // characters, the last ending in "==".
        Assert.Equal(24, stored.Length);
        Assert.EndsWith("==", stored);
        Assert.Equal("", CredentialCipher.TryDecrypt(stored, Key, IV));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]                            // valid Base64, not a whole block
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]        // a block that does not unpad
    public void Values_that_are_not_ours_read_as_nothing(string stored)
    {
        Assert.Null(CredentialCipher.TryDecrypt(stored, Key, IV));
    }

    [Fact]
    public void A_value_written_under_another_key_does_not_read_back()
    {
        var stored = CredentialCipher.Encrypt("lanqi123", Key, IV);
        // The XOR changes every byte but keeps the length at 32, so the key's content alone is
        // what differs.
        var other = Key.Select(b => (byte)(b ^ 0x5A)).ToArray();
        // Null is not demanded here: under a wrong key the last bytes can happen to look like
        // valid padding, and then some other text comes back.
        Assert.NotEqual("lanqi123", CredentialCipher.TryDecrypt(stored, other, IV));
    }

    [Fact]
    public void Without_configured_keys_the_installation_makes_one_private_pair_and_keeps_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-keys-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var settings = new AppSettings { DataDir = dir };
            var first = CredentialKeys.Resolve(settings);
            var again = CredentialKeys.Resolve(settings);
            Assert.Equal(32, first.Key.Length);
            Assert.Equal(16, first.IV.Length);
            Assert.Equal(first.Key, again.Key);
            Assert.Equal(first.IV, again.IV);
            var file = Path.Combine(dir, CredentialKeys.FileName);
            // Unix file modes cannot be read on Windows, hence the guard; elsewhere only the owner
            // may read and write the key file.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

            // The directory already holds a generated pair, so this shows that configured values
            // win over it.
            var configured = new AppSettings
            {
                DataDir = dir,
                CredentialKey = Convert.ToBase64String(Key),
                CredentialIV = Convert.ToBase64String(IV),
            };
            var pair = CredentialKeys.Resolve(configured);
            Assert.Equal(Key, pair.Key);
            Assert.Equal(IV, pair.IV);

            // A wrong-length setting falls back to the installation's own pair instead of failing.
            var wrong = CredentialKeys.Resolve(new AppSettings { DataDir = dir, CredentialKey = "c2hvcnQ=" });
            // Equality with the first key also shows that resolving the configured pair in between
            // did not overwrite the kept one.
            Assert.Equal(first.Key, wrong.Key);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

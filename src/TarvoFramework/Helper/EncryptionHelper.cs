using System.Security.Cryptography;
using System.Text;

namespace TarvoFramework;

/// <summary>
/// A symmetric cipher for short texts under a caller's key text (kept in a setting, never in code):
/// AES-256-CBC with a random IV per message, then HMAC-SHA-256 over the IV and cipher text. The stored
/// form is standard Base64 of version byte, IV, cipher text and tag. A wrong key or a changed message is
/// refused with <see cref="CryptographicException"/>, never answered with garbage.
/// </summary>
public static class EncryptionHelper
{
    const byte Version = 1;
    const int IvSize = 16, TagSize = 32;
    static readonly byte[] s_info = "vantel text cipher v1"u8.ToArray();

    /// <summary>The cipher and MAC keys of a key text (HKDF-SHA-256 over its UTF-8 bytes); two new 32-byte arrays.</summary>
    public static void DeriveKeys(string key, out byte[] aesKey, out byte[] macKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var material = HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(key), 64, salt: null, info: s_info);
        aesKey = material[..32];
        macKey = material[32..];
        CryptographicOperations.ZeroMemory(material);
    }

    public static string EncryptString(string plainText, string key)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        DeriveKeys(key, out var aesKey, out var macKey);
        try
        {
            using var aes = Aes.Create();
            aes.Key = aesKey;
            var iv = RandomNumberGenerator.GetBytes(IvSize);
            var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), iv, PaddingMode.PKCS7);
            var message = new byte[1 + IvSize + cipher.Length + TagSize];
            message[0] = Version;
            iv.CopyTo(message, 1);
            cipher.CopyTo(message, 1 + IvSize);
            HMACSHA256.HashData(macKey, message.AsSpan(0, message.Length - TagSize), message.AsSpan(message.Length - TagSize));
            return Convert.ToBase64String(message);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(aesKey);
            CryptographicOperations.ZeroMemory(macKey);
        }
    }

    /// <summary>The plain text; throws <see cref="FormatException"/> for bad Base64 and <see cref="CryptographicException"/> for anything not made with this key.</summary>
    public static string DecryptString(string encryptedBase64, string key)
    {
        var message = Convert.FromBase64String(encryptedBase64);
        if (message.Length < 1 + IvSize + 16 + TagSize || message[0] != Version)
            throw new CryptographicException("The text is not a message of this cipher.");
        DeriveKeys(key, out var aesKey, out var macKey);
        try
        {
            Span<byte> tag = stackalloc byte[TagSize];
            HMACSHA256.HashData(macKey, message.AsSpan(0, message.Length - TagSize), tag);
            // Checked before any decryption, in constant time, so a changed message never reaches the cipher.
            if (!CryptographicOperations.FixedTimeEquals(tag, message.AsSpan(message.Length - TagSize)))
                throw new CryptographicException("The message was changed or the key is wrong.");
            using var aes = Aes.Create();
            aes.Key = aesKey;
            var iv = message.AsSpan(1, IvSize);
            var cipher = message.AsSpan(1 + IvSize, message.Length - 1 - IvSize - TagSize);
            return Encoding.UTF8.GetString(aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7));
        }
        finally
        {
            CryptographicOperations.ZeroMemory(aesKey);
            CryptographicOperations.ZeroMemory(macKey);
        }
    }
}

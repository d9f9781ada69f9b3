using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Tavrin.Core.Pref;

/// <summary>
/// The text cipher of the preference records: Triple-DES (two-key, ECB, PKCS #7) keyed by the MD5 of
/// <see cref="Key"/>, as Base64. The same text always gives the same cipher text.
/// </summary>
public static class EncryptUtils
{
    static string? s_key;

    // A new world may run on another data folder, with its own installation key.
    static EncryptUtils() => RuntimeStatics.RegisterReset(static () => s_key = null);

    /// <summary>
    /// The cipher key: the settings asset's key when it has one, else this installation's own key, made once and
    /// kept in the data folder.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static string Key
    {
        get => s_key ??= ResolveKey();
        set => s_key = value ?? throw new ArgumentNullException(nameof(value));
    }

    static string ResolveKey()
    {
        string configured = TavrinConfig.CONFIG.cipherKey;
        return string.IsNullOrEmpty(configured) ? InstallationKey.LoadOrCreate(Application.persistentDataPath) : configured;
    }

    public static bool IsNullOrEmpty(string? text) => string.IsNullOrEmpty(text);

    public static string Encrypt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var cipher = Create();
        return Convert.ToBase64String(cipher.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
    }

    /// <summary>Raises <see cref="FormatException"/> for a text that is not Base64 and <see cref="CryptographicException"/> for bad padding.</summary>
    public static string Decrypt(string cipherText)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        using var cipher = Create();
        return Encoding.UTF8.GetString(cipher.DecryptEcb(Convert.FromBase64String(cipherText), PaddingMode.PKCS7));
    }

    static TripleDES Create()
    {
        // The two-key form spelt out as three keys (K1 K2 K1), which every platform's Triple-DES accepts.
        Span<byte> key = stackalloc byte[24];
        MD5.HashData(Encoding.UTF8.GetBytes(Key), key);
        key[..8].CopyTo(key[16..]);
        var cipher = TripleDES.Create();
        cipher.Key = key.ToArray();
        return cipher;
    }
}

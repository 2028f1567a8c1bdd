using System.Security.Cryptography;
using System.Text;

namespace Zefrin.Game.Data;

/// <summary>
/// The game's text cipher: AES-128-CBC with PKCS#7 padding, a fresh random 16-byte IV in front of the
/// ciphertext, the whole written as standard Base64. Used for the stored progress, the shipped tables and
/// the inquiry uploads. The key text is never exposed or logged.
/// </summary>
public sealed class TextCipher
{
    public const int KeyLength = 16;
    private const int IvLength = 16;
    private readonly byte[] key;

    /// <summary>Builds the cipher from the 16-character key text; throws <see cref="ArgumentException"/> for any other key.</summary>
    public TextCipher(string keyText)
    {
        string? problem = CheckKey(keyText);
        if (problem != null) throw new ArgumentException(problem, nameof(keyText));
        key = Encoding.UTF8.GetBytes(keyText)[..KeyLength];
    }

    /// <summary>Null when <paramref name="keyText"/> is a usable key, else why not (the message never quotes the key).</summary>
    public static string? CheckKey(string? keyText)
    {
        if (string.IsNullOrEmpty(keyText)) return "The cipher key is missing: set \"cipherKey\" to 16 ASCII characters.";
        if (keyText.Length != KeyLength) return $"The cipher key must be exactly {KeyLength} characters long, but it has {keyText.Length}.";
        foreach (char c in keyText)
        {
            if (c < 0x20 || c > 0x7e) return "The cipher key must consist of printable ASCII characters only.";
        }
        return null;
    }

    /// <summary>Enciphers the UTF-8 bytes of <paramref name="plain"/> with a fresh random IV.</summary>
    public string Encrypt(string plain) => Encrypt(plain, RandomNumberGenerator.GetBytes(IvLength));

    /// <summary>Enciphers with a given IV; only tests and known-answer checks pass one.</summary>
    internal string Encrypt(string plain, byte[] iv)
    {
        if (iv.Length != IvLength) throw new ArgumentException("The IV must be 16 bytes.", nameof(iv));
        using var aes = Aes.Create();
        aes.Key = key;
        byte[] body = aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), iv, PaddingMode.PKCS7);
        var all = new byte[IvLength + body.Length];
        iv.CopyTo(all, 0);
        body.CopyTo(all, IvLength);
        return Convert.ToBase64String(all);
    }

    /// <summary>
    /// Reverses <see cref="Encrypt(string)"/>. Throws <see cref="CipherTextException"/> for text that is not
    /// Base64, too short, badly padded (wrong key or damaged) or not UTF-8.
    /// </summary>
    public string Decrypt(string stored)
    {
        byte[] all;
        try { all = Convert.FromBase64String(stored); }
        catch (FormatException e) { throw new CipherTextException("The stored text is not Base64.", e); }
        if (all.Length < IvLength * 2 || (all.Length - IvLength) % 16 != 0)
            throw new CipherTextException($"The stored text has {all.Length} bytes, which is no IV plus whole blocks.");
        using var aes = Aes.Create();
        aes.Key = key;
        byte[] plain;
        try { plain = aes.DecryptCbc(all.AsSpan(IvLength), all.AsSpan(0, IvLength), PaddingMode.PKCS7); }
        catch (CryptographicException e) { throw new CipherTextException("The stored text does not decipher (wrong key or damaged text).", e); }
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain); }
        catch (DecoderFallbackException e) { throw new CipherTextException("The deciphered text is not UTF-8.", e); }
    }
}

/// <summary>A stored text that cannot be deciphered.</summary>
public sealed class CipherTextException : Exception
{
    public CipherTextException(string message, Exception? inner = null) : base(message, inner) { }
}

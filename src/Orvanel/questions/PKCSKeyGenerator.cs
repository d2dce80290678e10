/*
 * Turns a password and salt into a DES key and IV, then encrypts and decrypts with them. The
 * constructor fixes mode and padding and calls Generate, which fills the key and iv fields and the
 * des object together; calling it again replaces both values. The cipher members read that shared
 * state, so they follow the latest Generate, until Dispose releases des.
 */
using System.Security.Cryptography;
using System.Text;

namespace Orvanel;

/// <summary>
/// Derives a DES key and IV from a password (MD5 repeated over password and salt, 16 bytes per segment)
/// and holds the cipher that uses them.
/// </summary>
public sealed class PKCSKeyGenerator : IDisposable
{
    readonly DES des = DES.Create();
    byte[] key = new byte[8];
    byte[] iv = new byte[8];

    public PKCSKeyGenerator(string keystring, byte[] salt, int iterationsMd5, int segments)
    {
        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        Generate(keystring, salt, iterationsMd5, segments);
    }

    public byte[] Key => (byte[])key.Clone();
    public byte[] IV => (byte[])iv.Clone();

    public void Generate(string keystring, byte[] salt, int iterationsMd5, int segments)
    {
        ArgumentNullException.ThrowIfNull(keystring);
        ArgumentNullException.ThrowIfNull(salt);
        ArgumentOutOfRangeException.ThrowIfLessThan(iterationsMd5, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);

        var password = Encoding.UTF8.GetBytes(keystring);
        var data = new byte[password.Length + salt.Length];
        password.CopyTo(data, 0);
        salt.CopyTo(data, password.Length);

        var material = new byte[16 * segments];
        byte[] previous = [];
        for (int i = 0; i < segments; i++)
        {
            // The first segment hashes password and salt alone; each later one puts the previous
            // 16-byte digest in front of them, which chains the segments.
            var input = i == 0 ? data : [.. previous, .. data];
            var digest = input;
            for (int n = 0; n < iterationsMd5; n++) digest = MD5.HashData(digest);
            digest.CopyTo(material, 16 * i);
            previous = digest;
        }

        // Both halves come from the first digest: bytes 0 to 7 and 8 to 15.
        key = material[..8];
        iv = material[8..16];
        // EncryptCbc and DecryptCbc take the key from des, whereas the transforms are handed the
        // field, so the two must change together.
        des.Key = key;
        des.IV = iv;
    }

    /// <summary>A new decrypting transform over the derived key and IV.</summary>
    public ICryptoTransform Decryptor => des.CreateDecryptor(key, iv);

    public ICryptoTransform Encryptor => des.CreateEncryptor(key, iv);

    public byte[] Decrypt(byte[] cipher) => des.DecryptCbc(cipher, iv, PaddingMode.PKCS7);

    public byte[] Encrypt(byte[] plain) => des.EncryptCbc(plain, iv, PaddingMode.PKCS7);

    public void Dispose() => des.Dispose();
}

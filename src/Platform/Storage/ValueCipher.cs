using System.Security.Cryptography;
using System.Text;

namespace Platform.Storage;

/// <summary>
/// AES-256-GCM sealing of saved values. The key name and the value type are authenticated with the value, so a
/// value copied under another name or relabelled with another type fails to open instead of reading as garbage.
/// Layout: nonce (12 bytes) | ciphertext | tag (16 bytes).
/// </summary>
internal sealed class ValueCipher : IDisposable
{
    public const int KeySize = 32;
    const int NonceSize = 12;
    const int TagSize = 16;

    readonly AesGcm aes;

    public ValueCipher(byte[] key)
    {
        if (key.Length != KeySize) throw new ArgumentException($"value key must be {KeySize} bytes, not {key.Length}", nameof(key));
        aes = new AesGcm(key, TagSize);
    }

    public byte[] Seal(string name, StoredType type, ReadOnlySpan<byte> plain)
    {
        byte[] aad = AssociatedData(name, type);
        var sealedValue = new byte[NonceSize + plain.Length + TagSize];
        var nonce = sealedValue.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        aes.Encrypt(nonce, plain, sealedValue.AsSpan(NonceSize, plain.Length), sealedValue.AsSpan(NonceSize + plain.Length), aad);
        return sealedValue;
    }

    /// <summary>False when the value was not sealed by this key for this name and type.</summary>
    public bool TryOpen(string name, StoredType type, ReadOnlySpan<byte> sealedValue, out byte[] plain)
    {
        plain = [];
        if (sealedValue.Length < NonceSize + TagSize) return false;
        int length = sealedValue.Length - NonceSize - TagSize;
        var output = new byte[length];
        try
        {
            aes.Decrypt(sealedValue[..NonceSize], sealedValue.Slice(NonceSize, length), sealedValue[^TagSize..], output,
                AssociatedData(name, type));
        }
        catch (AuthenticationTagMismatchException)
        {
            return false;
        }
        plain = output;
        return true;
    }

    static byte[] AssociatedData(string name, StoredType type)
    {
        var aad = new byte[Encoding.UTF8.GetByteCount(name) + 1];
        Encoding.UTF8.GetBytes(name, aad);
        aad[^1] = (byte)type;
        return aad;
    }

    public void Dispose() => aes.Dispose();
}

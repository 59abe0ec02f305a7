using System.Text;

namespace Orvo;

/// <summary>
/// XXTEA (corrected Block TEA) over byte arrays, with the plaintext length stored as the last 32-bit
/// word of the ciphertext. Words are little-endian and a key of another length than 16 bytes is
/// zero-padded or cut to 16 bytes, the layout of the common XXTEA libraries that store the length, so
/// texts enciphered by those tools decipher here and the other way round.
/// </summary>
public static class OVEncrypt
{
    public static readonly Encoding utf8 = new UTF8Encoding(false);

    private const uint delta = 0x9E3779B9;

    public static byte[] Encrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        if (data.Length == 0)
        {
            return data;
        }

        return ToByteArray(Encrypt(ToUInt32Array(data, true), ToUInt32Array(FixKey(key), false)), false)!;
    }

    public static byte[] Encrypt(string data, byte[] key) => Encrypt(utf8.GetBytes(data), key);

    public static byte[] Encrypt(byte[] data, string key) => Encrypt(data, utf8.GetBytes(key));

    public static byte[] Encrypt(string data, string key) => Encrypt(utf8.GetBytes(data), utf8.GetBytes(key));

    public static string EncryptToBase64String(byte[] data, byte[] key) => Convert.ToBase64String(Encrypt(data, key));

    public static string EncryptToBase64String(string data, byte[] key) => Convert.ToBase64String(Encrypt(data, key));

    public static string EncryptToBase64String(byte[] data, string key) => Convert.ToBase64String(Encrypt(data, key));

    public static string EncryptToBase64String(string data, string key) => Convert.ToBase64String(Encrypt(data, key));

    /// <summary>
    /// The plaintext, or null when the stored length word is out of range, which is what a wrong key or
    /// damaged data gives. Never throws for bad ciphertext.
    /// </summary>
    public static byte[]? Decrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        if (data.Length == 0)
        {
            return data;
        }

        return ToByteArray(Decrypt(ToUInt32Array(data, false), ToUInt32Array(FixKey(key), false)), true);
    }

    public static byte[]? Decrypt(byte[] data, string key) => Decrypt(data, utf8.GetBytes(key));

    /// <summary>The plaintext of Base64 ciphertext; null when the text is not Base64 or does not decipher.</summary>
    public static byte[]? DecryptBase64String(string data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        var bytes = FromBase64(data);
        return bytes is null ? null : Decrypt(bytes, key);
    }

    public static byte[]? DecryptBase64String(string data, string key) => DecryptBase64String(data, utf8.GetBytes(key));

    /// <summary>The plaintext as UTF-8 text, or null when the data does not decipher with this key.</summary>
    public static string? DecryptToString(byte[] data, byte[] key) => Decrypt(data, key) is { } plain ? utf8.GetString(plain) : null;

    public static string? DecryptToString(byte[] data, string key) => DecryptToString(data, utf8.GetBytes(key));

    public static string? DecryptBase64StringToString(string data, byte[] key) =>
        DecryptBase64String(data, key) is { } plain ? utf8.GetString(plain) : null;

    public static string? DecryptBase64StringToString(string data, string key) => DecryptBase64StringToString(data, utf8.GetBytes(key));

    private static byte[]? FromBase64(string data)
    {
        var buffer = new byte[((data.Length + 3) / 4) * 3];
        return Convert.TryFromBase64String(data, buffer, out var written) ? buffer[..written] : null;
    }

    private static uint[] Encrypt(uint[] v, uint[] k)
    {
        var n = v.Length - 1;
        if (n < 1)
        {
            return v;
        }

        var z = v[n];
        uint y;
        uint sum = 0;
        var q = 6 + (52 / (n + 1));
        unchecked
        {
            while (q-- > 0)
            {
                sum += delta;
                var e = (sum >> 2) & 3;
                int p;
                for (p = 0; p < n; p++)
                {
                    y = v[p + 1];
                    z = v[p] += MX(sum, y, z, p, e, k);
                }

                y = v[0];
                z = v[n] += MX(sum, y, z, p, e, k);
            }
        }

        return v;
    }

    private static uint[] Decrypt(uint[] v, uint[] k)
    {
        var n = v.Length - 1;
        if (n < 1)
        {
            return v;
        }

        uint z;
        var y = v[0];
        var q = 6 + (52 / (n + 1));
        unchecked
        {
            var sum = (uint)(q * delta);
            while (sum != 0)
            {
                var e = (sum >> 2) & 3;
                int p;
                for (p = n; p > 0; p--)
                {
                    z = v[p - 1];
                    y = v[p] -= MX(sum, y, z, p, e, k);
                }

                z = v[n];
                y = v[0] -= MX(sum, y, z, p, e, k);
                sum -= delta;
            }
        }

        return v;
    }

    private static uint MX(uint sum, uint y, uint z, int p, uint e, uint[] k) =>
        unchecked((((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ (int)e] ^ z)));

    private static byte[] FixKey(byte[] key)
    {
        if (key.Length == 16)
        {
            return key;
        }

        var fixedKey = new byte[16];
        Array.Copy(key, fixedKey, Math.Min(key.Length, 16));
        return fixedKey;
    }

    private static uint[] ToUInt32Array(byte[] data, bool includeLength)
    {
        var length = data.Length;
        var n = (length & 3) == 0 ? length >> 2 : (length >> 2) + 1;
        uint[] result;
        if (includeLength)
        {
            result = new uint[n + 1];
            result[n] = (uint)length;
        }
        else
        {
            result = new uint[n];
        }

        for (var i = 0; i < length; i++)
        {
            result[i >> 2] |= (uint)data[i] << ((i & 3) << 3);
        }

        return result;
    }

    private static byte[]? ToByteArray(uint[] data, bool includeLength)
    {
        long n = (long)data.Length << 2;
        if (includeLength)
        {
            long m = data[^1];
            n -= 4;
            if (m < n - 3 || m > n)
            {
                return null;
            }

            n = m;
        }

        var result = new byte[n];
        for (var i = 0; i < n; i++)
        {
            result[i] = (byte)(data[i >> 2] >> ((i & 3) << 3));
        }

        return result;
    }
}

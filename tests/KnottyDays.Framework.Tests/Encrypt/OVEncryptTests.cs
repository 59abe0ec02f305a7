/*
 * Checks the XXTEA encryption helpers against stored reference answers, and then their own rules
 * on sizes, keys, overloads and bad input. The reference vectors pin the exact byte layout, which
 * round trips alone could not do, since a matching mistake in both directions would cancel out.
 * The remaining tests need no fixture and work on values built in place. Failure to decrypt is
 * expected as null, which callers must keep apart from an empty result.
 */
using System.Text;
using System.Text.Json;
using Orvo;

namespace KnottyDays.Framework.Tests.Encrypt;

public sealed class OVEncryptTests
{
    private const string Key = "9k7m5p3r1t8v6x4z";

    /// <summary>
    /// The lower-case parameter names become the property names, and System.Text.Json matches those
    /// case-sensitively by default, so they must stay equal to the names in the fixture.
    /// </summary>
    public sealed record Vector(string plain, string key, string cipherBase64);

    /// <summary>
    /// Known answers from Fixtures/xxtea_reference.py, an independent Python implementation of XXTEA
    /// with the length-storing byte layout; the JSON was produced by running it, not by our code.
    /// </summary>
    public static TheoryData<string, string, string> ReferenceVectors()
    {
        // Read from the test output folder, so the fixture has to be copied there by the build.
        var path = Path.Combine(AppContext.BaseDirectory, "Fixtures", "xxtea-vectors.json");
        var data = new TheoryData<string, string, string>();
        foreach (var v in JsonSerializer.Deserialize<Vector[]>(File.ReadAllText(path))!)
        {
            data.Add(v.plain, v.key, v.cipherBase64);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ReferenceVectors))]
    public void Ciphertext_matches_the_independent_reference_both_ways(string plain, string key, string cipherBase64)
    {
        Assert.Equal(cipherBase64, OVEncrypt.EncryptToBase64String(plain, key));
        Assert.Equal(plain, OVEncrypt.DecryptBase64StringToString(cipherBase64, key));
    }

    /// <summary>
    /// The size is the plain length rounded up to whole four-byte words, plus one word for the
    /// length. Five bytes fill two words, and with the length word that gives 12.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(4, 8)]
    [InlineData(5, 12)]
    [InlineData(8, 12)]
    [InlineData(1000, 1004)]
    public void Ciphertext_holds_the_data_words_and_a_length_word(int plainLength, int cipherLength)
    {
        // The first byte is 0, so the one-byte case is a lone zero. It survives the round trip
        // only because the length is stored and padding is not guessed from trailing zeros.
        var plain = Enumerable.Range(0, plainLength).Select(i => (byte)(i * 7)).ToArray();

        var cipher = OVEncrypt.Encrypt(plain, Key);

        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal(plain, OVEncrypt.Decrypt(cipher, Key));
    }

    /// <summary>
    /// Ten key bytes plus six zeros make sixteen, so both forms must encrypt alike. The long key
    /// has 21 bytes, of which the last five are ignored.
    /// </summary>
    [Fact]
    public void Key_is_zero_padded_or_cut_to_sixteen_bytes()
    {
        var plain = Encoding.UTF8.GetBytes("configuration text");
        byte[] shortKey = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        byte[] padded = [.. shortKey, 0, 0, 0, 0, 0, 0];
        var longKey = Encoding.UTF8.GetBytes(Key + "EXTRA");

        Assert.Equal(OVEncrypt.Encrypt(plain, padded), OVEncrypt.Encrypt(plain, shortKey));
        Assert.Equal(OVEncrypt.Encrypt(plain, Key), OVEncrypt.Encrypt(plain, longKey));
        Assert.Equal(plain, OVEncrypt.Decrypt(OVEncrypt.Encrypt(plain, shortKey), padded));
    }

    [Fact]
    public void Every_overload_agrees()
    {
        // Non-ASCII text makes the string overloads prove that they encode as UTF-8: these six
        // characters take 12 bytes.
        const string text = "夜里 3 点";
        var bytes = Encoding.UTF8.GetBytes(text);
        var keyBytes = Encoding.UTF8.GetBytes(Key);
        var expected = OVEncrypt.Encrypt(bytes, keyBytes);

        Assert.Equal(expected, OVEncrypt.Encrypt(text, keyBytes));
        Assert.Equal(expected, OVEncrypt.Encrypt(bytes, Key));
        Assert.Equal(expected, OVEncrypt.Encrypt(text, Key));
        var b64 = Convert.ToBase64String(expected);
        Assert.Equal(
            [b64, b64, b64, b64],
            [OVEncrypt.EncryptToBase64String(bytes, keyBytes), OVEncrypt.EncryptToBase64String(text, keyBytes),
             OVEncrypt.EncryptToBase64String(bytes, Key), OVEncrypt.EncryptToBase64String(text, Key)]);
        Assert.Equal(bytes, OVEncrypt.Decrypt(expected, keyBytes));
        Assert.Equal(bytes, OVEncrypt.DecryptBase64String(b64, keyBytes));
        Assert.Equal(bytes, OVEncrypt.DecryptBase64String(b64, Key));
        Assert.Equal(text, OVEncrypt.DecryptToString(expected, keyBytes));
        Assert.Equal(text, OVEncrypt.DecryptToString(expected, Key));
        Assert.Equal(text, OVEncrypt.DecryptBase64StringToString(b64, keyBytes));
    }

    [Fact]
    public void Empty_data_stays_empty()
    {
        Assert.Empty(OVEncrypt.Encrypt([], Key));
        // Empty input gives an empty array, not the null that marks a failure, and no length word
        // is added.
        Assert.Empty(OVEncrypt.Decrypt([], Key)!);
        Assert.Equal(string.Empty, OVEncrypt.DecryptToString([], Key));
    }

    [Fact]
    public void Wrong_key_or_damaged_data_gives_none_never_an_exception()
    {
        var cipher = OVEncrypt.Encrypt("{\"appId\":\"desk\"}", Key);
        var damaged = (byte[])cipher.Clone();
        // Flips one bit in the last byte, leaving the length valid, so the damage can only show in
        // the deciphered content.
        damaged[^1] ^= 0x40;

        for (var i = 0; i < 200; i++)
        {
            // The longest of these keys has 13 characters, so none is cut and all 200 stay
            // different.
            var wrong = OVEncrypt.Decrypt(cipher, "wrong-key-" + i);
            // A wrong key may by chance yield a believable length, so a non-null result is allowed
            // as long as it is not the plain text.
            Assert.True(wrong is null || !wrong.AsSpan().SequenceEqual(Encoding.UTF8.GetBytes("{\"appId\":\"desk\"}")));
        }

        Assert.Null(OVEncrypt.Decrypt(damaged, Key));
        Assert.Null(OVEncrypt.DecryptToString(damaged, Key));
        Assert.Null(OVEncrypt.DecryptBase64String("not base64 !!", Key));
        Assert.Null(OVEncrypt.DecryptBase64StringToString("####", Key));
        // Three bytes cannot form whole four-byte words.
        Assert.Null(OVEncrypt.Decrypt([1, 2, 3], Key));
    }
}

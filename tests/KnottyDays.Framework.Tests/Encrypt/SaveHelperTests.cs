/*
 * Checks the AES text encryption and the saving and reading of encrypted objects built on it. The
 * encryption is compared with stored answers and, where available, with a live openssl process.
 * The storage tests write into a temporary folder that belongs to one test, and cover the round
 * trip, a missing file, unreadable content and recovery from a backup. SaveData and ReadData take
 * no key and report failure through their result and the log, while the primitive decrypt call
 * throws.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Storage;
using Orvo;

namespace KnottyDays.Framework.Tests.Encrypt;

public sealed class SaveHelperTests : IDisposable
{
    private const string Key = "9k7m5p3r1t8v6x4z";

    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each one gets its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("orvo-save-").FullName;

    public sealed class LocalizationData
    {
        public string LanguageType = string.Empty;
        public Dictionary<string, string> LanguageData = [];
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Known answers produced once with: printf '<plain>' | openssl enc -aes-128-ecb -K <hex of key> -a -A
    [Theory]
    [InlineData("hello", "bwHMPHqfp+ZWihn5UnAPqA==")]
    [InlineData("""{"LanguageType":"EN","LanguageData":{"t1":"Look under the rug"}}""",
        "AvNFQe+Ic7Xb1scjqX98lQQti9v6ddtuf2B5lOssBkAPdO+gdkriEM0wdSeiV1FruwdNxxibIY5D2o2n045LPfxS7EGb3vAjXjLxWhAo5fs=")]
    public void Aes_matches_known_answers_both_ways(string plain, string cipher)
    {
        Assert.Equal(cipher, SaveHelper.RijndaelEncrypt(plain, Key));
        Assert.Equal(plain, SaveHelper.RijndaelDecrypt(cipher, Key));
    }

    /// <summary>
    /// The lengths sit around the 16-byte block size. Fifteen bytes are padded to one block, while
    /// sixteen need a whole extra block of padding and give 32 bytes before Base64.
    /// </summary>
    [SkippableTheory]
    [InlineData("")]
    [InlineData("fifteen bytes!!")]
    [InlineData("sixteen bytes!!!")]
    [InlineData("日本語と한국어 mixed text, longer than two blocks")]
    public void Aes_output_equals_openssl(string plain)
    {
        Skip.If(FindOpenssl() is null, "openssl is not installed (CI installs it)");
        var hexKey = Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(Key));

        // The -a and -A options ask for Base64 on a single line, the form RijndaelEncrypt returns.
        var start = new ProcessStartInfo(FindOpenssl()!, ["enc", "-aes-128-ecb", "-K", hexKey, "-a", "-A"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        using var openssl = Process.Start(start)!;
        openssl.StandardInput.Write(plain);
        // Closing the input signals its end; without this openssl would wait for more data and the
        // read below would not return.
        openssl.StandardInput.Close();
        // Output is drained before waiting for the exit, since a process blocked on a full pipe
        // would never finish.
        var expected = openssl.StandardOutput.ReadToEnd().Trim();
        openssl.WaitForExit();

        Assert.Equal(0, openssl.ExitCode);
        Assert.Equal(expected, SaveHelper.RijndaelEncrypt(plain, Key));
    }

    [Fact]
    public void Saved_object_reads_back_equal_from_a_single_base64_line()
    {
        var path = Path.Combine(_folder, "EN.txt");
        var data = new LocalizationData { LanguageType = "EN", LanguageData = { ["1"] = "Open the drawer", ["t1"] = "Look under the rug" } };

        Assert.True(SaveHelper.SaveData(path, data));
        // Repeated because replacing a file takes a different course from creating one: the
        // earlier content becomes the backup.
        Assert.True(SaveHelper.SaveData(path, data), "saving over an existing file");

        var text = File.ReadAllText(path);
        Assert.DoesNotContain('\n', text);
        Assert.NotNull(Convert.FromBase64String(text));
        var back = Assert.IsType<LocalizationData>(SaveHelper.ReadData(path, typeof(LocalizationData), true));
        Assert.Equal("EN", back.LanguageType);
        Assert.Equal(data.LanguageData, back.LanguageData);
        // With false as the last argument, the first one is taken as the cipher text itself and
        // not as a path.
        Assert.Equal(back.LanguageData, ((LocalizationData)SaveHelper.ReadData(text, typeof(LocalizationData), false)!).LanguageData);
    }

    /// <summary>
    /// A file that was never saved is a normal state, so null comes back with no log entry at any
    /// level.
    /// </summary>
    [Fact]
    public void Missing_file_reads_as_none_quietly()
    {
        using var log = Log.Capture();

        Assert.Null(SaveHelper.ReadData(Path.Combine(_folder, "none.txt"), typeof(LocalizationData), true));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Each input must give null and exactly one error, whichever stage fails: Base64 decoding,
    /// deciphering or parsing. The error must not reveal the key.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("bwHMPHqfp+ZWihn5UnAPqA==")] // deciphers to "hello", which is not JSON of the type
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")] // one block that does not unpad
    public void Text_that_does_not_decipher_or_parse_is_none_with_an_error(string cipher)
    {
        using var log = Log.Capture();

        Assert.Null(SaveHelper.ReadData(cipher, typeof(LocalizationData), false));

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.DoesNotContain(Key, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second save leaves "old" as the backup of "new". Once the main file is overwritten with
    /// garbage, reading moves it aside under a name containing DamagedInfix and returns "old".
    /// </summary>
    [Fact]
    public void Damaged_file_is_set_aside_and_the_backup_is_used()
    {
        var path = Path.Combine(_folder, "data.txt");
        SaveHelper.SaveData(path, new LocalizationData { LanguageType = "old" });
        SaveHelper.SaveData(path, new LocalizationData { LanguageType = "new" });
        File.WriteAllText(path, "garbage");
        using var log = Log.Capture();

        var back = (LocalizationData?)SaveHelper.ReadData(path, typeof(LocalizationData), true);

        Assert.Equal("old", back?.LanguageType);
        Assert.Contains(Directory.GetFiles(_folder), f => f.Contains(SafeFile.DamagedInfix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Callers of the primitive have to handle the exception themselves. ECB uses no initialisation
    /// vector, so the same text and key give the same cipher text on each run and the outcome
    /// cannot vary.
    /// </summary>
    [Fact]
    public void Primitive_decrypt_reports_wrong_key_by_exception()
    {
        var cipher = SaveHelper.RijndaelEncrypt("secret text", Key);

        Assert.ThrowsAny<CryptographicException>(() => SaveHelper.RijndaelDecrypt(cipher, "0000000000000000"));
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none, which makes the
    /// comparison test skip.
    /// </summary>
    private static string? FindOpenssl() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "openssl"))
            .FirstOrDefault(File.Exists);
}

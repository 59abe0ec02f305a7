using System.Text;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;
namespace Orvo;

/// <summary>
/// The key text of the game's own enciphered resources: the SDK configuration texts (XXTEA) and the
/// files of <see cref="SaveHelper"/> (AES-128). It is a setting, looked up once in this order:
/// the environment variable <c>KNOTTY_CIPHER_KEY</c>, the resource "Configs/CipherKey", the
/// built-in default. A value that is not 16 bytes of UTF-8 text is refused with an error and the next
/// source is used. The key itself is never logged.
/// </summary>
public static class OVCipherKey
{
    public const string EnvironmentVariable = "KNOTTY_CIPHER_KEY";

    public const string ResourcePath = "Configs/CipherKey";

    /// <summary>The key of the shipped resources.</summary>
    internal const string DefaultKey = "9k7m5p3r1t8v6x4z";

    private static readonly Lock s_gate = new();
    private static string? s_value;

    public static string Value
    {
        get
        {
            lock (s_gate)
            {
                return s_value ??= Resolve(Environment.GetEnvironmentVariable(EnvironmentVariable), Resources.LoadText(ResourcePath));
            }
        }
    }

    /// <summary>Forgets the resolved key so the next read looks the sources up again (tests, a changed resource root).</summary>
    public static void Reload()
    {
        lock (s_gate)
        {
            s_value = null;
        }
    }

    /// <summary>The key these sources give (the environment variable's value, the resource's text); tools that build resources use it.</summary>
    public static string Resolve(string? fromEnvironment, string? fromResource)
    {
        if (Accept(fromEnvironment, "the environment variable " + EnvironmentVariable) is { } env)
        {
            return env;
        }

        return Accept(fromResource, "the resource " + ResourcePath) ?? DefaultKey;
    }

    private static string? Accept(string? candidate, string source)
    {
        if (string.IsNullOrWhiteSpace(candidate))
        {
            return null;
        }

        var key = candidate.Trim();
        if (Encoding.UTF8.GetByteCount(key) == 16)
        {
            return key;
        }

        Log.Error($"The cipher key from {source} is ignored: it must be 16 bytes of UTF-8 text.");
        return null;
    }
}

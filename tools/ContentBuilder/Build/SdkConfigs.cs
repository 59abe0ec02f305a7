using System.Text.Json;
using Orvo;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Turns the plain plug-in configurations content/sdk/NAME.json into the enciphered resources the game
/// reads ("resources/NAME.bytes": XXTEA with the configured cipher key, the stored length inside). A
/// file that is not JSON stops the build, so the game never meets a configuration it cannot read.
/// </summary>
public static class SdkConfigs
{
    public const string Folder = "content/sdk";

    public static IEnumerable<(string Path, byte[] Bytes)> Build(string root, string cipherKey)
    {
        var folder = Path.Combine(root, Folder);
        if (!Directory.Exists(folder))
        {
            yield break;
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file).Replace("\r\n", "\n", StringComparison.Ordinal);
            try
            {
                using var _ = JsonDocument.Parse(text);
            }
            catch (JsonException ex)
            {
                throw new ContentException($"{Folder}/{Path.GetFileName(file)}: not JSON ({ex.Message})");
            }

            yield return ($"resources/{Path.GetFileNameWithoutExtension(file)}.bytes", OVEncrypt.Encrypt(text, cipherKey));
        }
    }
}

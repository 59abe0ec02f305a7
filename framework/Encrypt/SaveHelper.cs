using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;
namespace Orvo;

/// <summary>
/// Objects stored as JSON enciphered with AES-128 (ECB, PKCS#7 padding) and written as one line of
/// Base64 text; the same bytes as <c>openssl enc -aes-128-ecb -a -A</c> with the key's bytes as hex.
/// Files are written safely (temporary file, flush, rename; the previous copy kept as a backup).
/// </summary>
public static class SaveHelper
{
    /// <summary>
    /// Public fields are part of the stored form (rows and records of the game are plain field classes);
    /// otherwise the serializer's defaults.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>The key text of stored objects: the <see cref="OVCipherKey"/> setting.</summary>
    public static string mKey => OVCipherKey.Value;

    public static bool IsFileExist(string filePath) => File.Exists(filePath);

    public static bool IsDirectoryExists(string filePath) => Directory.Exists(filePath);

    /// <summary>Creates or replaces the file with <paramref name="content"/> (UTF-8 with a byte-order mark); false when it could not be written.</summary>
    public static bool CreateFile(string fileName, string content) => SafeFile.Default.WriteText(fileName, content);

    public static void CreateDirectory(string filePath)
    {
        if (!Directory.Exists(filePath))
        {
            Directory.CreateDirectory(filePath);
        }
    }

    public static string SerializeObject(object? pObject) => JsonSerializer.Serialize(pObject, pObject?.GetType() ?? typeof(object), s_json);

    /// <summary>Reads an object of <paramref name="pType"/>; throws <see cref="JsonException"/> for text that does not parse as one.</summary>
    public static object? DeserializeObject(string pString, Type pType) => JsonSerializer.Deserialize(pString, pType, s_json);

    public static string RijndaelEncrypt(string pString, string pKey)
    {
        using var aes = CreateAes(pKey);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(pString), PaddingMode.PKCS7));
    }

    /// <summary>
    /// The text enciphered in <paramref name="pString"/>. Throws <see cref="FormatException"/> for text that
    /// is not Base64 and <see cref="CryptographicException"/> for a wrong key or damaged data.
    /// </summary>
    public static string RijndaelDecrypt(string pString, string pKey)
    {
        using var aes = CreateAes(pKey);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(pString.Trim()), PaddingMode.PKCS7));
    }

    /// <summary>Writes the object as one line of enciphered Base64 text; false when it could not be written.</summary>
    public static bool SaveData(string fileName, object? pObject) =>
        SafeFile.Default.WriteText(fileName, RijndaelEncrypt(SerializeObject(pObject), mKey), byteOrderMark: false);

    /// <summary>
    /// The object stored in the file <paramref name="str"/> (when <paramref name="isFile"/>) or in the
    /// enciphered text <paramref name="str"/> itself. None for a missing file. A text that does not
    /// decipher or parse is none too, with an error logged; a damaged file is set aside for the
    /// player and its backup copy read instead.
    /// </summary>
    public static object? ReadData(string str, Type pType, bool isFile)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(pType);

        if (isFile)
        {
            if (!File.Exists(str) && !File.Exists(SafeFile.BackupPathOf(str)))
            {
                return null;
            }

            object? result = null;
            SafeFile.Default.ReadText(str, text => TryRead(text, pType, out result, out _));
            return result;
        }

        if (TryRead(str, pType, out var value, out var problem))
        {
            return value;
        }

        Log.Error($"Stored data of {pType.Name} cannot be read: {problem}");
        return null;
    }

    private static bool TryRead(string cipherText, Type type, out object? value, out string problem)
    {
        value = null;
        try
        {
            value = DeserializeObject(RijndaelDecrypt(cipherText, mKey), type);
            problem = value is null ? "it holds null" : string.Empty;
            return value is not null;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or JsonException or NotSupportedException)
        {
            problem = ex is CryptographicException ? "it does not decipher with the key" : ex.Message;
            return false;
        }
    }

    private static Aes CreateAes(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes;
    }
}

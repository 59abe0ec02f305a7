using System.Text;
using KnottyDays.Game;
using Orvo;

namespace KnottyDays.Fuzz.Targets;

/// <summary>
/// The enciphered tables (the localization sheets): read as the game reads them, deciphered and
/// parsed, or refused with the error logged. The corpus holds each shipped table twice, enciphered and
/// deciphered: a mutated cipher text is read as it is (damage after enciphering), a mutated plain
/// table is enciphered first (a table that was wrong before it was enciphered). A table that is read
/// must hold its texts, since the game copies them at once.
/// </summary>
internal sealed class CipherTableTarget : FuzzTarget
{
    public override string Name => "tables";

    public override string Description => "enciphered tables (localization): mutated before and after enciphering, deciphered and read";

    public override IEnumerable<string> Tokens => ["\"LanguageData\":", "\"LanguageType\":", "null", "{}", "\":\"", "==", "=", "+", "/"];

    public override IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment)
    {
        using var host = FuzzSetup.Host(environment); // the key is a resource
        OVCipherKey.Reload();
        var ciphers = FuzzEnvironment.Files(Path.Combine(environment.Resources, "LTLocalization"), "*.txt");
        return [.. ciphers, .. ciphers.Select(c => Encoding.UTF8.GetBytes(SaveHelper.RijndaelDecrypt(Encoding.UTF8.GetString(c), SaveHelper.mKey)))];
    }

    public override FuzzSession Start(FuzzEnvironment environment) => new Session(environment);

    private sealed class Session : FuzzSession
    {
        private readonly KnottyDays.Platform.Hosting.HeadlessHost _host;

        public Session(FuzzEnvironment environment)
        {
            _host = FuzzSetup.Host(environment);
            OVCipherKey.Reload();
        }

        public override void Run(byte[] input)
        {
            string text = Encoding.UTF8.GetString(input);
            bool plain = text.TrimStart().StartsWith('{');
            string cipher = plain ? SaveHelper.RijndaelEncrypt(text, SaveHelper.mKey) : text;
            if (SaveHelper.ReadData(cipher, typeof(LTLocalizationData), isFile: false) is LTLocalizationData data && data.LanguageData is null)
            {
                throw new FuzzFinding("a table without texts was read (the game copies them at once)");
            }
        }

        public override void Dispose()
        {
            _host.Dispose();
            base.Dispose();
        }
    }
}

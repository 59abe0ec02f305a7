/*
 * Checks that a settings file with any content still gives a store that can be read, changed and
 * saved. The session keeps one scratch folder and one PersistentData for all its runs; each run
 * empties the folder, writes the input as the settings file and opens new stores on it.
 */
using KnottyDays.Platform.Storage;

namespace KnottyDays.Fuzz.Targets;

/// <summary>settings.json: a mutated file loads into a store (empty when damaged) that reads, changes and saves.</summary>
internal sealed class SettingsTarget : FuzzTarget
{
    public override string Name => "settings";

    public override string Description => "settings.json: loaded into a store, read, changed and saved";

    public override string Extension => ".json";

    public override IEnumerable<string> Tokens => ["{\"int\":", "{\"float\":", "{\"text\":", "\"values\":", "\"version\":", "{\"int\":1,\"text\":\"a\"}", "\"1e39\"", "\"NaN\"", ",", "{", "}"];

    public override IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment) => FuzzEnvironment.Files(environment.Seeds, "settings*.json");

    public override FuzzSession Start(FuzzEnvironment environment) => new Session();

    private sealed class Session : FuzzSession
    {
        private readonly string _folder = FuzzSetup.ScratchFolder("settings");
        private readonly PersistentData _data;

        public Session()
        {
            KnottyDays.Platform.Diagnostics.Log.SetConsoleEnabled(false);
            _data = new PersistentData(_folder);
        }

        public override void Run(byte[] input)
        {
            // Clears what the previous run left, including anything its save wrote, so that a
            // result depends on this input alone.
            foreach (string file in Directory.GetFiles(_folder))
            {
                File.Delete(file);
            }

            File.WriteAllBytes(Path.Combine(_folder, SettingsStore.DefaultFileName), input);
            var store = new SettingsStore(_data);
            // The values do not matter and are dropped; the reads are there to throw if a damaged
            // entry breaks one, and Length also fails on a null string.
            _ = store.GetFloat("_Volume", 1f) + store.GetInt("_FirstEnterLevel") + store.GetString("lang").Length;
            store.SetInt("_FirstEnterLevel", 1);
            // The second store has to load the value from the folder, whereas the first would
            // answer 1 from its own memory. If Save returns false, the second store is not opened.
            if (!store.Save() || new SettingsStore(_data).GetInt("_FirstEnterLevel") != 1)
            {
                throw new FuzzFinding("a change to a store loaded from this file was not saved");
            }
        }

        public override void Dispose()
        {
            FuzzSetup.RemoveQuietly(_folder);
            base.Dispose();
        }
    }
}

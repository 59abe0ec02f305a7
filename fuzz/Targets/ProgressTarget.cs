using KnottyDays.Game;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Fuzz.Targets;

/// <summary>
/// The progress tables: a mutated "Level.json" in the data folder is loaded the way the game starts
/// (damaged files set aside, the last good copy or the defaults used), and afterwards the file on
/// disk must again be a readable table; the same text read as a default table must not throw.
/// The hint, card and item tables join <see cref="Tables"/> as they land.
/// </summary>
internal sealed class ProgressTarget : FuzzTarget
{
    /// <summary>(working file, default resource) of each progress table.</summary>
    private static readonly (string File, string Resource)[] Tables = [("Level.json", "Jsons/Level")];

    public override string Name => "progress";

    public override string Description => "progress and default JSON tables (Level.json): loaded as at start, then checked on disk";

    public override string Extension => ".json";

    public override IEnumerable<string> Tokens => ["{\"Id\":1}", "[{}]", "\"Id\":", "\"UnLock\":", "\"Pass\":", "null,", "[null]", ",", "{", "}", "[", "]", "\\u0000"];

    public override IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment) =>
        [.. Tables.Select(t => File.ReadAllBytes(Path.Combine(environment.Resources, t.Resource + ".json")))];

    public override FuzzSession Start(FuzzEnvironment environment) => new Session(environment);

    private sealed class Session : FuzzSession
    {
        private readonly string _folder = FuzzSetup.ScratchFolder("progress");
        private readonly ProgressFile<Level> _levels = new(Tables[0].File, Tables[0].Resource);
        private readonly KnottyDays.Platform.Hosting.HeadlessHost _host;

        public Session(FuzzEnvironment environment)
        {
            _host = FuzzSetup.Host(environment, dataFolder: _folder);
        }

        public override void Run(byte[] input)
        {
            foreach (string file in Directory.GetFiles(_folder))
            {
                File.Delete(file);
            }

            string path = Path.Combine(_folder, _levels.FileName);
            File.WriteAllBytes(path, input);
            _ = RecordJson.ParseList<Level>(SafeFile.TryDecode(input, out string text) is null ? text : null);
            _ = _levels.Load(out _);
            _ = ProgressNotices.TakePending();
            string? after = File.Exists(path) ? File.ReadAllText(path) : null;
            if (after is null || !RecordJson.IsList<Level>(after))
            {
                throw new FuzzFinding("after loading, Level.json is not a readable table");
            }
        }

        public override void Dispose()
        {
            _host.Dispose();
            FuzzSetup.RemoveQuietly(_folder);
            base.Dispose();
        }
    }
}

using KnottyDays.Game;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Fuzz.Targets;

/// <summary>
/// The progress tables: a mutated table in the data folder ("Level.json", the hint tables) is loaded
/// the way the game starts (damaged files set aside, the last good copy or the defaults used), and
/// afterwards the file on disk must again be a table the game trusts; the same text read as a
/// default table must not throw. Each input is tried as every table. The card and item tables join
/// the session's list as they land.
/// </summary>
internal sealed class ProgressTarget : FuzzTarget
{
    /// <summary>The default resource of each progress table.</summary>
    private static readonly string[] Defaults = ["Jsons/Level", "Jsons/AnswerTip", "Jsons/TextTip", "Jsons/Card"];

    public override string Name => "progress";

    public override string Description => "progress and default JSON tables (Level.json, hint tables, Card.json): loaded as at start, then checked on disk";

    public override string Extension => ".json";

    public override IEnumerable<string> Tokens => ["{\"Id\":1}", "[{}]", "\"Id\":", "\"UnLock\":", "\"Pass\":", "\"Start\":", "null,", "[null]", ",", "{", "}", "[", "]", "\\u0000"];

    public override IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment) =>
        [.. Defaults.Select(d => File.ReadAllBytes(Path.Combine(environment.Resources, d + ".json")))];

    public override FuzzSession Start(FuzzEnvironment environment) => new Session(environment);

    private sealed class Session : FuzzSession
    {
        private readonly string _folder = FuzzSetup.ScratchFolder("progress");
        private readonly KnottyDays.Platform.Hosting.HeadlessHost _host;
        private readonly Table[] _tables =
        [
            Table.Of(new ProgressFile<Level>("Level.json", "Jsons/Level", LevelSystem.FollowsTheIdRule)),
            Table.Of(new ProgressFile<AnswerTip>("AnswerTip.json", "Jsons/AnswerTip")),
            Table.Of(new ProgressFile<TextTip>("TextTip.json", "Jsons/TextTip")),
            Table.Of(AchievementSystem.NewCardFile()),
        ];

        public Session(FuzzEnvironment environment)
        {
            _host = FuzzSetup.Host(environment, dataFolder: _folder);
        }

        public override void Run(byte[] input)
        {
            foreach (var table in _tables)
            {
                foreach (string file in Directory.GetFiles(_folder))
                {
                    File.Delete(file);
                }

                string path = Path.Combine(_folder, table.FileName);
                File.WriteAllBytes(path, input);
                table.ParseAsDefaults(SafeFile.TryDecode(input, out string text) is null ? text : null);
                table.Load();
                _ = ProgressNotices.TakePending();
                string? after = File.Exists(path) ? File.ReadAllText(path) : null;
                if (after is null || !table.IsValid(after))
                {
                    throw new FuzzFinding($"after loading, a progress table is not one the game trusts\n{table.FileName}");
                }
            }
        }

        public override void Dispose()
        {
            _host.Dispose();
            FuzzSetup.RemoveQuietly(_folder);
            base.Dispose();
        }
    }

    // One table's file, whatever its record type.
    private sealed record Table(string FileName, Action<string?> ParseAsDefaults, Action Load, Func<string, bool> IsValid)
    {
        public static Table Of<T>(ProgressFile<T> file)
            where T : class => new(file.FileName, text => RecordJson.ParseList<T>(text), () => file.Load(out _), file.IsValid);
    }
}

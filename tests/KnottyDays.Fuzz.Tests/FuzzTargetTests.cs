/*
 * Runs the fuzz targets as ordinary tests and checks the machinery they depend on. The theory
 * takes its cases from FuzzTargets.All and sends each through a FuzzRunner with a fixed seed. The
 * other tests check that the mutator is repeatable and that a crash leaves files behind, the
 * latter with a nested target that throws on every input. Findings go to a temporary folder of the
 * test's own.
 */
namespace KnottyDays.Fuzz.Tests;

/// <summary>
/// Every fuzz target on a few hundred inputs of a fixed seed, so a loader that starts to throw,
/// hang or disagree on mutated real files fails the suite; the long runs are
/// <c>dotnet run --project fuzz -- --target NAME --count 100000 --seed 7</c>.
/// </summary>
public sealed class FuzzTargetTests : IDisposable
{
    private const int Inputs = 400;
    private const int Seed = 20261225;

    private readonly string _findings = Path.Combine(Path.GetTempPath(), "knotty-fuzz-findings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Names are passed instead of targets, and FuzzTargets.Named turns each back; a target added
    /// to All gets its case without a change here.
    /// </summary>
    public static TheoryData<string> Targets => [.. FuzzTargets.All.Select(t => t.Name)];

    public void Dispose()
    {
        // The folder is not made by this class, and Directory.Delete throws when it is missing.
        if (Directory.Exists(_findings))
        {
            Directory.Delete(_findings, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Mutated_real_files_neither_crash_nor_hang_the_loader(string name)
    {
        var repository = FuzzEnvironment.FindRepository() ?? throw new InvalidOperationException("the repository is not above the test binaries");
        var report = new FuzzRunner(new FuzzEnvironment(repository, _findings)).Run(FuzzTargets.Named(name)!, Seed, Inputs);

        // Without this, a run that stopped early or tried nothing would pass with zero crashes.
        Assert.Equal(Inputs, report.Tried);
        Assert.True(report.Crashes + report.Hangs == 0, $"{report}; inputs and traces in {_findings}:\n" + string.Join('\n', report.Signatures.Select(p => $"{p.Value} x {p.Key}")));
    }

    [Fact]
    public void An_input_is_the_same_for_its_seed_and_index_alone_and_every_target_has_files()
    {
        var repository = FuzzEnvironment.FindRepository()!;
        var environment = new FuzzEnvironment(repository, _findings);
        foreach (var target in FuzzTargets.All)
        {
            var corpus = target.Corpus(environment);
            Assert.True(corpus.Count > 0, $"{target.Name} has no files to start from");
            var mutator = new Mutator(corpus, target.Tokens);
            // The second mutator is new, so the match cannot come from state left in the first
            // one; index 124 must then differ under the same seed.
            Assert.Equal(mutator.Make(7, 123), new Mutator(corpus, target.Tokens).Make(7, 123));
            Assert.NotEqual(mutator.Make(7, 123), mutator.Make(7, 124));
        }
    }

    [Fact]
    public void A_crash_is_written_out_as_the_input_and_its_trace()
    {
        var report = new FuzzRunner(new FuzzEnvironment(FuzzEnvironment.FindRepository()!, _findings)).Run(new ThrowingTarget(), 3, 5);

        Assert.Equal(5, report.Crashes);
        // The file names carry the target's name, the seed (s3) and the input's index, so five
        // inputs give indexes 0 to 4.
        Assert.Equal(5, Directory.GetFiles(_findings, "throwing-crash-s3-*.bin").Length);
        Assert.Contains("NotSupportedException", File.ReadAllText(Path.Combine(_findings, "throwing-crash-s3-0.log")), StringComparison.Ordinal);
    }

    private sealed class ThrowingTarget : FuzzTarget
    {
        public override string Name => "throwing";

        public override string Description => "throws on every input";

        public override string Extension => ".bin";

        public override IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment) => [[1, 2, 3]];

        public override FuzzSession Start(FuzzEnvironment environment) => new Session();

        private sealed class Session : FuzzSession
        {
            public override void Run(byte[] input) => throw new NotSupportedException("always");
        }
    }
}

using System.Diagnostics;
using System.Globalization;

namespace KnottyDays.Fuzz;

/// <summary>What one run of a target found.</summary>
public sealed record FuzzReport(string Target, int Seed, long Tried, int Crashes, int Hangs, IReadOnlyDictionary<string, int> Signatures, TimeSpan Elapsed)
{
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Target}: {Tried} inputs (seed {Seed}), {Crashes} crashes, {Hangs} hangs, {Signatures.Count} distinct, {Elapsed.TotalSeconds:0.0} s");
}

/// <summary>
/// Runs a target's inputs one at a time on a worker thread, so that an input that does not come
/// back within <see cref="HangLimit"/> is told apart from a slow one: it is written out as a hang,
/// the stuck thread is left behind and a fresh worker takes the next input. Every crash and hang
/// is written to the findings folder as the input's bytes (the file to replay) beside a text with
/// the exception; crashes with the same signature after the first few are only counted.
/// </summary>
public sealed class FuzzRunner
{
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(2);

    private const int FilesPerSignature = 5;
    private const int MaxHangs = 8;

    private readonly FuzzEnvironment _environment;
    private readonly TextWriter? _progress;

    public FuzzRunner(FuzzEnvironment environment, TextWriter? progress = null)
    {
        _environment = environment;
        _progress = progress;
    }

    public FuzzReport Run(FuzzTarget target, int seed, long count)
    {
        var mutator = new Mutator(target.Corpus(_environment), target.Tokens);
        var signatures = new Dictionary<string, int>(StringComparer.Ordinal);
        int crashes = 0;
        int hangs = 0;
        long tried = 0;
        var clock = Stopwatch.StartNew();
        var worker = new Worker(target, _environment);
        try
        {
            for (long index = 0; index < count; index++)
            {
                byte[] input = mutator.Make(seed, index);
                tried++;
                var outcome = worker.Try(input, HangLimit, out Exception? error);
                if (outcome == Outcome.Passed)
                {
                    continue;
                }

                string signature = outcome == Outcome.Hung ? "hang" : Signature(error!);
                signatures[signature] = signatures.GetValueOrDefault(signature) + 1;
                if (outcome == Outcome.Hung)
                {
                    hangs++;
                    Write(target, "hang", seed, index, input, $"no answer within {HangLimit.TotalSeconds} s");
                    worker = new Worker(target, _environment); // the stuck one is abandoned
                    if (hangs >= MaxHangs)
                    {
                        _progress?.WriteLine($"{target.Name}: {hangs} hangs, stopping this target");
                        break;
                    }
                }
                else
                {
                    crashes++;
                    if (signatures[signature] <= FilesPerSignature)
                    {
                        Write(target, "crash", seed, index, input, error!.ToString());
                    }
                }

                if (index > 0 && index % 10_000 == 0)
                {
                    _progress?.WriteLine($"{target.Name}: {index} inputs, {crashes} crashes, {hangs} hangs");
                }
            }
        }
        finally
        {
            worker.Stop();
        }

        return new FuzzReport(target.Name, seed, tried, crashes, hangs, signatures, clock.Elapsed);
    }

    /// <summary>Runs one input (a finding file replayed) on a fresh worker; null when it passes.</summary>
    public string? Replay(FuzzTarget target, byte[] input)
    {
        var worker = new Worker(target, _environment);
        try
        {
            return worker.Try(input, HangLimit, out Exception? error) switch
            {
                Outcome.Passed => null,
                Outcome.Hung => $"hang: no answer within {HangLimit.TotalSeconds} s",
                _ => error!.ToString(),
            };
        }
        finally
        {
            worker.Stop();
        }
    }

    /// <summary>The exception type and the first frame of our own code (or the library's): one bug, one signature.</summary>
    internal static string Signature(Exception error)
    {
        if (error is FuzzFinding)
        {
            return "finding: " + error.Message.Split('\n')[0];
        }

        var frame = new StackTrace(error, fNeedFileInfo: false).GetFrames()
            .Select(f => f.GetMethod())
            .FirstOrDefault(m => m?.DeclaringType?.Namespace?.StartsWith("KnottyDays", StringComparison.Ordinal) == true
                && m.DeclaringType.Namespace != typeof(FuzzRunner).Namespace);
        string where = frame is null ? "?" : frame.DeclaringType!.Name + "." + frame.Name;
        return error.GetType().Name + " at " + where;
    }

    private void Write(FuzzTarget target, string kind, int seed, long index, byte[] input, string detail)
    {
        Directory.CreateDirectory(_environment.Findings);
        string stem = Path.Combine(_environment.Findings, string.Create(CultureInfo.InvariantCulture, $"{target.Name}-{kind}-s{seed}-{index}"));
        File.WriteAllBytes(stem + target.Extension, input);
        File.WriteAllText(stem + ".log", string.Create(CultureInfo.InvariantCulture, $"target {target.Name}, seed {seed}, input {index}\n{detail}\n"));
    }

    private enum Outcome
    {
        Passed,
        Failed,
        Hung,
    }

    // One thread that runs the target's inputs, so a stuck input can be abandoned with its thread.
    private sealed class Worker
    {
        private readonly SemaphoreSlim _go = new(0);
        private readonly SemaphoreSlim _done = new(0);
        private readonly Thread _thread;
        private byte[]? _input;
        private Exception? _error;
        private volatile bool _stop;

        public Worker(FuzzTarget target, FuzzEnvironment environment)
        {
            _thread = new Thread(() => Loop(target, environment), maxStackSize: 16 << 20) { IsBackground = true, Name = "fuzz " + target.Name };
            _thread.Start();
        }

        public Outcome Try(byte[] input, TimeSpan limit, out Exception? error)
        {
            _input = input;
            _error = null;
            _go.Release();
            if (!_done.Wait(limit))
            {
                error = null;
                return Outcome.Hung;
            }

            error = _error;
            return error is null ? Outcome.Passed : Outcome.Failed;
        }

        public void Stop()
        {
            _stop = true;
            _go.Release();
            _thread.Join(TimeSpan.FromSeconds(10)); // the next target starts once this one's set-up is torn down
        }

        private void Loop(FuzzTarget target, FuzzEnvironment environment)
        {
            using var session = target.Start(environment);
            while (true)
            {
                _go.Wait();
                if (_stop)
                {
                    return;
                }

                try
                {
                    session.Run(_input!);
                }
#pragma warning disable CA1031 // every exception that escapes the loader is what the fuzzer looks for
                catch (Exception e)
#pragma warning restore CA1031
                {
                    _error = e;
                }

                _done.Release();
            }
        }
    }
}

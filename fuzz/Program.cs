using System.Globalization;

namespace KnottyDays.Fuzz;

/// <summary>
/// The long run of the fuzz targets (the unit tests run a few hundred inputs of each):
/// <code>
/// dotnet run --project fuzz -- --target anim --count 100000 --seed 7
/// dotnet run --project fuzz -- --target all --count 20000
/// dotnet run --project fuzz -- --target scene --replay fuzz/findings/scene-crash-s7-123.prefab.yaml
/// dotnet run --project fuzz -- --list
/// </code>
/// Findings go to fuzz/findings/ (or <c>--findings DIR</c>). Exit status 0: nothing found,
/// 1: crashes or hangs (each written out), 2: bad arguments.
/// </summary>
internal static class Program
{
    private const string Usage = "usage: fuzz --target NAME|all [--count N] [--seed N] [--findings DIR] | --target NAME --replay FILE | --list";

    private static int Main(string[] args)
    {
        string? targetName = null;
        string? replay = null;
        string? findings = null;
        long count = 10_000;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--list":
                    foreach (var t in FuzzTargets.All)
                    {
                        Console.WriteLine($"{t.Name,-10} {t.Description}");
                    }

                    return 0;
                case "--target":
                    targetName = Value();
                    break;
                case "--count" when long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out count) && count > 0:
                    break;
                case "--seed" when int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed):
                    break;
                case "--findings":
                    findings = Value();
                    break;
                case "--replay":
                    replay = Value();
                    break;
                default:
                    Console.Error.WriteLine($"fuzz: bad argument {args[i]}\n{Usage}");
                    return 2;
            }
        }

        var targets = targetName == "all" ? FuzzTargets.All : FuzzTargets.Named(targetName ?? string.Empty) is { } one ? [one] : [];
        string? repository = FuzzEnvironment.FindRepository();
        if (targets.Count == 0 || repository is null || (replay is not null && targets.Count != 1))
        {
            Console.Error.WriteLine(repository is null ? "fuzz: run it inside the repository (resources/ not found)" : $"fuzz: name one target (--list)\n{Usage}");
            return 2;
        }

        var environment = new FuzzEnvironment(repository, Path.GetFullPath(findings ?? Path.Combine(repository, "fuzz", "findings")));
        var runner = new FuzzRunner(environment, Console.Out);
        if (replay is not null)
        {
            string? outcome = runner.Replay(targets[0], File.ReadAllBytes(replay));
            Console.WriteLine(outcome ?? "passes");
            return outcome is null ? 0 : 1;
        }

        bool found = false;
        foreach (var target in targets)
        {
            var report = runner.Run(target, seed, count);
            found |= report.Crashes + report.Hangs > 0;
            Console.WriteLine(report);
            foreach (var (signature, times) in report.Signatures.OrderByDescending(p => p.Value))
            {
                Console.WriteLine($"  {times,7}  {signature}");
            }
        }

        if (found)
        {
            Console.WriteLine($"findings written to {environment.Findings}");
        }

        return found ? 1 : 0;
    }
}

namespace KnottyDays.Fuzz;

/// <summary>
/// One loader of files that other people write, driven with mutated copies of real files.
/// <para>
/// The contract a target checks: whatever the bytes, the loader returns (a result, or nothing with
/// its error logged) within the time limit. An exception that escapes it is a crash; a target may
/// also throw <see cref="FuzzFinding"/> for a wrong result it can tell (two readers that disagree,
/// a value that should have been refused). Refusals that are the loader's documented way to say
/// "bad file" (an exception type named in its contract) are caught by the target itself.
/// </para>
/// </summary>
public abstract class FuzzTarget
{
    /// <summary>The name used with <c>--target</c>.</summary>
    public abstract string Name { get; }

    /// <summary>What it loads, for <c>--list</c>.</summary>
    public abstract string Description { get; }

    /// <summary>The extension written on finding files, so they open in the right editor.</summary>
    public virtual string Extension => ".txt";

    /// <summary>Tokens of this format that the mutator inserts besides the common ones.</summary>
    public virtual IEnumerable<string> Tokens => [];

    /// <summary>The real files the inputs are made from.</summary>
    public abstract IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment);

    /// <summary>
    /// Prepares what the loader needs on the thread that will run the inputs (an engine, a data
    /// folder) and returns the function that runs one input there. Called again on a new thread
    /// after a hang. Disposing the returned session tears the preparation down.
    /// </summary>
    public abstract FuzzSession Start(FuzzEnvironment environment);
}

/// <summary>The per-thread state of a running target and the function that tries one input.</summary>
public abstract class FuzzSession : IDisposable
{
    public abstract void Run(byte[] input);

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>A wrong result that a target can tell without an exception from the loader.</summary>
public sealed class FuzzFinding(string message) : Exception(message);

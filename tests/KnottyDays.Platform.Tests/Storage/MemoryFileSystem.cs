using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Storage;

/// <summary>What a <see cref="MemoryFileSystem"/> does at its chosen faulty step.</summary>
public enum FaultMode
{
    /// <summary>The step fails with an I/O error (a full disk) and the program carries on.</summary>
    Fail,

    /// <summary>The power goes out: the step and everything after it throws; <see cref="MemoryFileSystem.Reboot"/> then keeps only what was durable.</summary>
    Crash,
}

/// <summary>Thrown by every step once a simulated crash happened.</summary>
internal sealed class SimulatedCrashException : Exception
{
    public SimulatedCrashException()
        : base("simulated power loss")
    {
    }
}

/// <summary>
/// An in-memory file layer that models durability the way a real disk behaves: file bytes are
/// durable only after <see cref="IFileWriter.FlushToDisk"/>, and a folder's names (creations,
/// renames, deletions) only after <see cref="IFileSystem.FlushDirectory"/>. A crash throws away
/// everything not yet durable. One step (counted over create, write, flush, rename, delete and
/// folder flush) can be made to fail or crash.
/// </summary>
internal sealed class MemoryFileSystem : IFileSystem
{
    private Dictionary<string, Node> _names = new(StringComparer.Ordinal);
    private Dictionary<string, Node> _durableNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _folders = new(StringComparer.Ordinal) { "/" };
    private bool _crashed;

    public int Steps { get; private set; }

    public int FaultAt { get; set; }

    public FaultMode Mode { get; set; }

    public string? FaultedStep { get; private set; }

    /// <summary>Puts a durable file in place, as if written long ago.</summary>
    public void Seed(string path, byte[] bytes)
    {
        CreateDirectory(Path.GetDirectoryName(path)!);
        var node = new Node { Data = [.. bytes], Durable = [.. bytes] };
        _names[path] = node;
        _durableNames[path] = node;
    }

    /// <summary>Restarts after a crash: only durable names and bytes survive; faults are cleared.</summary>
    public void Reboot()
    {
        _names = new Dictionary<string, Node>(_durableNames, StringComparer.Ordinal);
        foreach (var node in _names.Values)
        {
            node.Data = [.. node.Durable];
        }

        _crashed = false;
        FaultAt = 0;
    }

    public IEnumerable<string> AllFiles => _names.Keys;

    /// <summary>Files that exist but refuse to be read (permission denied).</summary>
    public HashSet<string> Unreadable { get; } = new(StringComparer.Ordinal);

    public bool FileExists(string path)
    {
        ThrowIfCrashed();
        return _names.ContainsKey(path);
    }

    public bool DirectoryExists(string path) => _folders.Contains(path);

    public void CreateDirectory(string path)
    {
        for (string? p = path; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            _folders.Add(p);
        }
    }

    public byte[] ReadAllBytes(string path)
    {
        ThrowIfCrashed();
        if (Unreadable.Contains(path))
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }

        return _names.TryGetValue(path, out var node) ? [.. node.Data] : throw new FileNotFoundException(path);
    }

    public long GetLength(string path) => _names[path].Data.Count;

    public IFileWriter CreateNew(string path)
    {
        Step("create");
        if (_names.ContainsKey(path))
        {
            throw new IOException("file exists: " + path);
        }

        var node = new Node();
        _names[path] = node;
        return new Writer(this, node);
    }

    public void Move(string source, string destination)
    {
        Step("rename");
        if (!_names.Remove(source, out var node))
        {
            throw new FileNotFoundException(source);
        }

        _names[destination] = node;
        if (Unreadable.Remove(source))
        {
            Unreadable.Add(destination);
        }
    }

    public void Delete(string path)
    {
        Step("delete");
        _names.Remove(path);
    }

    public void FlushDirectory(string path)
    {
        Step("folder flush");
        foreach (string name in _durableNames.Keys.Where(n => Path.GetDirectoryName(n) == path).ToList())
        {
            _durableNames.Remove(name);
        }

        foreach (var pair in _names.Where(p => Path.GetDirectoryName(p.Key) == path))
        {
            _durableNames[pair.Key] = pair.Value;
        }
    }

    public IReadOnlyList<string> ListFiles(string directory, string searchPattern, bool recursive)
    {
        ThrowIfCrashed();
        string suffix = searchPattern.TrimStart('*');
        return [.. _names.Keys.Where(n => n.StartsWith(directory + "/", StringComparison.Ordinal)
            && (recursive || Path.GetDirectoryName(n) == directory)
            && n.EndsWith(suffix, StringComparison.Ordinal))];
    }

    private void Step(string name)
    {
        ThrowIfCrashed();
        Steps++;
        if (Steps != FaultAt)
        {
            return;
        }

        FaultedStep = name;
        if (Mode == FaultMode.Crash)
        {
            _crashed = true;
            throw new SimulatedCrashException();
        }

        throw new IOException("No space left on device");
    }

    private void ThrowIfCrashed()
    {
        if (_crashed)
        {
            throw new SimulatedCrashException();
        }
    }

    private sealed class Node
    {
        public List<byte> Data { get; set; } = [];

        public byte[] Durable { get; set; } = [];
    }

    private sealed class Writer(MemoryFileSystem fs, Node node) : IFileWriter
    {
        public void Write(ReadOnlySpan<byte> bytes)
        {
            // A failing write may still have put part of the bytes in the file.
            node.Data.AddRange(bytes[..(bytes.Length / 2)]);
            fs.Step("write");
            node.Data.AddRange(bytes[(bytes.Length / 2)..]);
        }

        public void FlushToDisk()
        {
            fs.Step("flush");
            node.Durable = [.. node.Data];
        }

        public void Dispose()
        {
        }
    }
}

using System.Globalization;
using System.Text;

namespace KnottyDays.Platform.Diagnostics;

/// <summary>
/// Appends log lines to a file ("2026-05-01T12:00:00.000Z [Warning] text"). At start a file over
/// <see cref="RotateAtBytes"/> is moved to "name.1" (replacing the older one), so the log never
/// grows without bound. Thread-safe. A failing disk never reaches the game: the first failure is
/// reported once on the console and the sink goes quiet.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "knotty-days.log";

    public const long RotateAtBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly StringBuilder _line = new(256);
    private Stream? _stream;
    private byte[] _bytes = new byte[1024];

    internal FileLogSink(Stream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    /// <summary>The log file's path.</summary>
    public string Path { get; }

    /// <summary>Opens (creating, rotating when large) the log file; null when it cannot be opened (reported on the console).</summary>
    public static FileLogSink? Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            string? folder = System.IO.Path.GetDirectoryName(full);
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }

            var info = new FileInfo(full);
            if (info.Exists && info.Length > RotateAtBytes)
            {
                File.Move(full, full + ".1", overwrite: true);
            }

            // The log names the player's folders and files: owner-only (0600) when it is made.
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            var stream = new FileStream(full, options);
            return new FileLogSink(stream, full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"[Warning] Cannot open the log file {path}: {ex.Message}");
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_stream == null)
            {
                return;
            }

            _line.Clear()
                .Append(entry.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
                .Append(" [").Append(entry.Level.ToString()).Append("] ")
                .Append(entry.Message).Append('\n');
            int length = Encoding.UTF8.GetMaxByteCount(_line.Length);
            if (_bytes.Length < length)
            {
                _bytes = new byte[length];
            }

            int count = 0;
            foreach (var chunk in _line.GetChunks())
            {
                count += Encoding.UTF8.GetBytes(chunk.Span, _bytes.AsSpan(count));
            }

            try
            {
                _stream.Write(_bytes, 0, count);
                _stream.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                Console.Error.WriteLine($"[Warning] Writing the log file {Path} failed, file logging stops: {ex.Message}");
                CloseQuietly();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseQuietly();
        }
    }

    private void CloseQuietly()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // The disk is already failing; there is nowhere left to report it.
        }
    }
}

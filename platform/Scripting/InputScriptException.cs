using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Scripting;

/// <summary>
/// An input script that cannot be read; the message names the line. Scripts come from other people
/// (bug reports), and the message is printed on the terminal, so what it quotes of the script is
/// escaped (<see cref="PrintableText"/>).
/// </summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException()
    {
    }

    public InputScriptException(string message)
        : base(PrintableText.Escape(message))
    {
    }

    public InputScriptException(string message, Exception inner)
        : base(PrintableText.Escape(message), inner)
    {
    }

    public InputScriptException(string source, int line, string message)
        : base(PrintableText.Escape($"{source}:{line}: {message}"))
    {
        Line = line;
    }

    /// <summary>The line the problem is on (1 for the first line; 0 when no line applies).</summary>
    public int Line { get; }
}

namespace KnottyDays.Platform.Scripting;

/// <summary>An input script that cannot be read; the message names the line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException()
    {
    }

    public InputScriptException(string message)
        : base(message)
    {
    }

    public InputScriptException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public InputScriptException(string source, int line, string message)
        : base($"{source}:{line}: {message}")
    {
        Line = line;
    }

    /// <summary>The line the problem is on (1 for the first line; 0 when no line applies).</summary>
    public int Line { get; }
}

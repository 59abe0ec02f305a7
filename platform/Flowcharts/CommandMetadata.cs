/*
 * Looks up the menu name, help text and button colour that describe a class, using reflection on
 * first request and a cache keyed by type afterwards. Block tracing, problem reports and
 * Command.GetButtonColor go through Of, the way in to the private constructor. Instances have no
 * setters, so callers can share them.
 */
using System.Collections.Concurrent;
using System.Reflection;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>The editor data of a command or event handler class, read once from its attributes.</summary>
public sealed class CommandMetadata
{
    private static readonly ConcurrentDictionary<Type, CommandMetadata> s_cache = new();

    private CommandMetadata(Type type)
    {
        Type = type;
        // Passing false ignores base classes: a subclass without its own attribute gets its type
        // name as MenuName and empty Category and HelpText. Command info wins if both attributes
        // are present.
        if (type.GetCustomAttribute<CommandInfoAttribute>(false) is { } info)
        {
            Category = info.Category;
            MenuName = info.MenuName;
            HelpText = info.HelpText;
        }
        else if (type.GetCustomAttribute<EventHandlerInfoAttribute>(false) is { } handler)
        {
            Category = handler.Category;
            MenuName = handler.EventHandlerName;
            HelpText = handler.HelpText;
        }
        else
        {
            MenuName = type.Name;
        }

        var color = type.GetCustomAttribute<ButtonColorAttribute>(false);
        HasOwnColor = color is not null;
        ButtonColor = color?.ToColor() ?? Command.DefaultButtonColor;
        ButtonColorBytes = color is null ? ((byte)255, (byte)255, (byte)255, (byte)255) : (color.R, color.G, color.B, color.A);
    }

    public static CommandMetadata Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Threads racing on a new type may each build an instance, but all receive the one that
        // was stored.
        return s_cache.GetOrAdd(type, static t => new CommandMetadata(t));
    }

    public Type Type { get; }

    public string Category { get; } = string.Empty;

    public string MenuName { get; }

    public string HelpText { get; } = string.Empty;

    /// <summary>False when the class names no colour and uses the runtime default.</summary>
    public bool HasOwnColor { get; }

    public Color ButtonColor { get; }

    public (byte R, byte G, byte B, byte A) ButtonColorBytes { get; }
}

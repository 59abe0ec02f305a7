using System.Globalization;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The desktop's native dialogs: modal, in the window, in the game's look and the device language.
/// The dialog plug-in's Java class shows them for the game and reports the answer by calling
/// "OnSubmit" or "OnCancel" on the scene object "OVDialogManager" with the dialog id as text; the
/// desktop's own prompts (the exit question) answer a callback. Main thread only.
/// </summary>
public sealed class DesktopDialogs
{
    public const string PluginClassName = "com.quillan.ovnative.dialog.OVDialogManager";

    /// <summary>The scene object the plug-in answers.</summary>
    public const string AnswerObject = "OVDialogManager";

    private readonly List<Dialog> open = [];
    private int lastId;

    /// <summary>The dialog on top, or null.</summary>
    public Dialog? Top => open.Count == 0 ? null : open[^1];

    public int Count => open.Count;

    /// <summary>Whether a dialog or a full-window simulated ad of <paramref name="engine"/> is up (it takes the keys).</summary>
    public static bool IsModalOpen(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetService<DesktopDialogs>() is { Count: > 0 } || engine.GetService<DesktopSdkPlugin>()?.Ads?.Showing is not null;
    }

    /// <summary>Adds the dialog plug-in's Java class to <paramref name="registry"/>.</summary>
    public void Register(JavaRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var plugin = new JavaClassDefinition(PluginClassName);
        plugin.StaticMethod("OVShowDialog", "(Ljava/lang/String;Ljava/lang/String;)I", a => ShowForGame((string?)a[0], (string?)a[1], null, null))
            .StaticMethod("OVShowDialogClose", "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)I", a => ShowForGame((string?)a[0], (string?)a[1], null, (string?)a[2]))
            .StaticMethod("OVShowDialogOK", "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)I", a => ShowForGame((string?)a[0], (string?)a[1], (string?)a[2], (string?)a[3]))
            .StaticMethod("OVDissmissDialog", "(I)V", a =>
            {
                open.RemoveAll(d => d.Id == (int)a[0]!);
                return null;
            });
        registry.Register(plugin);
    }

    /// <summary>Shows a dialog whose answer goes to <paramref name="answer"/> (true: the OK button).</summary>
    public int Show(string? title, string? message, string? ok, string? close, Action<bool> answer)
    {
        var dialog = new Dialog(++lastId, title ?? string.Empty, message ?? string.Empty, ok, close, answer) { OpenedAtFrame = GameTime.FrameCount };
        open.Add(dialog);
        return dialog.Id;
    }

    /// <summary>Answers the top dialog (the view's buttons and keys) and closes it.</summary>
    public void Answer(bool confirmed)
    {
        if (Top is not { } dialog)
        {
            return;
        }

        open.Remove(dialog);
        dialog.Reply(confirmed);
    }

    private int ShowForGame(string? title, string? message, string? ok, string? close)
    {
        var id = lastId + 1;
        return Show(title, message, ok, close, confirmed => Reply(id, confirmed));
    }

    private static void Reply(int id, bool confirmed)
    {
        // The answer goes to the game's dialog manager as a message, as a phone's plug-in sends it.
        SceneObject.Find(AnswerObject)?.SendMessage(confirmed ? "OnSubmit" : "OnCancel", id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>One open dialog. A dialog without an OK label has one button, its close label (or "OK").</summary>
    public sealed record Dialog(int Id, string Title, string Message, string? Ok, string? Close, Action<bool> Reply)
    {
        /// <summary>What Enter and Space answer: the OK button when there is one.</summary>
        public bool DefaultAnswer => !string.IsNullOrEmpty(Ok);

        /// <summary>The frame it opened in: the key that opened it (Escape asking to quit) does not also answer it.</summary>
        public int OpenedAtFrame { get; init; }
    }
}

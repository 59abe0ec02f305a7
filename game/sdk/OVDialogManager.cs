/*
 * Opens native dialogs through a Java class and matches each later answer to its dialog by the
 * integer id which that class returned. The Show methods register the dialog under that id;
 * OnSubmit, OnCancel and DissmissDialog all end in Answer, which removes the entry and closes the
 * dialog with true or false. SP creates the one manager on first use, together with its scene
 * object.
 */
using System.Globalization;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Java;

namespace KnottyDays.Game;

/// <summary>
/// Shows native dialogs through the dialog plug-in and routes the player's answer back to the caller.
/// The plug-in answers by calling <see cref="OnSubmit"/> or <see cref="OnCancel"/> on the scene object
/// "OVDialogManager" with the dialog id as text. Without the plug-in no dialog shows and none is pending.
/// </summary>
public sealed class OVDialogManager : Behaviour
{
    public const string PluginClassName = "com.quillan.ovnative.dialog.OVDialogManager";

    public string DisLable = string.Empty;
    public string OKLable = string.Empty;
    public string CancelLable = string.Empty;

    private Dictionary<int, OVNativeDialog> _delegates = [];

    public static OVDialogManager SP => SceneSingleton<OVDialogManager>.GetOrCreate(static () =>
    {
        // The plug-in finds its callback target by this object name, so renaming the class would
        // cut off the answers.
        var host = new SceneObject(nameof(OVDialogManager));
        var manager = host.AddComponent<OVDialogManager>();
        // Keeps the pending dialogs, and the object that the plug-in calls, alive through a scene
        // change.
        EngineObject.KeepAcrossSceneLoads(host);
        manager._init();
        return manager;
    });

    /// <summary>The dialogs waiting for an answer (tests read it).</summary>
    public int PendingCount => _delegates.Count;

    public OVNativeDialog ShowDialog(string title, string msg, Action<bool>? handle) =>
        Show(new OVNativeDialog { Title = title, Msg = msg, Handle = handle }, "OVShowDialog", title, msg);

    public OVNativeDialog ShowDialogClose(string title, string msg, string close, Action<bool>? handle) =>
        Show(new OVNativeDialog { Title = title, Msg = msg, Close = close, Handle = handle }, "OVShowDialogClose", title, msg, close);

    public OVNativeDialog ShowDialogOK(string title, string msg, string ok, string close, Action<bool>? handle) =>
        Show(new OVNativeDialog { Title = title, Msg = msg, Close = close, Handle = handle }, "OVShowDialogOK", title, msg, ok, close);

    public void DissmissDialog(int id)
    {
        try
        {
            new JavaClass(PluginClassName).CallStatic("OVDissmissDialog", id);
        }
        catch (JavaException ex)
        {
            Log.Error("Dialog plug-in: " + ex.Message);
        }

        // Runs even when the plug-in call failed, so a pending dialog is still closed as not
        // confirmed and leaves the table.
        Answer(id.ToString(CultureInfo.InvariantCulture), false);
    }

    public void OnSubmit(string idStr) => Answer(idStr, true);

    public void OnCancel(string idStr) => Answer(idStr, false);

    protected override void OnDestroy() => SceneSingleton<OVDialogManager>.Clear(this);

    private void _init()
    {
        // These two language values get the Chinese texts; every other one gets English.
        var chinese = Device.Language is SystemLanguage.ChineseSimplified or SystemLanguage.Chinese;
        (DisLable, OKLable, CancelLable) = chinese
            ? ("您喜欢这个游戏吗？请给这款游戏评分吧！", "立刻评价", "残忍拒绝")
            : ("Do you like this game？Please rate this game！", "OK", "Cancel");
        _delegates = [];
    }

    private OVNativeDialog Show(OVNativeDialog dialog, string method, params object?[] args)
    {
        try
        {
            dialog.ID = new JavaClass(PluginClassName).CallStatic<int>(method, args);
        }
        catch (JavaException ex)
        {
            Log.Error("Dialog plug-in: " + ex.Message);
            // The dialog was never registered, so no answer can reach its handler; the caller
            // still gets a non-null object.
            return dialog;
        }

        _delegates[dialog.ID] = dialog;
        return dialog;
    }

    private void Answer(string idStr, bool confirmed)
    {
        // Removing the entry before onClose means an id is answered once: if OnCancel("7") follows
        // OnSubmit("7"), it finds nothing and only logs the warning, as does text that is not an
        // integer.
        if (int.TryParse(idStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && _delegates.Remove(id, out var dialog))
        {
            dialog.onClose(confirmed);
            return;
        }

        Log.Warning("undefined id:" + idStr);
    }
}

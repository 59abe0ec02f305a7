namespace KnottyDays.Game;

/// <summary>One shown native dialog; it answers its handle at most once (true: confirmed, false: cancelled or dismissed).</summary>
public sealed class OVNativeDialog
{
    public int ID = -1;
    public string Title = string.Empty;
    public string Msg = string.Empty;
    public string Close = string.Empty;

    /// <summary>Stays empty: the OK label goes to the plug-in directly.</summary>
    public string Ok = string.Empty;

    public Action<bool>? Handle;

    public void Destroy()
    {
        if (ID != -1)
        {
            OVDialogManager.SP.DissmissDialog(ID);
        }
    }

    internal void onClose(bool b)
    {
        if (Handle is { } handle)
        {
            Handle = null;
            handle(b);
        }
    }
}

using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game;

/// <summary>
/// The progress-file pattern: a default list among the resources ("Jsons/Level"), a working copy in
/// the data folder ("Level.json") made from the default on the first run and read instead of it
/// afterwards, rewritten whole (a safe write, UTF-8 with byte-order mark) after every change.
/// <para>
/// A damaged working file never stops the game and is never silently replaced: it is kept beside
/// the original under another name, the last good copy (the backup of the previous save) is used,
/// else the default list, an error is logged and <see cref="ProgressNotices"/> tells the player.
/// </para>
/// </summary>
public sealed class ProgressFile<T>
    where T : class
{
    public ProgressFile(string fileName, string resourcePath)
    {
        FileName = fileName;
        ResourcePath = resourcePath;
    }

    public string FileName { get; }

    public string ResourcePath { get; }

    /// <summary>The working file's full path in the data folder.</summary>
    public string FilePath => PersistentData.Current.Root + "/" + FileName;

    /// <summary>The default records of the resource (read on every start); empty when it is missing or broken (logged).</summary>
    public List<T> LoadDefaults(out string? defaultText)
    {
        defaultText = Resources.LoadText(ResourcePath);
        if (defaultText is null)
        {
            Log.Error("无法加载资源，路径为: " + ResourcePath);
            return [];
        }

        var defaults = RecordJson.ParseList<T>(defaultText);
        if (defaults is null)
        {
            Log.Error($"{ResourcePath} is not a JSON list of records; no defaults are used.");
            return [];
        }

        return defaults;
    }

    /// <summary>The records to play with: the working file's, or the defaults on the first run (then written out).</summary>
    public List<T> Load(out List<T> defaults)
    {
        defaults = LoadDefaults(out var defaultText);
        var data = PersistentData.Current;
        var hadFile = data.Exists(FileName) || data.Exists(FileName + SafeFile.BackupSuffix);
        if (!hadFile)
        {
            if (defaultText is not null)
            {
                data.WriteAllText(FileName, defaultText);
            }

            return [.. defaults];
        }

        var mainBefore = data.Exists(FileName);
        var text = data.ReadAllText(FileName, RecordJson.IsList<T>);
        var damaged = mainBefore && !data.Exists(FileName); // set aside by the reader
        if (text is null)
        {
            Log.Error($"{FileName} is damaged and has no good copy; the default list is used and the damaged file is kept.");
            ProgressNotices.Report(FileName);
            Save(defaults);
            return [.. defaults];
        }

        if (damaged)
        {
            Log.Error($"{FileName} was damaged; the last good copy is used and the damaged file is kept.");
            ProgressNotices.Report(FileName);
            data.WriteAllText(FileName, text);
        }

        return RecordJson.ParseList<T>(text)!;
    }

    /// <summary>Writes the whole list; false when the disk refused (logged, the old file kept).</summary>
    public bool Save(IEnumerable<T> records) => PersistentData.Current.WriteAllText(FileName, RecordJson.Serialize(records));
}

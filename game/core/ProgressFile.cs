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
/// else the default list, an error is logged and <see cref="ProgressNotices"/> tells the player
/// which of the two happened. A file is damaged when it is not a JSON list of records, and also when
/// it parses but breaks the kind's own rule (for levels: ids 1, 2, 3 ... in list order), so a file
/// that would lock the game for good is never trusted.
/// </para>
/// </summary>
public sealed class ProgressFile<T>
    where T : class
{
    private readonly Func<IReadOnlyList<T>, bool>? isValidList;

    /// <param name="isValidList">The kind's rule for a whole list; a file whose records break it is treated as damaged.</param>
    public ProgressFile(string fileName, string resourcePath, Func<IReadOnlyList<T>, bool>? isValidList = null)
    {
        FileName = fileName;
        ResourcePath = resourcePath;
        this.isValidList = isValidList;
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

        if (isValidList?.Invoke(defaults) == false)
        {
            Log.Error($"{ResourcePath} breaks the rules of its records (ids 1, 2, 3 ... in order); the game data needs fixing.");
        }

        return defaults;
    }

    /// <summary>Whether a working file's text can be trusted: a JSON list of records that keeps the kind's rule.</summary>
    public bool IsValid(string text) => RecordJson.ParseList<T>(text) is { } list && (isValidList?.Invoke(list) ?? true);

    /// <summary>The records to play with: the working file's, or the defaults on the first run (then written out).</summary>
    public List<T> Load(out List<T> defaults)
    {
        defaults = LoadDefaults(out var defaultText);
        var path = FilePath;
        var hadFile = IOUtility.isFileExists(path) || IOUtility.isFileExists(SafeFile.BackupPathOf(path));
        if (!hadFile)
        {
            if (defaultText is not null)
            {
                Write(defaultText);
            }

            return [.. defaults];
        }

        var text = IOUtility.ReadAllText(path, IsValid, out var damaged); // a damaged copy is set aside by the reader
        if (text is null)
        {
            Log.Error($"{FileName} is damaged and has no good copy; the default list is used and the damaged file is kept.");
            ProgressNotices.Report(FileName, ProgressRecovery.StartedOver);
            Save(defaults);
            return [.. defaults];
        }

        if (damaged)
        {
            Log.Error($"{FileName} was damaged; the last good copy is used and the damaged file is kept.");
            ProgressNotices.Report(FileName, ProgressRecovery.Restored);
            Write(text);
        }

        return RecordJson.ParseList<T>(text)!;
    }

    /// <summary>
    /// <see cref="Load"/>, and records that a newer game version added to the defaults (ids the file
    /// lacks) appended as the defaults have them, and saved: new days get their hints and cards.
    /// </summary>
    public List<T> LoadWithNewDefaults(Func<T, int> id)
    {
        var records = Load(out var defaults);
        var known = records.Select(id).ToHashSet();
        var added = defaults.Where(d => !known.Contains(id(d))).ToList();
        if (added.Count > 0)
        {
            records.AddRange(added);
            Save(records);
        }

        return records;
    }

    /// <summary>Writes the whole list; false when the disk refused (logged, the old file kept, the player told once).</summary>
    public bool Save(IEnumerable<T> records) => Write(RecordJson.Serialize(records));

    private bool Write(string text)
    {
        if (PlayOneLevel.Current is { } oneLevel)
        {
            // An author's run of one day leaves the player's progress as it was.
            Log.Info($"{FileName} is not written: this run plays day {oneLevel.LevelId} only and changes no progress.");
            return true;
        }

        if (IOUtility.WriteAllText(FilePath, text, out var failure))
        {
            return true;
        }

        ProgressNotices.ReportSaveFailure(FileName, failure);
        return false;
    }
}

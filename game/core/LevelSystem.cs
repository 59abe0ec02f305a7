using KnottyDays.Platform.Storage;
using System.Collections;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using Orvo;

namespace KnottyDays.Game;

/// <summary>
/// The ordered list of levels with the player's progress: loads it (progress-file pattern on
/// "Level.json" / "Jsons/Level"), unlocks levels after wins, saves it after every change, and creates
/// and removes the scene object of the current level.
/// </summary>
public sealed class LevelSystem : IGameSystem
{
    /// <summary>Resource folder of the level templates.</summary>
    public const string LevelTemplateFolder = "Prefabs/Levels/";

    private readonly ProgressFile<Level> progress = new("Level.json", "Jsons/Level", FollowsTheIdRule);
    private string filePath = string.Empty;
    private string levelPath = string.Empty;
    private Level? currLevel;
    private LevelEvent[] levelGOArry = [];

    public List<Level> Levels { get; private set; } = [];

    /// <summary>The level buttons in grid order (the button at position i shows the record at position i).</summary>
    public List<LevelEvent> LevelGOList { get; private set; } = [];

    public SceneObject? CurrLevel_Go;

    public Level CurrLevel
    {
        get => currLevel ??= FindCurrLevelInfo()!;
        set => currLevel = value;
    }

    public override void Init()
    {
        base.Init();
        levelPath = LevelTemplateFolder;
        Levels = [];
        LoadLevels();

        // The level select builds one button per record from its template; a grid without one keeps the buttons placed in the scene.
        var panel = mGameFacade?.LevelPanel;
        levelGOArry = panel?.BuildLevelButtons(Levels)?.ToArray()
            ?? panel?.ChangLevel_Grid?.GetComponentsInChildren<LevelEvent>(includeInactive: true)
            ?? [];
        LevelGOList = [.. levelGOArry];
        if (panel is not null && LevelGOList.Count < Levels.Count)
        {
            Log.Warning($"The level select has {LevelGOList.Count} level button(s) for {Levels.Count} level record(s): levels {LevelGOList.Count + 1} to {Levels.Count} cannot be chosen.");
        }

        InitLevelInfo();
    }

    /// <summary>
    /// The rule every level list keeps: not empty, and the record at position i has the id i + 1 and
    /// a name. A saved list that breaks it (<c>[{}]</c>, ids out of order or repeated) would bind the
    /// wrong records to the buttons and could lock day 1 for good, so it is treated as damaged.
    /// </summary>
    public static bool FollowsTheIdRule(IReadOnlyList<Level> levels)
    {
        if (levels.Count == 0)
        {
            return false;
        }

        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].Id != i + 1 || string.IsNullOrEmpty(levels[i].Name))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Reads the level list. When the game was updated and the default list has more levels than the
    /// saved one, the defaults past the saved count are appended by position (saved records are kept as
    /// they are) and the list is saved, so every level keeps a record.
    /// </summary>
    public void LoadLevels()
    {
        filePath = progress.FilePath;
        Levels = progress.Load(out var defaults);
        if (defaults.Count > Levels.Count)
        {
            var added = defaults.Count - Levels.Count;
            Levels.AddRange(defaults.Skip(Levels.Count));
            Log.Info($"{added} new level(s) added to {filePath}.");
            Save();
        }
    }

    /// <summary>Binds button i to record i: greyed while locked, passed mark while passed. Buttons without a record stay locked and empty.</summary>
    private void InitLevelInfo()
    {
        var grey = mGameFacade?.LevelPanel?.GreyTexture ?? Material.Grey;
        for (var i = 0; i < LevelGOList.Count; i++)
        {
            var button = LevelGOList[i];
            button.BindChildren();
            var record = i < Levels.Count ? Levels[i] : null;
            button.level = record;
            button.ShowLocked(record is not { UnLock: true }, grey);

            button.pass_Img?.SetActive(record is { Pass: true });
        }
    }

    /// <summary>Records a win of <paramref name="l"/>: passed, unlocks the first locked level (once per level), saves.</summary>
    public void UpdateLevelInfo2(Level l)
    {
        if (!l.Pass)
        {
            if (l.Id - 1 >= 0 && l.Id - 1 < LevelGOList.Count)
            {
                LevelGOList[l.Id - 1].pass_Img?.SetActive(true);
            }

            l.Pass = true;
        }

        foreach (var r in Levels)
        {
            if (!l.UsedUnLockNewLv && !r.UnLock)
            {
                l.UsedUnLockNewLv = true;
                r.UnLock = true;
                if (LevelGOList.FirstOrDefault(b => b.level?.Id == r.Id) is { } button)
                {
                    button.level = r;
                    button.ShowLocked(false, null);
                }

                break;
            }
        }

        Save();
    }

    /// <summary>The record at list position <paramref name="Id"/> (the level whose Id is Id + 1), or null past the end.</summary>
    public Level? FindLevelById(int Id) => Id >= 0 && Id < Levels.Count ? Levels[Id] : null;

    public Level? FindLevelbyName(string levelName) => Levels.FirstOrDefault(l => l.Name == levelName);

    public Level? FindCurrLevelInfo() => Levels.Count > 0 ? Levels[0] : null;

    /// <summary>
    /// Reads the templates of the playable levels ahead of their first opening (they stay cached), so
    /// their atlas pages are decoded in the background while the level select shows and opening a
    /// level does not stop to read pictures. A coroutine: one template a frame, as each takes some
    /// 6-20 ms, and a player with every day open would otherwise wait for twelve in one frame; the
    /// newest day first, the one most likely played next.
    /// </summary>
    public IEnumerator PrepareUnlockedLevels()
    {
        foreach (var level in Levels.AsEnumerable().Reverse().ToArray())
        {
            if (level.UnLock && !string.IsNullOrEmpty(level.Name))
            {
                _ = Resources.Load<SceneObject>(levelPath + level.Name);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Reads the template of the level that comes next and its atlas pages ahead (the result panel
    /// asks while it shows a win), so the next-day button opens it without stopping to read them.
    /// </summary>
    public void PrepareLevel(Level level)
    {
        if (!string.IsNullOrEmpty(level.Name) && Resources.Load<SceneObject>(levelPath + level.Name) is { } template)
        {
            PagePreloads.PreloadPagesOf(template);
        }
    }

    /// <summary>Creates the level's object from its template at the origin, named like the level.</summary>
    public SceneObject? LoadLevelGo(string levelName)
    {
        var go = SceneTool.InstantiateGO(levelPath + levelName);
        if (go is null)
        {
            return null;
        }

        go.Transform.Position = Vector3.Zero;
        go.Name = go.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);
        CurrLevel_Go = go;
        return go;
    }

    /// <summary>
    /// A level placed in the scene by hand (a level author's test scene) instead of created by
    /// <see cref="LoadLevelGo"/>: the first root object named like a record (a copy's "(Clone)" aside)
    /// becomes <see cref="CurrLevel_Go"/>, so test mode knows which day it plays and the result removes
    /// it as usual. Null when the scene holds none.
    /// </summary>
    public SceneObject? AdoptPlacedLevelGo()
    {
        foreach (var level in Levels)
        {
            if (string.IsNullOrEmpty(level.Name))
            {
                continue;
            }

            if ((SceneObject.Find("/" + level.Name) ?? SceneObject.Find("/" + level.Name + "(Clone)")) is { } placed)
            {
                placed.Name = level.Name;
                CurrLevel_Go = placed;
                return placed;
            }
        }

        return null;
    }

    public void RemoveCurrLevelGo()
    {
        if (CurrLevel_Go is not null && !CurrLevel_Go.IsDestroyed)
        {
            // The day's own pages (its room, its kit) leave the GPU once nothing draws them for a moment.
            PagePreloads.ReleasePagesOf(CurrLevel_Go);
            EngineObject.Destroy(CurrLevel_Go);
            CurrLevel_Go = null;
            // What the level held goes back now, collected in the background: a blocking full
            // collection here stopped the frame for 5-8 ms.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        }
    }

    private void Save() => progress.Save(Levels);
}

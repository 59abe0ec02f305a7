using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Game;

/// <summary>
/// For level authors (F5 in the window): the day in play is read again from its prefab file and
/// started afresh where the camera is, so an edit to the file shows at once on the screen being
/// worked on; pictures rebuilt by the content builder since (atlas indexes and pages) are read again too. The new copy starts as a loaded day does (its flowchart from the beginning, an empty
/// inventory bar, the hints reset) but nothing else moves: the camera, the current screen, the top bar
/// and the panels stay, no tutorial or advertisement shows, and the player's progress is untouched.
/// </summary>
public static class LevelReload
{
    /// <summary>
    /// Reloads the day in play; false (and logged) when no day is in play, when a panel covers the
    /// top bar, or when its file no longer loads.
    /// </summary>
    public static bool ReloadCurrent(GameFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        var system = facade.LevelSystem;
        var level = system.CurrLevel;
        if (system.CurrLevel_Go is null || system.CurrLevel_Go.IsDestroyed || level is null || string.IsNullOrEmpty(level.Name))
        {
            Log.Info("Reload: no day is in play.");
            return false;
        }

        // A panel over the bar (a hint, the result, an item shown, a tutorial) belongs to the day in
        // play; a new copy under it would leave the panel answering for a day that is gone.
        if (UIManager.Instance.Top is { } top && top != facade.TopPanel)
        {
            Log.Info($"Reload: not while {top.Name} is open; close it and press F5 again.");
            return false;
        }

        // Content rebuilt since the day was read: the atlases read their indexes again (sprites already
        // in use take their new rectangles) and the renderer drops the pages whose files changed.
        var (sprites, pages) = Resources.ReloadAtlases();
        if (sprites > 0 || pages > 0)
        {
            Log.Info($"Reload: {sprites} sprites and {pages} atlas pages read again.");
        }

        var path = LevelSystem.LevelTemplateFolder + level.Name;
        Resources.Forget<SceneObject>(path);
        if (Resources.Load<SceneObject>(path) is null)
        {
            // The old copy stays: a file saved half-way must not take the day away.
            Log.Error($"Reload: {path} does not load; day {level.Id} is kept as it was.");
            return false;
        }

        var camera = Camera.Main?.Transform.Position;
        system.RemoveCurrLevelGo();
        system.LoadLevelGo(level.Name);
        if (camera is { } kept && Camera.Main is { } main)
        {
            main.Transform.Position = kept;
        }

        ItemInventoryTab.Instance?.RemoveAllItem();
        TipMgr.Instance?.ResetTipUIInfo();
        Log.Info($"Reload: day {level.Id} read again from {path}.");
        return true;
    }
}

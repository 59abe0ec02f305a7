using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Game;

/// <summary>
/// For level authors: the run starts on one day, with the whole game scene around it (the desktop's
/// <c>--level N</c>). When the home panel is up the game loads day <see cref="LevelId"/> as its button
/// would, unlocked for this run only. The player's progress is not changed: progress files are read as
/// usual but not written during such a run, so neither the unlock nor a win of the day (nor anything
/// else the run does) reaches the saved files.
/// </summary>
public sealed class PlayOneLevel(int levelId) : IHostAddOn
{
    /// <summary>The day to play (its record's id, 1 for the first).</summary>
    public int LevelId { get; } = levelId;

    /// <summary>The request of the running engine's host, if it has one.</summary>
    public static PlayOneLevel? Current => Engine.CurrentOrNull?.GetService<PlayOneLevel>();

    public void Attach(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Engine.SetService(this);
    }
}

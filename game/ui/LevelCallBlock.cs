using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>Starts a block of a level flowchart by name (for animation events and button bindings of level scenes).</summary>
public class LevelCallBlock : Behaviour
{
    public Flowchart? Flowchart;

    public void BlockStartExecution(string blockName)
    {
        if (Flowchart?.FindBlock(blockName) is { } block)
        {
            Flowchart.ExecuteBlock(block);
        }
        else
        {
            Log.Error($"LevelCallBlock: no block named \"{blockName}\" in {SceneObject.Name}.");
        }
    }
}

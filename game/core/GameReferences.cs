using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Game;

/// <summary>
/// What the names in a level's messages to "UICanvas" are checked against: the card and item tables,
/// the result pictures, and, from the game scene as it is written, the states of the result picture's
/// animator and the blocks and variables of the data flowchart. Read once per engine (the validator
/// checks every level with one), so forty messages do not read the game scene forty times.
/// </summary>
public sealed class GameReferences
{
    /// <summary>The scene whose data flowchart and result panel level messages reach.</summary>
    public const string GameScene = "Game";

    public HashSet<string> Cards { get; }

    public HashSet<int> Items { get; }

    public SpriteAtlas? ResultPictures { get; }

    /// <summary>The animation file of the result picture ("win-STATE-ani" plays STATE of it), and its path.</summary>
    public AnimatorController? ResultAnimations { get; private set; }

    public string ResultAnimationsPath { get; private set; } = string.Empty;

    /// <summary>The block names of the game's data flowchart (what <c>BlockStartExecution</c> starts).</summary>
    public HashSet<string> DataBlocks { get; } = new(StringComparer.Ordinal);

    /// <summary>The variables of the game's data flowchart by key (what <c>SetDataFCVar</c> sets).</summary>
    public Dictionary<string, Variable> DataVariables { get; } = new(StringComparer.Ordinal);

    /// <summary>The tables of the running engine's resources, read on first use.</summary>
    public static GameReferences Current => Engine.Current.GetOrAddService(static _ => new GameReferences());

    private GameReferences()
    {
        Cards = [.. (RecordJson.ParseList<Card>(Resources.LoadText(AchievementSystem.ResourcePath)) ?? []).Select(c => c.Path)];
        var items = new List<ItemBase>();
        ItemTable.Parse(Resources.LoadText(ItemTable.ResourcePath), items);
        Items = [.. items.Select(i => i.ID)];
        ResultPictures = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_JieSuTu);
        ReadGameScene();
    }

    private void ReadGameScene()
    {
        var roots = SceneLoader.LoadSceneObjects(GameScene, SceneObject.CreateTemplate) ?? [];
        try
        {
            foreach (var root in roots)
            {
                foreach (var facade in root.GetComponentsInChildren<GameFacade>(includeInactive: true))
                {
                    AddDataFlowchart(facade.DataFlowchart);
                }

                foreach (var panel in root.GetComponentsInChildren<JieSuan_Panel>(includeInactive: true))
                {
                    if (panel.Result_Img2?.GetComponent<Animator>() is { Controller.Length: > 0 } animator)
                    {
                        ResultAnimationsPath = animator.Controller;
                        ResultAnimations = AnimatorController.Load(animator.Controller);
                    }
                }
            }
        }
        finally
        {
            foreach (var root in roots)
            {
                EngineObject.DestroyImmediate(root);
            }
        }
    }

    private void AddDataFlowchart(Flowchart? data)
    {
        if (data is null)
        {
            return;
        }

        foreach (var block in data.Blocks)
        {
            DataBlocks.Add(block.BlockName);
        }

        foreach (var variable in data.variables)
        {
            DataVariables.TryAdd(variable.key, variable);
        }
    }
}

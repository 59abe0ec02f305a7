using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.UI;

namespace KnottyDays.Game;

/// <summary>
/// How a level's scripts find an object by name (call-method-by-name, tweens by object name, stop
/// tween, get position, custom button clicks): the level's own objects first (the objects under the
/// root of the flowchart that runs the script), then objects the player can see, then any active
/// one. So a level object "Picture" wins over the hidden result panel's "Picture", and "UICanvas",
/// which no level has, is still found. <see cref="SeenObjects"/> has the rule.
/// </summary>
public static class ScriptTargets
{
    public static SceneObject? Find(Command command, string name) =>
        SeenObjects.Find(name, command.GetFlowchart()?.Transform.Root ?? command.Transform.Root);

    public static SceneObject? Find(Component scriptPart, string name) => SeenObjects.Find(name, scriptPart.Transform.Root);
}

using System.Collections;
using System.Globalization;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>Sends a named message with one text argument to a scene object found by name; level scripts reach the game this way.</summary>
[CommandInfo("Scripting", "CallMethodByName", "通过物体名执行该物体有的方法")]
[ButtonColor(235, 191, 217)]
public sealed class CallMethodByName : Command, IFindsObjectsByName
{
    [NonSerialized]
    public SceneObject? targetObject;

    [Tooltip("目标游戏物体的名字")]
    public string targetObjectName = string.Empty;

    [Tooltip("参数")]
    public StringData value = new(string.Empty);

    [Tooltip("Name of the method to call")]
    public StringData methodName = new(string.Empty);

    [Tooltip("Delay (in seconds) before the method will be called")]
    public float delay;

    public override void Execute()
    {
        targetObject = string.IsNullOrEmpty(targetObjectName) ? null : ScriptTargets.Find(this, targetObjectName);
        var method = methodName.Value;
        if (targetObject is not null && !string.IsNullOrEmpty(method))
        {
            if (MathF.Abs(delay) < 1e-6f)
            {
                targetObject.SendMessage(method, value.Value);
            }
            else
            {
                StartCoroutine(CallLater(targetObject, method, value.Value, delay));
            }
        }

        Continue();
    }

    private static IEnumerator CallLater(SceneObject target, string method, string argument, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (target is not null)
        {
            target.SendMessage(method, argument);
        }
    }

    /// <summary>
    /// Messages to "UICanvas" name things of the game's tables: the card, the item and the result
    /// picture must exist, or the day ends without its card, its item or its picture.
    /// </summary>
    protected override void Validate(CommandCheck check)
    {
        if (targetObjectName == "UICanvas" && !methodName.HasVariableKey && !value.HasVariableKey
            && UICanvasMessageCheck.Problem(methodName.Value, value.Value) is { } problem)
        {
            check.Error(problem);
        }
    }

    public IEnumerable<(string Setting, string Name)> NamesFound =>
        string.IsNullOrEmpty(targetObjectName) ? [] : [(nameof(targetObjectName), targetObjectName)];

    public override string GetSummary()
    {
        if (string.IsNullOrEmpty(targetObjectName))
        {
            return "Error: No target object specified";
        }

        if (string.IsNullOrEmpty(methodName.Value))
        {
            return "Error: No named method specified";
        }

        var summary = targetObjectName + " : " + methodName.Value + " : " + value.Value;
        return delay != 0f ? summary + " IsWait:" + delay.ToString(CultureInfo.InvariantCulture) : summary;
    }
}

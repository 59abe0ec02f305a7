/*
 * Switches scene objects on or off as one step of a flowchart block. Execute handles the listed
 * objects first, then runs a tag search, and calls Continue to hand control back to the block.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>Sets a list of objects, then every active object carrying a tag, active or inactive.</summary>
[CommandInfo("Scripting", "Set Actives All", "Sets a list of game objects, and every game object with the given tag, active or inactive.")]
[ButtonColor(235, 191, 217)]
public sealed class SetActives : Command
{
    [Tooltip("Objects to switch on or off")]
    public List<SceneObject?> targetObjects = [];

    [Tooltip("Every active object with this tag is switched as well")]
    public string targetTag = string.Empty;

    [Tooltip("On (true) or off (false)")]
    public BooleanData activeState = new(false);

    public override void Execute()
    {
        // Read once, so both passes use the same value even if switching an object changes the
        // data behind it.
        var state = activeState.Value;
        foreach (var target in targetObjects)
        {
            target?.SetActive(state);
        }

        if (!string.IsNullOrEmpty(targetTag))
        {
            // The search sees active objects only, so the list pass above affects what it finds.
            foreach (var tagged in SceneObject.FindAllWithTag(targetTag))
            {
                tagged.SetActive(state);
            }
        }

        Continue();
    }

    public override string GetSummary()
    {
        var verb = activeState.Value ? "Enable" : "Disable";
        // A filled list hides the tag in the summary; null entries are counted too.
        if (targetObjects.Count > 0)
        {
            return "   " + verb + " " + targetObjects.Count + "  objects.";
        }

        return string.IsNullOrEmpty(targetTag) ? "   No targetObjects" : "   " + verb + " Tag:" + targetTag + "  objects.";
    }
}

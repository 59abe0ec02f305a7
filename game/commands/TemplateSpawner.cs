using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
namespace KnottyDays.Game;

/// <summary>
/// Puts a copy of a template into the scene when its object is created, at the template's own
/// placement: a scene file shows a prefab this way (<c>template: Prefabs/Samples/CommandGallery</c>).
/// </summary>
public sealed class TemplateSpawner : Behaviour
{
    [Tooltip("The template to copy into the scene")]
    public SceneObject? template;

    protected override void OnCreate()
    {
        if (template is null)
        {
            Log.Error($"TemplateSpawner on '{Name}': no template to copy.");
            return;
        }

        EngineObject.Instantiate(template);
    }
}

using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
using Orvo;
namespace KnottyDays.Game;

/// <summary>Before its first frame: makes the UI images of its object invisible and deaf to touches, then hides the object.</summary>
public sealed class HideSceneObjectScript : Behaviour
{
    protected override void OnStart()
    {
        if (GetComponent<Image>() is { } image)
        {
            SceneTool.FadeImgIncludeChilds(image, showColor: false, showRaycast: false);
        }

        SceneObject.SetActive(false);
    }
}

using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// On the main camera: glides it to the position held in a Vector3 variable of the data flowchart
/// ("CamareLMove", "CamareRMove", "CamareR2Move"). The screen-move blocks call it by name.
/// </summary>
public class CameraGlide : Behaviour
{
    public float duration = 0.35f;

    public void GlideTo(string variableName)
    {
        if (GameFacade.Instance?.DataFlowchart?.GetVariable<Vector3Variable>(variableName) is not { } target)
        {
            Log.Error($"CameraGlide: the data flowchart has no Vector3 variable \"{variableName}\".");
            return;
        }

        Tweens.Stop(SceneObject);
        Tweens.MoveTo(SceneObject, new TweenArgs { X = target.value.X, Y = target.value.Y, Time = duration, EaseType = EaseType.easeOutQuad });
    }
}

using System.Numerics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

/// <summary>
/// Places the main camera over the screens of a level. A level has one, two or three screens side
/// by side; the camera positions of the screens live in the data flowchart's Vector3 variables
/// "CamareLMove", "CamareRMove" and "CamareR2Move" (screen 1, 2, 3), because the data flowchart's own
/// move blocks read them when the player pages through a wide level.
/// </summary>
public sealed class LevelCamera
{
    /// <summary>Where the camera shows a one-screen level, and the first screen of a wider one.</summary>
    public static readonly Vector3 FirstScreen = new(0f, -0.53f, -10f);

    /// <summary>Screen spacing of the odd layouts (1, 3).</summary>
    public const float CommonSpacing = 7.5f;

    /// <summary>Screen spacing of the even layouts (2, 4).</summary>
    public const float FullSpacing = 8.55f;

    private Vector3Variable? lMove;
    private Vector3Variable? rMove;
    private Vector3Variable? r2Move;

    /// <summary>Binds the three screen positions of the data flowchart (variables it lacks are left alone).</summary>
    public void Bind(Flowchart? dataFlowchart)
    {
        rMove = dataFlowchart?.GetVariable<Vector3Variable>("CamareRMove");
        r2Move = dataFlowchart?.GetVariable<Vector3Variable>("CamareR2Move");
        lMove = dataFlowchart?.GetVariable<Vector3Variable>("CamareLMove");
    }

    /// <summary>The number of screens of a layout (<see cref="Level.SizeType"/>): 1, 2 or 3; 0 for an unknown layout.</summary>
    public static int ScreenCount(int sizeType) => sizeType switch
    {
        0 => 1,
        1 or 2 => 2,
        3 or 4 => 3,
        _ => 0,
    };

    /// <summary>Writes the screen positions spaced 7.5 apart.</summary>
    public void SetCommonSet() => SetSpacing(CommonSpacing);

    /// <summary>Writes the screen positions spaced 8.55 apart.</summary>
    public void SetFullSet() => SetSpacing(FullSpacing);

    /// <summary>
    /// Puts the camera on the level's first screen (<see cref="Level.InitScreen"/>, counted from the
    /// left) and says which of the top bar's move buttons lead on from there: the first screen shows
    /// only the right button, the last only the left one, a middle one both. A screen number outside
    /// the layout, or an unknown layout, leaves the camera where it is and shows neither.
    /// </summary>
    public (bool Left, bool Right) PlaceOnFirstScreen(Level level)
    {
        var screens = ScreenCount(level.SizeType);
        if (screens == 1)
        {
            MoveTo(FirstScreen);
            return (false, false);
        }

        if (screens == 0)
        {
            return (false, false);
        }

        // Odd layouts space their screens 7.5 apart, even ones 8.55; a set is written before it is read.
        if (level.SizeType % 2 == 1)
        {
            SetCommonSet();
        }
        else
        {
            SetFullSet();
        }

        if (level.InitScreen < 1 || level.InitScreen > screens)
        {
            return (false, false);
        }

        var stop = level.InitScreen switch
        {
            1 => lMove,
            2 => rMove,
            _ => r2Move,
        };
        if (stop is not null)
        {
            MoveTo(stop.value);
        }

        return (level.InitScreen > 1, level.InitScreen < screens);
    }

    private void SetSpacing(float spacing)
    {
        if (lMove is not null)
        {
            lMove.value = FirstScreen;
        }

        if (rMove is not null)
        {
            rMove.value = FirstScreen with { X = spacing };
        }

        if (r2Move is not null)
        {
            r2Move.value = FirstScreen with { X = spacing * 2f };
        }
    }

    private static void MoveTo(Vector3 position)
    {
        if (Camera.Main is { } camera)
        {
            camera.Transform.Position = position;
        }
    }
}

using System.Numerics;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

/// <summary>
/// What every mini-game does the same way: results are reported by starting a named block of the level's
/// flowchart, effect sounds play once at the data flowchart's "Volume" of the moment, and projectiles,
/// enemies and obstacles move along their own axes by direction × speed × frame time (game time, so a
/// replay with the same seed and input plays the same). While a panel covers the day (the menu, a hint,
/// a tutorial, the result) a mini-game's clock stands still: nothing is launched, nothing flies, so a
/// player reading a hint or watching its video does not lose the day meanwhile.
/// </summary>
internal static class MiniGame
{
    /// <summary>
    /// How far below or above the mini-game's object a moving thing counts as gone: the rooms are
    /// 25.2 units tall, so past this it can never be seen again on any phone shape and goes back to its pool.
    /// </summary>
    public const float PlayAreaHalfHeight = 14f;

    /// <summary>How far to either side, likewise (the widest view is 14.4 units).</summary>
    public const float PlayAreaHalfWidth = 9f;

    /// <summary>How long the plane shooter's explosions show, where a bomb meets an enemy or an enemy the craft.</summary>
    public static readonly WaitForSeconds ExplosionTime = new(0.2f);

    /// <summary>
    /// The frame time a mini-game runs on: the game's frame time, or zero while a panel other than the
    /// top bar is at the top of the panel stack (in play the top bar is the top panel; a bare test scene
    /// without the game canvas never pauses).
    /// </summary>
    public static float DeltaTime => IsCovered ? 0f : GameTime.DeltaTime;

    /// <summary>True while a panel other than the top bar covers the day.</summary>
    public static bool IsCovered => Facade is { } facade && UIManager.Instance.Top is { } top && top != facade.TopPanel;

    public static void PlaySound(AudioClip? clip) => CommandSound.Play(clip);

    /// <summary>The game canvas, when the mini-game runs inside the game scene (a bare test scene has none).</summary>
    public static GameFacade? Facade => SceneSingleton<GameFacade>.GetOrFind(static () => SceneObject.Find("UICanvas")?.GetComponent<GameFacade>());

    /// <summary>Starts the block of the level's flowchart; a missing flowchart or block is logged, never thrown.</summary>
    public static void StartBlock(Flowchart? flowchart, string blockName)
    {
        if (flowchart is null)
        {
            Platform.Diagnostics.Log.Warning($"A mini-game has no flowchart to start \"{blockName}\" on.");
            return;
        }

        flowchart.ExecuteBlock(blockName);
    }

    /// <summary>One frame's flight along the object's own (rotated, mirrored) axes.</summary>
    public static void Fly(Transform transform, Vector2 direction, float speed) =>
        transform.Translate(new Vector3(direction * (speed * DeltaTime), 0f), Space.Self);

    /// <inheritdoc cref="Fly(Transform, Vector2, float)"/>
    public static void Fly(Transform transform, Vector3 direction, float speed) =>
        transform.Translate(direction * (speed * DeltaTime), Space.Self);

    /// <summary>True once <paramref name="position"/> has left the play area around <paramref name="centre"/>.</summary>
    public static bool HasLeftPlayArea(Vector3 position, Vector3 centre) =>
        MathF.Abs(position.Y - centre.Y) > PlayAreaHalfHeight || MathF.Abs(position.X - centre.X) > PlayAreaHalfWidth;

    /// <summary>Gives a pooled projectile the picture of its kind.</summary>
    public static void ShowKind(SceneObject projectile, Sprite? shot, Sprite? bomb, BulletType kind)
    {
        if (projectile.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = kind == BulletType.ZhaDan ? bomb : shot;
        }
    }
}

using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// Puts a new picture on a UI image and gives the image the picture's own size: <see cref="sprite"/>,
/// else the sprite at <see cref="SpritePath"/>. With neither the block stops here.
/// </summary>
[CommandInfo("UI", "ChangeSprite", "改变目标图片的精灵渲染")]
[ButtonColor(235, 191, 217)]
public sealed class ChangeSprite : Command
{
    [Tooltip("The UI image to change")]
    public Image? Img;

    [Tooltip("Resource path of a sprite, used when sprite is not set")]
    public string SpritePath = string.Empty;

    [Tooltip("The new sprite")]
    public Sprite? sprite;

    public override void Execute()
    {
        var picture = sprite;
        if (picture is null)
        {
            if (string.IsNullOrEmpty(SpritePath))
            {
                return;
            }

            picture = Resources.Load<Sprite>(SpritePath);
        }

        if (Img is null)
        {
            Log.Error($"ChangeSprite in '{Name}': no Img to change; the block stops.");
            return;
        }

        Img.Sprite = picture;
        Img.SetNativeSize();
        Continue();
    }

    /// <summary>A SpritePath that finds no sprite would blank the image.</summary>
    protected override void Validate(CommandCheck check)
    {
        if (sprite is null && !string.IsNullOrEmpty(SpritePath) && Resources.Load<Sprite>(SpritePath) is null)
        {
            check.Error($"SpritePath: no sprite '{SpritePath}' (a path such as Atlas/LevelKit:door)");
        }
    }

    public override string GetSummary() =>
        Img is null ? "Error: No target Img specified"
        : sprite is null && string.IsNullOrEmpty(SpritePath) ? "Error: No sprite or SpritePath specified"
        : string.Empty;
}

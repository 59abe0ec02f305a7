using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The rank badge of the achievement panel, on the badge image: turns the star total into one of four
/// ranks (<see cref="JS"/>) and shows the rank's badge and the background of the rank area (<see cref="refreshDW"/>).
/// </summary>
/// <remarks>Ranks by stars: 1 below 20, 2 from 20, 3 from 55, 4 from 100.</remarks>
public sealed class TKduanweiCon : Behaviour
{
    public Achievement_Panel? father;

    public int Level = 1;

    /// <summary>The rank of a star total.</summary>
    public static int RankOf(int stars) => stars >= 100 ? 4 : stars >= 55 ? 3 : stars >= 20 ? 2 : 1;

    /// <summary>The badge and rank-area background sprites of a rank (every value but 2, 3 and 4 as rank 1).</summary>
    public static (string Badge, string Background) SpritesOf(int rank) => rank switch
    {
        4 => ("cj_zqwz", "wz"),
        3 => ("cj_hj", "hj"),
        2 => ("cj_by", "by"),
        _ => ("cj_qt", "qt"),
    };

    /// <summary>Recomputes the rank from the panel's star total and shows the total against the rank's goal.</summary>
    public void JS()
    {
        if (father is null)
        {
            return;
        }

        Level = RankOf(father.startInt);
        father.levelADD(Level);
        father.setStarNum(father.startInt);
    }

    /// <summary>Shows the current rank's badge on this image and its background on the panel's rank area.</summary>
    public void refreshDW()
    {
        var atlas = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_MainAtlas);
        var (badge, background) = SpritesOf(Level);
        if (GetComponent<Image>() is { } image && atlas?.GetSprite(badge) is { } badgeSprite)
        {
            image.Sprite = badgeSprite;
        }

        if (father?.ItemBG is { } area && atlas?.GetSprite(background) is { } areaSprite)
        {
            area.Sprite = areaSprite;
        }
    }
}

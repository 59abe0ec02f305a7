using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// On each card view of the achievement grid: the card it shows and the view's images, taken from its
/// children in this order: 0 the card picture, 1 the lock cover, 2 the background, 3 to 7 the five
/// stars. A view with fewer children lacks those images (and shows less), it does not fail.
/// </summary>
public sealed class CardEvent : Behaviour
{
    private const int StarChild = 3;

    private Image?[]? stars;

    /// <summary>The record shown (the same object as in the system's card list).</summary>
    [NonSerialized]
    public Card? Card;

    public Image? UnLock_Img { get; private set; }

    public Image? Lock_Img { get; private set; }

    public Image? Bg { get; private set; }

    /// <summary>The five star images, in order; an entry is null where the view lacks that child.</summary>
    public Image?[] Stars
    {
        get
        {
            TakeImages();
            return stars!;
        }
    }

    protected override void OnCreate() => TakeImages();

    /// <summary>Shows the card's state: the lock cover while locked, and its first <see cref="Card.Stars"/> stars lit once won.</summary>
    public void ShowState()
    {
        TakeImages();
        var won = Card?.UnLock == true;
        Lock_Img?.SceneObject.SetActive(!won);
        UnLock_Img?.SceneObject.SetActive(true);
        var lit = won ? Card!.Stars : 0;
        for (var i = 0; i < stars!.Length; i++)
        {
            stars[i]?.SceneObject.SetActive(i < lit);
        }
    }

    private void TakeImages()
    {
        if (stars is not null)
        {
            return;
        }

        UnLock_Img = ChildImage(0);
        Lock_Img = ChildImage(1);
        Bg = ChildImage(2);
        stars = new Image?[Card.MaxStars];
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = ChildImage(StarChild + i);
        }
    }

    private Image? ChildImage(int index) => index < Transform.ChildCount ? Transform.GetChild(index).SceneObject.GetComponent<Image>() : null;
}

namespace KnottyDays.Game;

/// <summary>Furniture kinds of <see cref="GzOrCtClickComponent"/>: they choose the default sound and the picture rule.</summary>
public enum JiaJuType
{
    /// <summary>Cabinet.</summary>
    Gz = 0,

    /// <summary>Drawer.</summary>
    ChouTi = 1,

    /// <summary>Curtain: its first picture is the closed curtain, the others the open one.</summary>
    ChuangLian = 2,

    /// <summary>Fridge.</summary>
    BingXiang = 3,

    Delete = 4,
}


namespace KnottyDays.Platform.Rendering;

/// <summary>What a render item draws.</summary>
public enum RenderItemKind
{
    /// <summary>A textured quad: <see cref="RenderItem.Source"/> of <see cref="RenderItem.Texture"/> mapped by the transform.</summary>
    Sprite,

    /// <summary>A solid quad of <see cref="RenderItem.Color"/> (no texture).</summary>
    SolidRect,

    /// <summary>A whole texture drawn as is (UI raw images, video pictures).</summary>
    RawTexture,

    /// <summary>A run of text; the payload holds the laid-out text.</summary>
    Text,

    /// <summary>Anything else a subsystem draws; the payload says what.</summary>
    Custom,
}

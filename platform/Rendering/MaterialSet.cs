namespace KnottyDays.Platform.Rendering;

/// <summary>The shared materials of one engine.</summary>
internal sealed class MaterialSet
{
    public Material Normal { get; } = new("Normal", MaterialKind.Normal);

    public Material Grey { get; } = new("Grey", MaterialKind.Grey);
}

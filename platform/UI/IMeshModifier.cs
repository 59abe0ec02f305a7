namespace KnottyDays.Platform.UI;

/// <summary>
/// A component beside a UI graphic that changes its geometry after the graphic built it (a mirror
/// effect, for example). Called only when the graphic rebuilds: call <see cref="Graphic.SetVerticesDirty"/>
/// when the modifier's own settings change.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}

namespace KnottyDays.Platform.Core;

/// <summary>
/// Defers creation and enable callbacks of what is built inside the scope until it is disposed, so
/// that components see their loaded fields and their sibling components in <c>OnCreate</c>.
/// Scopes nest; the outermost one releases the callbacks.
/// </summary>
public readonly struct ConstructionScope : IDisposable
{
    private readonly Lifecycle? _lifecycle;

    internal ConstructionScope(Lifecycle lifecycle)
    {
        _lifecycle = lifecycle;
        lifecycle.BeginBatch();
    }

    public void Dispose() => _lifecycle?.EndBatch();
}

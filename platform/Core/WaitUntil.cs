namespace KnottyDays.Platform.Core;

/// <summary>Waits until the condition is true, checked once a frame after the updates.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => !_condition();
}

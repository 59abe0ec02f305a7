using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>On each answer page of the hint panel: the answer hint the page shows.</summary>
public sealed class AnswerTipEvent : Behaviour
{
    [NonSerialized]
    public AnswerTip? AnswerTip;
}

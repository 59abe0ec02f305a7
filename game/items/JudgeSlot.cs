using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>Goes on when the bar has an empty slot, else stops the block (slots go as their last unit is used, so a bar rarely has one).</summary>
[CommandInfo("Item", "JudgeSlot", "判断有无空物品槽")]
public sealed class JudgeSlot : Command
{
    public override void Execute()
    {
        if (ItemInventoryTab.Instance?.FindEmptySlot() is not null)
        {
            Continue();
        }
        else
        {
            StopParentBlock();
        }
    }
}

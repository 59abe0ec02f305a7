namespace Orvo;

/// <summary>A table row with a first key.</summary>
public interface ITabItemWith1Key<out TKey1> : ITabItem
{
    TKey1 GetKey1();
}

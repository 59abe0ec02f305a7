namespace Orvo;

/// <summary>A table row with a first and a second key.</summary>
public interface ITabItemWith2Key<out TKey1, out TKey2> : ITabItemWith1Key<TKey1>
{
    TKey2 GetKey2();
}

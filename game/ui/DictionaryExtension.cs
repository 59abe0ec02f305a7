namespace KnottyDays.Game;

public static class DictionaryExtension
{
    /// <summary>The value under the key, or the type's empty value when the key is absent.</summary>
    public static TValue? TryGet<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key)
        where TKey : notnull => dict.TryGetValue(key, out var value) ? value : default;
}

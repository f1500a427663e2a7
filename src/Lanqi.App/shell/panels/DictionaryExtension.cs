namespace Lanqi.App.Shell;

public static class DictionaryExtension
{
    /// <summary>The stored value, or the type's default (null for references) when the key is absent.</summary>
    public static TValue? TryGet<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key) where TKey : notnull =>
        dict.TryGetValue(key, out var value) ? value : default;
}

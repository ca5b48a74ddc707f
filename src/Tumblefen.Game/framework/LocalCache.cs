namespace Tumblefen.Game.Framework;

/// <summary>A service that keeps values under string keys for the length of a run. Nothing reads it yet.</summary>
public sealed class LocalCache : ServiceDependencyBehaviour
{
    private readonly Dictionary<string, object?> _valueCache = new(StringComparer.Ordinal);

    /// <summary>Stores <paramref name="newValue"/> under <paramref name="key"/>, replacing any earlier value.</summary>
    public void SetValue<T>(string key, T newValue) => _valueCache[key] = newValue;

    /// <summary>The value under <paramref name="key"/> when it is a <typeparamref name="T"/>; a value of another type, or a stored null, counts as missing.</summary>
    public bool TryGetValue<T>(string key, out T cachedValue)
    {
        if (_valueCache.TryGetValue(key, out object? stored) && stored is T typed)
        {
            cachedValue = typed;
            return true;
        }
        cachedValue = default!;
        return false;
    }
}

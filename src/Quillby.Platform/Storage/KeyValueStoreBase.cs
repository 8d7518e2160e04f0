namespace Quillby.Platform.Storage;

/// <summary>
/// The typed key-value logic shared by every store: an in-process map answers all reads, and
/// a subclass decides how a change is kept (<see cref="Persist"/>, <see cref="PersistDelete"/>).
/// Used from the main thread only.
/// </summary>
public abstract class KeyValueStoreBase : IKeyValueStore
{
    private protected readonly Dictionary<string, StoredValue> Values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => key != null && Values.ContainsKey(key);

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!TryGetKind(key, StoredKind.Int, out var stored)) return false;
        value = stored.Int;
        return true;
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        if (!TryGetKind(key, StoredKind.Float, out var stored)) return false;
        value = stored.Float;
        return true;
    }

    public bool TryGetString(string key, out string value)
    {
        value = "";
        if (!TryGetKind(key, StoredKind.String, out var stored)) return false;
        value = stored.String!;
        return true;
    }

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var v) ? v : defaultValue;

    public bool SetInt(string key, int value) => Set(key, StoredValue.FromInt(value));

    public bool SetFloat(string key, float value)
    {
        // A NaN would poison the progress it lands in, and SQLite keeps NaN as NULL anyway.
        if (float.IsNaN(value))
        {
            Log.Warning($"Store: refused to write NaN to the key \"{key}\"");
            return false;
        }
        return Set(key, StoredValue.FromFloat(value));
    }

    public bool SetString(string key, string value)
    {
        if (value == null)
        {
            Log.Warning($"Store: refused to write a null string to the key \"{key}\"");
            return false;
        }
        return Set(key, StoredValue.FromString(value));
    }

    public void DeleteKey(string key)
    {
        if (key == null || !Values.Remove(key)) return;
        PersistDelete(key);
    }

    public void DeleteAll()
    {
        Values.Clear();
        PersistDeleteAll();
    }

    /// <summary>Keeps a value that is already in the map; false when it could not be kept.</summary>
    private protected abstract bool Persist(string key, in StoredValue value);
    private protected abstract void PersistDelete(string key);
    private protected abstract void PersistDeleteAll();

    private bool Set(string key, in StoredValue value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Store: refused a write with an empty key");
            return false;
        }
        // The session keeps seeing what the game wrote even when the disk refuses it.
        Values[key] = value;
        return Persist(key, value);
    }

    private bool TryGetKind(string key, StoredKind wanted, out StoredValue stored)
    {
        if (key == null || !Values.TryGetValue(key, out stored))
        {
            stored = default;
            return false;
        }
        if (stored.Kind == wanted) return true;
        Log.Warning($"Store: the key \"{key}\" holds a {StoredValue.KindName(stored.Kind)}, not a {StoredValue.KindName(wanted)}; reading it as absent");
        return false;
    }
}

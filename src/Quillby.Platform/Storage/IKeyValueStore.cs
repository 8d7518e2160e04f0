namespace Quillby.Platform.Storage;

/// <summary>
/// The player's progress store: string keys holding one int, float or string value each.
/// Values are typed: reading a key as another type than it holds gives the default (with a log
/// line), and writing a key with a new type replaces the old value. Writes never throw; a write
/// that cannot be kept returns false and logs why.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);

    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    bool SetInt(string key, int value);
    bool SetFloat(string key, float value);
    bool SetString(string key, string value);

    void DeleteKey(string key);
    void DeleteAll();
}

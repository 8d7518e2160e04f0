namespace Quillby.Platform.Storage;

/// <summary>
/// The persistent key-value store: string keys, typed int, float and string values. A key read as
/// another type than it holds reads as absent. Writes never throw; a refused write returns false.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    bool SetInt(string key, int value);
    bool SetFloat(string key, float value);
    bool SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
}

namespace Quillby.Platform.Storage;

/// <summary>A store that lives only as long as the process: for tests and for a store that cannot reach its file.</summary>
public sealed class MemoryKeyValueStore : KeyValueStoreBase
{
    private protected override bool Persist(string key, in StoredValue value) => true;
    private protected override void PersistDelete(string key) { }
    private protected override void PersistDeleteAll() { }
}

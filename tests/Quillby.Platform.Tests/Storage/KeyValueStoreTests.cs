using Quillby.Platform.Storage;

namespace Quillby.Platform.Tests.Storage;

/// <summary>The typed behaviour every store shares, run against the memory and the SQLite store.</summary>
[Collection("Runtime")]
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<IDisposable> _open = new();

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    public void Dispose()
    {
        foreach (var d in _open) d.Dispose();
        _folder.Dispose();
    }

    private IKeyValueStore Create(string kind)
    {
        if (kind == "memory") return new MemoryKeyValueStore();
        var store = new SqliteKeyValueStore(_folder.File("progress.db"));
        _open.Add(store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachTypeReadsBackWhatWasWritten(string kind)
    {
        var store = Create(kind);
        Assert.True(store.SetInt("ActualCash", 100000));
        Assert.True(store.SetInt("min", int.MinValue));
        Assert.True(store.SetInt("max", int.MaxValue));
        Assert.True(store.SetFloat("EngineBarGreenPercentage_1", 0.1f));
        Assert.True(store.SetFloat("tiny", float.Epsilon));
        Assert.True(store.SetFloat("neg", -123456.789f));
        Assert.True(store.SetString("language_select", "Français ✈"));
        Assert.True(store.SetString("empty", ""));

        Assert.Equal(100000, store.GetInt("ActualCash"));
        Assert.Equal(int.MinValue, store.GetInt("min"));
        Assert.Equal(int.MaxValue, store.GetInt("max"));
        Assert.Equal(0.1f, store.GetFloat("EngineBarGreenPercentage_1"));
        Assert.Equal(float.Epsilon, store.GetFloat("tiny"));
        Assert.Equal(-123456.789f, store.GetFloat("neg"));
        Assert.Equal("Français ✈", store.GetString("language_select"));
        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "default"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AbsentKeysGiveTheCallersDefault(string kind)
    {
        var store = Create(kind);
        Assert.False(store.HasKey("rate_count"));
        Assert.Equal(7, store.GetInt("rate_count", 7));
        Assert.Equal(1.0f, store.GetFloat("FuelBarGreenPercentage_3", 1.0f));
        Assert.Equal("en", store.GetString("language_select", "en"));
        Assert.False(store.TryGetInt("rate_count", out _));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AKeyReadAsAnotherTypeIsAbsentAndLogged(string kind)
    {
        var store = Create(kind);
        store.SetFloat("ActualMedal", 10f);
        using var capture = Log.Capture(out var lines);

        Assert.Equal(-1, store.GetInt("ActualMedal", -1));
        Assert.Equal("none", store.GetString("ActualMedal", "none"));
        Assert.False(store.TryGetInt("ActualMedal", out _));

        Assert.Contains(lines, l => l.Contains("\"ActualMedal\"") && l.Contains("float"));
        Assert.True(store.HasKey("ActualMedal"));
        Assert.Equal(10f, store.GetFloat("ActualMedal"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void WritingANewTypeReplacesTheOldValue(string kind)
    {
        var store = Create(kind);
        store.SetString("rate_check", "yes");
        store.SetInt("rate_check", 1);
        Assert.Equal(1, store.GetInt("rate_check"));
        Assert.False(store.TryGetString("rate_check", out _));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteRemovesOneKeyOrAll(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("a");
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RefusedWritesReturnFalseLogAndLeaveTheStoreAlone(string kind)
    {
        var store = Create(kind);
        store.SetFloat("EngineBarGreenPercentage_2", 0.5f);
        using var capture = Log.Capture(out var lines);

        Assert.False(store.SetFloat("EngineBarGreenPercentage_2", float.NaN));
        Assert.False(store.SetString("language_select", null!));
        Assert.False(store.SetInt("", 1));
        Assert.False(store.SetInt(null!, 1));

        Assert.Equal(0.5f, store.GetFloat("EngineBarGreenPercentage_2"));
        Assert.False(store.HasKey("language_select"));
        Assert.False(store.HasKey(""));
        Assert.False(store.HasKey(null!));
        Assert.Contains(lines, l => l.Contains("\"EngineBarGreenPercentage_2\""));
        Assert.Contains(lines, l => l.Contains("\"language_select\""));
        Assert.True(lines.Count >= 4);
    }
}

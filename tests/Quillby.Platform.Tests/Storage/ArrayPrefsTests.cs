/*
 * Pins down how int arrays and bools are kept as the plain texts and ints of a key-value store.
 * Tests write through SetIntArray or SetBool and then look at the raw value with GetString or
 * GetInt, or read it back with the matching getter. Others plant a raw value first, to see what
 * the getters refuse. An in-memory store serves throughout, except in the last test, where a
 * SQLite store must fail to write.
 */
using Quillby.Platform.Storage;

namespace Quillby.Platform.Tests.Storage;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that capture the
/// shared Log from overlapping.
/// </summary>
[Collection("Runtime")]
public sealed class ArrayPrefsTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each starts with an empty store and keys
    /// can be reused.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();

    private static int[] NewMissionArray()
    {
        var a = new int[25];
        a[0] = 1;
        return a;
    }

    [Fact]
    public void ANewMissionArrayIsStoredAsItsExactPackedText()
    {
        Assert.True(_store.SetIntArray("MissionArray_1", NewMissionArray()));

        var text = _store.GetString("MissionArray_1");
        // 25 elements of 4 bytes plus the type byte make 101 bytes; Base64 turns these into 34
        // groups of 4 characters, 136 in all.
        Assert.Equal(136, text.Length);
        // Type byte 01, element 0 = 01 00 00 00, then 96 zero bytes, padded with one "=".
        Assert.Equal("AQEA" + new string('A', 131) + "=", text);
        var bytes = Convert.FromBase64String(text);
        Assert.Equal(101, bytes.Length);
        Assert.Equal(new byte[] { 1, 1, 0, 0, 0 }, bytes[..5]);
    }

    public static TheoryData<int[]> Arrays => new()
    {
        new[] { 1, 1, 1, 0, 0 },
        new[] { -1, int.MinValue, int.MaxValue, 0, 256, -65536 },
        new[] { 42 },
        Enumerable.Repeat(1, 25).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void ArraysReadBackUnchanged(int[] values)
    {
        Assert.True(_store.SetIntArray("MissionArray_2", values));
        Assert.Equal(values, _store.GetIntArray("MissionArray_2"));
    }

    [Fact]
    public void ElementsAreLittleEndianTwosComplement()
    {
        _store.SetIntArray("a", new[] { -2, 0x01020304 });
        var bytes = Convert.FromBase64String(_store.GetString("a"));
        // -2 is 0xFFFFFFFE, so its lowest byte FE comes first after the type byte.
        Assert.Equal(new byte[] { 1, 0xFE, 0xFF, 0xFF, 0xFF, 0x04, 0x03, 0x02, 0x01 }, bytes);
    }

    /// <summary>
    /// With 102 bytes, 101 follow the type byte, which is no whole number of 4-byte elements. The
    /// unpadded text would decode to the single element 1 if it ended in "=".
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        // A whole mission array but with the float type byte.
        { "type byte 0", Convert.ToBase64String([0, .. new byte[100]]) },
        { "102 bytes", Convert.ToBase64String([1, .. new byte[101]]) },
        { "no type byte", "" },
        { "not Base64", "this is not base64!" },
        { "unpadded", "AQEAAAA" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableArrayLoadsAsEmptyWithALogNamingTheKey(string why, string stored)
    {
        _store.SetString("MissionArray_3", stored);
        // Capture has to begin before the read, since the read is what logs the key.
        using var capture = Log.Capture(out var lines);

        Assert.Empty(_store.GetIntArray("MissionArray_3"));
        Assert.True(lines.Exists(l => l.Contains("\"MissionArray_3\"")), why);
    }

    [Fact]
    public void AnAbsentArrayLoadsAsEmpty()
    {
        Assert.Empty(_store.GetIntArray("MissionArray_1"));
    }

    [Fact]
    public void AnEmptyArrayIsNeverStored()
    {
        using var capture = Log.Capture(out var lines);
        Assert.False(_store.SetIntArray("MissionArray_1", Array.Empty<int>()));
        // Null is treated like an empty array: the write returns false, logs the key and leaves no
        // entry behind.
        Assert.False(_store.SetIntArray("MissionArray_1", null));
        Assert.False(_store.HasKey("MissionArray_1"));
        Assert.Contains(lines, l => l.Contains("\"MissionArray_1\""));
    }

    [Fact]
    public void BoolsAreStoredAsOneOrZeroAndOnlyOneReadsTrue()
    {
        Assert.True(_store.SetBool("rate_check", true));
        Assert.Equal(1, _store.GetInt("rate_check"));
        Assert.True(_store.GetBool("rate_check"));
        Assert.True(_store.SetBool("rate_check", false));
        Assert.Equal(0, _store.GetInt("rate_check"));
        // The key is present, so the default of true must not override the stored 0.
        Assert.False(_store.GetBool("rate_check", true));

        // A stored 2 is neither bool, yet it reads false even with a default of true: the default
        // serves absent keys only.
        _store.SetInt("rate_check", 2);
        Assert.False(_store.GetBool("rate_check"));
        Assert.False(_store.GetBool("rate_check", true));
    }

    [Fact]
    public void AnAbsentBoolIsFalseOrTheDefault()
    {
        Assert.False(_store.GetBool("rate_check"));
        Assert.True(_store.GetBool("rate_check", true));
        Assert.False(_store.GetBool("rate_check", false));
    }

    [Fact]
    public void ArrayAndBoolWritesReportARefusedStore()
    {
        using var folder = new TempFolder();
        var blocker = folder.File("not-a-folder");
        // A plain file stands where the database's folder would be, so the store cannot be opened.
        // Its constructor must still succeed, and the writes report the failure by returning
        // false.
        File.WriteAllText(blocker, "x");
        using (var blocked = new SqliteKeyValueStore(Path.Combine(blocker, "progress.db")))
        {
            Assert.False(blocked.SetIntArray("MissionArray_1", NewMissionArray()));
            Assert.False(blocked.SetBool("rate_check", true));
        }
    }
}

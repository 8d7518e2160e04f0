using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

namespace Quillby.Game.Tests.Progress;

/// <summary>Values a damaged or old store can hold are read as the nearest sound value, in the record and the store.</summary>
[Collection("Runtime")]
public class DamagedValuesTests
{
    private static void StartProgram(IKeyValueStore store)
    {
        var host = new GameHost(new GameHostOptions { Store = store, ResetStatics = GameStatics.ResetAll });
        host.RegisterScene("Boot", _ => new GameObject("MainController").AddComponent<MainController>());
        host.Boot("Boot");
        host.RunFrame();
    }

    private static MemoryKeyValueStore Played()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(MainController.FirstRunKey, 1);
        return store;
    }

    [Theory]
    [InlineData("ActualCash", -500, 0)]
    [InlineData("ActualMedal", -1, 0)]
    [InlineData("SelectedModelNumber", 42, 0)]
    [InlineData("SelectedModelNumber", -3, 0)]
    [InlineData("Model_2_Locked_Or_Not", 2, 1)]
    [InlineData("Model_10_Locked_Or_Not", -7, 1)]
    public void Impossible_ints_become_sound(string key, int stored, int expected)
    {
        var store = Played();
        store.SetInt(key, stored);
        using var capture = Log.Capture(out var lines);
        StartProgram(store);
        int field = key switch
        {
            "ActualCash" => MainController.ActualCash,
            "ActualMedal" => MainController.ActualMedal,
            "Model_2_Locked_Or_Not" => MainController.Model_2_Locked_Or_Not,
            "Model_10_Locked_Or_Not" => MainController.Model_10_Locked_Or_Not,
            _ => MainController.SelectedModelNumber,
        };
        Assert.Equal(expected, field);
        Assert.Equal(expected, store.GetInt(key));
        Assert.Contains(lines, l => l.Contains(key) && l.Contains(stored.ToString()));
    }

    [Theory]
    [InlineData(7.5f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Conditions_outside_zero_to_one_are_clamped(float stored, float expected)
    {
        var store = Played();
        store.SetFloat("EngineBarGreenPercentage_3", stored);
        store.SetFloat("FuelBarGreenPercentage_10", stored);
        StartProgram(store);
        Assert.Equal(expected, MainController.EngineBarGreenPercentage_3);
        Assert.Equal(expected, MainController.FuelBarGreenPercentage_10);
        Assert.Equal(expected, store.GetFloat("EngineBarGreenPercentage_3"));
        Assert.Equal(expected, store.GetFloat("FuelBarGreenPercentage_10"));
    }

    public static TheoryData<int[], int, int[]> MissionArrays => new()
    {
        // stored array, expected current mission, expected first elements of the repaired array
        { new[] { 1, 1, 1 }, 3, new[] { 1, 1, 1, 0 } },
        { new[] { 0, 1 }, 2, new[] { 1, 1, 0 } },
        { new[] { 1, 7, -2, 1 }, 4, new[] { 1, 0, 0, 1, 0 } },
        { Enumerable.Repeat(1, 40).ToArray(), 25, Enumerable.Repeat(1, 25).ToArray() },
    };

    [Theory]
    [MemberData(nameof(MissionArrays))]
    public void A_mission_array_of_the_wrong_shape_keeps_its_missions_in_a_sound_array(int[] stored, int level, int[] head)
    {
        var store = Played();
        store.SetIntArray("MissionArray_2", stored);
        StartProgram(store);
        Assert.Equal(level, MainController.Level_2);
        var repaired = store.GetIntArray("MissionArray_2");
        Assert.Equal(25, repaired.Length);
        Assert.Equal(head, repaired[..head.Length]);
        Assert.All(repaired[head.Length..], e => Assert.True(e is 0 or 1));
    }

    [Theory]
    [InlineData("AAEAAAA=")]            // type byte 0
    [InlineData("not base64 at all!")]  // unreadable text
    [InlineData("AQ==")]                // the type byte and no element
    public void An_unreadable_mission_array_becomes_a_new_one(string text)
    {
        var store = Played();
        store.SetString("MissionArray_1", text);
        StartProgram(store);
        Assert.Equal(1, MainController.Level);
        Assert.Equal(MainController.NewMissionArray(), store.GetIntArray("MissionArray_1"));
    }
}

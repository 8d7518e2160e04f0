using Quillby.Game.Progress;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

namespace Quillby.Game.Tests.Progress;

[Collection("Runtime")]
public class ReconciliationTests
{
    private static MainController? _controller;

    /// <summary>Boots a program on the store and runs the reconciliation (the first frame).</summary>
    private static GameHost StartProgram(IKeyValueStore store)
    {
        var host = new GameHost(new GameHostOptions { Store = store, ResetStatics = GameStatics.ResetAll });
        host.RegisterScene("Boot", _ => _controller = new GameObject("MainController").AddComponent<MainController>());
        host.RegisterScene("Other", _ => new GameObject("x"));
        host.Boot("Boot");
        host.RunFrame();
        return host;
    }

    private static Dictionary<string, object> Snapshot(MemoryKeyValueStore store)
    {
        var all = new Dictionary<string, object>();
        foreach (var key in AllKeys())
        {
            if (!store.HasKey(key)) continue;
            all[key] = store.TryGetInt(key, out var i) ? i : store.TryGetFloat(key, out var f) ? f : store.GetString(key);
        }
        return all;
    }

    private static IEnumerable<string> AllKeys()
    {
        string[] plain = { "AllModelLocked", "ActualCash", "ActualMedal", "SelectedModelNumber", "TutorialValue", "DontShowPromptGuide" };
        foreach (var k in plain) yield return k;
        for (int n = 1; n <= 10; n++)
        {
            if (n > 1) yield return MainController.ModelLockKey(n);
            yield return MainController.EngineKey(n);
            yield return MainController.FuelKey(n);
        }
        for (int m = 1; m <= 3; m++) { yield return MainController.ModeKey(m); yield return MainController.MissionArrayKey(m); }
    }

    [Fact]
    public void Program_load_defaults_and_catalogue()
    {
        MainController.ResetStatics();
        Assert.Equal(100000, MainController.ActualCash);
        Assert.Equal(10, MainController.ActualMedal);
        Assert.Equal(1, MainController.SelectMode);
        Assert.Equal(1, MainController.Mode);
        Assert.Equal((1, 1, 1), (MainController.Level, MainController.Level_2, MainController.Level_3));
        Assert.Equal(1, MainController.Mode_1_Locked_Or_Not);
        for (int n = 1; n <= 10; n++)
        {
            Assert.Equal(1f, MainController.EngineCondition(n));
            Assert.Equal(1f, MainController.FuelCondition(n));
            if (n > 1) Assert.Equal(0, MainController.ModelLock(n));
        }
        Assert.Equal("UH-60 Black Hawk", MainController.ModelName_1);
        Assert.Equal(550000, MainController.ModelPrice_10);
        Assert.Throws<ArgumentOutOfRangeException>(() => MainController.ModelLock(1));
    }

    [Fact]
    public void First_run_writes_every_default_and_no_mission_array()
    {
        var store = new MemoryKeyValueStore();
        var host = StartProgram(store);

        Assert.Equal(1, store.GetInt("AllModelLocked"));
        Assert.Equal(0, store.GetInt("SelectedModelNumber", -1));
        Assert.Equal(0, store.GetInt("DontShowPromptGuide", -1));
        Assert.Equal(0, store.GetInt("TutorialValue", -1));
        Assert.Equal(100000, store.GetInt("ActualCash"));
        Assert.Equal(10, store.GetInt("ActualMedal"));
        for (int n = 1; n <= 10; n++)
        {
            if (n > 1) Assert.Equal(0, store.GetInt(MainController.ModelLockKey(n), -1));
            Assert.Equal(1f, store.GetFloat(MainController.EngineKey(n)));
            Assert.Equal(1f, store.GetFloat(MainController.FuelKey(n)));
        }
        Assert.Equal(1, store.GetInt("Mode_1_Locked_Or_Not"));
        Assert.Equal(0, store.GetInt("Mode_2_Locked_Or_Not", -1));
        Assert.Equal(0, store.GetInt("Mode_3_Locked_Or_Not", -1));
        for (int m = 1; m <= 3; m++) Assert.False(store.HasKey(MainController.MissionArrayKey(m)));
        Assert.Equal((1, 1, 1), (MainController.Level, MainController.Level_2, MainController.Level_3));

        // The record's object survives scene loads.
        host.World.Scenes.LoadScene("Other");
        host.RunFrame();
        Assert.NotNull(host.Find("MainController"));
    }

    [Fact]
    public void Progress_without_the_first_run_marker_relocks_aircraft_but_keeps_the_rest()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("ActualCash", 4242);
        store.SetInt("ActualMedal", 77);
        store.SetInt("SelectedModelNumber", 5);
        store.SetInt("Model_3_Locked_Or_Not", 1);
        store.SetFloat("EngineBarGreenPercentage_1", 0.25f);
        store.SetFloat("FuelBarGreenPercentage_1", 0.5f);
        store.SetFloat("EngineBarGreenPercentage_4", 0.1f);
        store.SetInt("Mode_2_Locked_Or_Not", 1);
        store.SetInt("TutorialValue", 1);
        store.SetIntArray("MissionArray_2", new[] { 1, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });

        StartProgram(store);

        Assert.Equal(0, store.GetInt("Model_3_Locked_Or_Not", -1));
        Assert.Equal(0, MainController.Model_3_Locked_Or_Not);
        Assert.Equal(1f, store.GetFloat("EngineBarGreenPercentage_4"));
        Assert.Equal(0.25f, MainController.EngineBarGreenPercentage_1);
        Assert.Equal(0.5f, MainController.FuelBarGreenPercentage_1);
        Assert.Equal(0, store.GetInt("SelectedModelNumber", -1));
        Assert.Equal(0, MainController.SelectedModelNumber);
        Assert.Equal(4242, MainController.ActualCash);
        Assert.Equal(77, MainController.ActualMedal);
        Assert.Equal(1, MainController.Mode_2_Locked_Or_Not);
        Assert.Equal(1, MainController.TutorialValue);
        Assert.Equal(3, MainController.Level_2);
        Assert.Equal(1, MainController.Level);
    }

    [Fact]
    public void A_second_start_changes_no_stored_value()
    {
        var store = new MemoryKeyValueStore();
        StartProgram(store);
        store.SetInt("ActualCash", 123);
        store.SetInt("Model_7_Locked_Or_Not", 1);
        store.SetFloat("FuelBarGreenPercentage_7", 0.3f);
        store.SetInt("SelectedModelNumber", 6);
        var before = Snapshot(store);

        StartProgram(store);

        Assert.Equal(before, Snapshot(store));
        Assert.Equal(123, MainController.ActualCash);
        Assert.Equal(1, MainController.Model_7_Locked_Or_Not);
        Assert.Equal(0.3f, MainController.FuelBarGreenPercentage_7);
        Assert.Equal(6, MainController.SelectedModelNumber);
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 3)]
    [InlineData(new[] { 1, 0, 1 }, 3)]
    [InlineData(new[] { 0, 0, 0 }, 1)]
    public void Current_mission_is_the_highest_unlocked(int[] head, int expected)
    {
        var missions = new int[25];
        head.CopyTo(missions, 0);
        Assert.Equal(expected, MainController.CurrentMission(missions, 1));
        Assert.Equal(25, MainController.CurrentMission(Enumerable.Repeat(1, 25).ToArray(), 1));
    }

    [Theory]
    [InlineData("AAEAAAA=")]               // type byte 0, one element
    [InlineData("not base64 at all!")]     // unreadable text
    public void An_unreadable_mission_array_leaves_the_mode_on_mission_one(string stored)
    {
        var store = new MemoryKeyValueStore();
        StartProgram(store);
        store.SetString("MissionArray_3", stored);
        StartProgram(store);
        Assert.Equal(1, MainController.Level_3);
    }

    [Fact]
    public void A_mission_array_of_102_bytes_loads_as_empty()
    {
        var store = new MemoryKeyValueStore();
        var bytes = new byte[102];
        bytes[0] = 1; bytes[1] = 1; bytes[5] = 1;
        store.SetString("MissionArray_1", Convert.ToBase64String(bytes));
        StartProgram(store);
        Assert.Equal(1, MainController.Level);
    }
}

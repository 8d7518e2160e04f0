using Quillby.Platform;
using Quillby.Platform.Storage;

namespace Quillby.Game.Progress;

public sealed partial class MainController
{
    public const string FirstRunKey = "AllModelLocked";

    private IKeyValueStore Prefs => World.Store;

    protected override void Start() => Reconcile();

    /// <summary>
    /// Brings the record and the store into agreement: missing keys are created from the record,
    /// present keys are read into it. Only presence is compared, never values.
    /// </summary>
    public void Reconcile()
    {
        var store = Prefs;
        if (!store.HasKey(FirstRunKey))
        {
            store.SetInt(FirstRunKey, 1);
            ResetData();
            ResetEnginePercentage();
            ResetFuelPercentage();
            store.SetInt("SelectedModelNumber", SelectedModelNumber);
        }

        MissionArray = NewMissionArray();
        World.DontDestroyOnLoad(GameObject);

        if (!store.HasKey("DontShowPromptGuide")) store.SetInt("DontShowPromptGuide", 0);

        for (int mode = 1; mode <= 3; mode++)
        {
            var key = MissionArrayKey(mode);
            if (!store.HasKey(key)) continue;
            ref int level = ref LevelOfMode(mode);
            level = CurrentMission(store.GetIntArray(key), level);
        }

        SetData();
        GetData();
        SetEnginePercentage();
        GetEnginePercentage();
        SetFuelPercentage();
        GetFuelPercentage();
        SetModeData();
        GetModeData();

        TutorialValue = ReadOrStore(store, "TutorialValue", TutorialValue);
        SelectedModelNumber = ReadOrStore(store, "SelectedModelNumber", SelectedModelNumber);
        ActualCash = ReadOrStore(store, "ActualCash", ActualCash);
        ActualMedal = ReadOrStore(store, "ActualMedal", ActualMedal);
    }

    /// <summary>A fresh mission array: mission 1 unlocked, the other 24 locked.</summary>
    public static int[] NewMissionArray()
    {
        var array = new int[MissionsPerMode];
        array[0] = 1;
        return array;
    }

    /// <summary>The highest unlocked mission (1-based), or <paramref name="previous"/> when none is.</summary>
    public static int CurrentMission(ReadOnlySpan<int> missions, int previous)
    {
        int level = previous;
        for (int i = 0; i < missions.Length; i++)
            if (missions[i] == 1) level = i + 1;
        return level;
    }

    public void SetData()
    {
        for (int n = 2; n <= AircraftCount; n++)
            if (!Prefs.HasKey(ModelLockKey(n))) Prefs.SetInt(ModelLockKey(n), ModelLock(n));
    }

    public void GetData()
    {
        for (int n = 2; n <= AircraftCount; n++)
            if (Prefs.HasKey(ModelLockKey(n))) ModelLock(n) = Prefs.GetInt(ModelLockKey(n), ModelLock(n));
    }

    public void ResetData()
    {
        for (int n = 2; n <= AircraftCount; n++)
            if (Prefs.HasKey(ModelLockKey(n))) Prefs.SetInt(ModelLockKey(n), ModelLock(n));
    }

    public void SetEnginePercentage()
    {
        for (int n = 1; n <= AircraftCount; n++)
            if (!Prefs.HasKey(EngineKey(n))) Prefs.SetFloat(EngineKey(n), EngineCondition(n));
    }

    public void GetEnginePercentage()
    {
        for (int n = 1; n <= AircraftCount; n++)
            if (Prefs.HasKey(EngineKey(n))) EngineCondition(n) = Prefs.GetFloat(EngineKey(n), EngineCondition(n));
    }

    public void ResetEnginePercentage()
    {
        for (int n = 2; n <= AircraftCount; n++)
            if (Prefs.HasKey(EngineKey(n))) Prefs.SetFloat(EngineKey(n), EngineCondition(n));
    }

    public void SetFuelPercentage()
    {
        for (int n = 1; n <= AircraftCount; n++)
            if (!Prefs.HasKey(FuelKey(n))) Prefs.SetFloat(FuelKey(n), FuelCondition(n));
    }

    public void GetFuelPercentage()
    {
        for (int n = 1; n <= AircraftCount; n++)
            if (Prefs.HasKey(FuelKey(n))) FuelCondition(n) = Prefs.GetFloat(FuelKey(n), FuelCondition(n));
    }

    public void ResetFuelPercentage()
    {
        for (int n = 2; n <= AircraftCount; n++)
            if (Prefs.HasKey(FuelKey(n))) Prefs.SetFloat(FuelKey(n), FuelCondition(n));
    }

    public void SetModeData()
    {
        for (int m = 1; m <= 3; m++)
            if (!Prefs.HasKey(ModeKey(m))) Prefs.SetInt(ModeKey(m), ModeLock(m));
    }

    public void GetModeData()
    {
        for (int m = 1; m <= 3; m++)
            if (Prefs.HasKey(ModeKey(m))) ModeLock(m) = Prefs.GetInt(ModeKey(m), ModeLock(m));
    }

    private static int ReadOrStore(IKeyValueStore store, string key, int current)
    {
        if (store.HasKey(key)) return store.GetInt(key, current);
        store.SetInt(key, current);
        return current;
    }
}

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
            level = CurrentMission(SoundMissionArray(store, key), level);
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

        RepairValues(store);
    }

    /// <summary>
    /// A damaged or old store can hold values no part of the game expects. Each is replaced by the
    /// nearest sound value, in the record and in the store (so later readers agree), with a log line.
    /// </summary>
    private static void RepairValues(IKeyValueStore store)
    {
        for (int n = 1; n <= AircraftCount; n++)
        {
            RepairCondition(store, EngineKey(n), ref EngineCondition(n));
            RepairCondition(store, FuelKey(n), ref FuelCondition(n));
        }
        // The hangar treats any non-zero lock value as bought; store it as the 1 a purchase writes.
        for (int n = 2; n <= AircraftCount; n++)
        {
            ref int locked = ref ModelLock(n);
            if (locked is not (0 or 1)) locked = Repaired(store, ModelLockKey(n), locked, 1);
        }
        if (ActualCash < 0) ActualCash = Repaired(store, "ActualCash", ActualCash, 0);
        if (ActualMedal < 0) ActualMedal = Repaired(store, "ActualMedal", ActualMedal, 0);
        // An unknown aircraft becomes the first one, which is always unlocked.
        if (SelectedModelNumber is < 0 or >= AircraftCount) SelectedModelNumber = Repaired(store, "SelectedModelNumber", SelectedModelNumber, 0);
        for (int mode = 1; mode <= 3; mode++)
        {
            ref int level = ref LevelOfMode(mode);
            if (level is < 1 or > MissionsPerMode)
            {
                int sound = Math.Clamp(level, 1, MissionsPerMode);
                Log.Warning($"Progress: the current mission {level} of mode {mode} is outside 1..{MissionsPerMode}; using {sound}");
                level = sound;
            }
        }
    }

    private static void RepairCondition(IKeyValueStore store, string key, ref float condition)
    {
        if (condition is >= 0f and <= 1f) return;
        float sound = float.IsNaN(condition) ? 1f : Math.Clamp(condition, 0f, 1f);
        Log.Warning($"Progress: the stored \"{key}\" = {condition} is outside 0..1; using {sound}");
        condition = sound;
        store.SetFloat(key, sound);
    }

    private static int Repaired(IKeyValueStore store, string key, int stored, int sound)
    {
        Log.Warning($"Progress: the stored \"{key}\" = {stored} is not a possible value; using {sound}");
        store.SetInt(key, sound);
        return sound;
    }

    /// <summary>
    /// The mode's mission array as exactly 25 elements of 0 or 1 with mission 1 unlocked. A short array
    /// keeps what it unlocks, a long one is cut, an unreadable one becomes a new array; a repaired array
    /// is stored again so the hangar and the missions read the same.
    /// </summary>
    private static int[] SoundMissionArray(IKeyValueStore store, string key)
    {
        var stored = store.GetIntArray(key);
        bool sound = stored.Length == MissionsPerMode && stored[0] == 1;
        for (int i = 0; sound && i < stored.Length; i++) sound = stored[i] is 0 or 1;
        if (sound) return stored;

        var repaired = NewMissionArray();
        for (int i = 1; i < Math.Min(stored.Length, MissionsPerMode); i++) repaired[i] = stored[i] == 1 ? 1 : 0;
        Log.Warning(stored.Length == 0
            ? $"Progress: the mission array \"{key}\" is empty or unreadable; using a new one (mission 1 unlocked)"
            : $"Progress: the mission array \"{key}\" holds {stored.Length} element(s) instead of {MissionsPerMode} or values other than 0 and 1; keeping its unlocked missions in a sound array");
        store.SetIntArray(key, repaired);
        return repaired;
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

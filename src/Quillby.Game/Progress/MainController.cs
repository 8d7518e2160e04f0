using Quillby.Platform;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

namespace Quillby.Game.Progress;

/// <summary>
/// The game's process-wide state record. Every subsystem reads and writes these class-level fields
/// directly; persisted fields are written through to the store by whoever changes them. The component
/// itself only reconciles the record with the store once, before its first frame.
/// </summary>
public sealed partial class MainController : Component
{
    public const int AircraftCount = 10;
    public const int MissionsPerMode = 25;

    // ---- catalogue constants ----
    public const string ModelName_1 = "UH-60 Black Hawk";
    public const string ModelName_2 = "Sikorsky S61N";
    public const string ModelName_3 = "Canberra T17";
    public const string ModelName_4 = "Boeing 737NG";
    public const string ModelName_5 = "Beech Baron";
    public const string ModelName_6 = "Buccaneer";
    public const string ModelName_7 = "BAC 111";
    public const string ModelName_8 = "Katana DA20";
    public const string ModelName_9 = "Cessna A150";
    public const string ModelName_10 = "Fokker 100";
    public const int ModelPrice_2 = 50000;
    public const int ModelPrice_3 = 70000;
    public const int ModelPrice_4 = 90000;
    public const int ModelPrice_5 = 150000;
    public const int ModelPrice_6 = 300000;
    public const int ModelPrice_7 = 400000;
    public const int ModelPrice_8 = 500000;
    public const int ModelPrice_9 = 520000;
    public const int ModelPrice_10 = 550000;
    public const int ModePrice_2 = 200000;
    public const int ModePrice_3 = 400000;

    /// <summary>Aircraft names by index 0..9.</summary>
    public static readonly string[] ModelNames =
    {
        ModelName_1, ModelName_2, ModelName_3, ModelName_4, ModelName_5,
        ModelName_6, ModelName_7, ModelName_8, ModelName_9, ModelName_10,
    };

    /// <summary>Unlock prices by index 0..9; aircraft 1 has none (0).</summary>
    public static readonly int[] ModelPrices =
    {
        0, ModelPrice_2, ModelPrice_3, ModelPrice_4, ModelPrice_5,
        ModelPrice_6, ModelPrice_7, ModelPrice_8, ModelPrice_9, ModelPrice_10,
    };

    // ---- progress fields (persisted under their own names) ----
    public static int ActualCash;
    public static int ActualMedal;
    public static int SelectedModelNumber;
    public static int Model_2_Locked_Or_Not;
    public static int Model_3_Locked_Or_Not;
    public static int Model_4_Locked_Or_Not;
    public static int Model_5_Locked_Or_Not;
    public static int Model_6_Locked_Or_Not;
    public static int Model_7_Locked_Or_Not;
    public static int Model_8_Locked_Or_Not;
    public static int Model_9_Locked_Or_Not;
    public static int Model_10_Locked_Or_Not;
    public static float EngineBarGreenPercentage_1;
    public static float EngineBarGreenPercentage_2;
    public static float EngineBarGreenPercentage_3;
    public static float EngineBarGreenPercentage_4;
    public static float EngineBarGreenPercentage_5;
    public static float EngineBarGreenPercentage_6;
    public static float EngineBarGreenPercentage_7;
    public static float EngineBarGreenPercentage_8;
    public static float EngineBarGreenPercentage_9;
    public static float EngineBarGreenPercentage_10;
    public static float FuelBarGreenPercentage_1;
    public static float FuelBarGreenPercentage_2;
    public static float FuelBarGreenPercentage_3;
    public static float FuelBarGreenPercentage_4;
    public static float FuelBarGreenPercentage_5;
    public static float FuelBarGreenPercentage_6;
    public static float FuelBarGreenPercentage_7;
    public static float FuelBarGreenPercentage_8;
    public static float FuelBarGreenPercentage_9;
    public static float FuelBarGreenPercentage_10;
    public static int Mode_1_Locked_Or_Not;
    public static int Mode_2_Locked_Or_Not;
    public static int Mode_3_Locked_Or_Not;
    /// <summary>Current mission of each mode, derived from the mission arrays at start-up.</summary>
    public static int Level;
    public static int Level_2;
    public static int Level_3;
    public static int TutorialValue;

    // ---- run-time fields ----
    public static int ModelNumber;
    public static int SelectMode;
    public static int Mode;
    public static int SetCashValue;
    public static int isAllActionClose;
    public static bool GamesComeFromInMiddle;
    public static float ServiceInTime;
    public static float WaitTime;
    public static float TotalTime;
    public static float ActualTime;
    public static int FractionTime;
    public static float LoadingTime;
    public static bool LoadScene;
    public static bool FirstSplashLoaded;
    public static bool GameOverMission;
    public static bool GameCompleteMission;
    public static bool FinalGameCompleteMission;
    public static bool CameraSwitchAtTheEnd;
    public static bool LandingBreak;
    public static bool UserNotifyPrompt;
    public static float AirspeedValue;
    /// <summary>The player's speed over the ground, knots: a stop is a stop whatever the wind.</summary>
    public static float GroundSpeedValue;
    public static float RateOfClimb;
    public static float DistanceTravelled;

    /// <summary>Scratch buffer of the start-up reconciliation.</summary>
    public int[] MissionArray = Array.Empty<int>();

    static MainController() => ResetStatics();

    /// <summary>Restores every field to its program-load value.</summary>
    public static void ResetStatics()
    {
        ActualCash = 100000;
        ActualMedal = 10;
        SelectedModelNumber = 0;
        Model_2_Locked_Or_Not = 0;
        Model_3_Locked_Or_Not = 0;
        Model_4_Locked_Or_Not = 0;
        Model_5_Locked_Or_Not = 0;
        Model_6_Locked_Or_Not = 0;
        Model_7_Locked_Or_Not = 0;
        Model_8_Locked_Or_Not = 0;
        Model_9_Locked_Or_Not = 0;
        Model_10_Locked_Or_Not = 0;
        EngineBarGreenPercentage_1 = 1f;
        EngineBarGreenPercentage_2 = 1f;
        EngineBarGreenPercentage_3 = 1f;
        EngineBarGreenPercentage_4 = 1f;
        EngineBarGreenPercentage_5 = 1f;
        EngineBarGreenPercentage_6 = 1f;
        EngineBarGreenPercentage_7 = 1f;
        EngineBarGreenPercentage_8 = 1f;
        EngineBarGreenPercentage_9 = 1f;
        EngineBarGreenPercentage_10 = 1f;
        FuelBarGreenPercentage_1 = 1f;
        FuelBarGreenPercentage_2 = 1f;
        FuelBarGreenPercentage_3 = 1f;
        FuelBarGreenPercentage_4 = 1f;
        FuelBarGreenPercentage_5 = 1f;
        FuelBarGreenPercentage_6 = 1f;
        FuelBarGreenPercentage_7 = 1f;
        FuelBarGreenPercentage_8 = 1f;
        FuelBarGreenPercentage_9 = 1f;
        FuelBarGreenPercentage_10 = 1f;
        Mode_1_Locked_Or_Not = 1;
        Mode_2_Locked_Or_Not = 0;
        Mode_3_Locked_Or_Not = 0;
        Level = 1;
        Level_2 = 1;
        Level_3 = 1;
        TutorialValue = 0;
        ModelNumber = 0;
        SelectMode = 1;
        Mode = 1;
        SetCashValue = 0;
        isAllActionClose = 0;
        GamesComeFromInMiddle = false;
        ServiceInTime = 0f;
        WaitTime = 1f;
        TotalTime = 180f;
        ActualTime = 180f;
        FractionTime = 60;
        LoadingTime = 0f;
        LoadScene = false;
        FirstSplashLoaded = false;
        GameOverMission = false;
        GameCompleteMission = false;
        FinalGameCompleteMission = false;
        CameraSwitchAtTheEnd = false;
        LandingBreak = false;
        UserNotifyPrompt = false;
        AirspeedValue = 0f;
        GroundSpeedValue = 0f;
        RateOfClimb = 0f;
        DistanceTravelled = 0f;
    }

    // ---- indexed access to the numbered fields (model number 1..10, mode 1..3) ----

    /// <summary>The lock field of aircraft 2..10 (1 = unlocked).</summary>
    public static ref int ModelLock(int modelNumber)
    {
        switch (modelNumber)
        {
            case 2: return ref Model_2_Locked_Or_Not;
            case 3: return ref Model_3_Locked_Or_Not;
            case 4: return ref Model_4_Locked_Or_Not;
            case 5: return ref Model_5_Locked_Or_Not;
            case 6: return ref Model_6_Locked_Or_Not;
            case 7: return ref Model_7_Locked_Or_Not;
            case 8: return ref Model_8_Locked_Or_Not;
            case 9: return ref Model_9_Locked_Or_Not;
            case 10: return ref Model_10_Locked_Or_Not;
            default: throw new ArgumentOutOfRangeException(nameof(modelNumber), "Aircraft 1 has no lock; aircraft are 1..10.");
        }
    }

    /// <summary>True when the aircraft with this index (0..9) may be flown; aircraft 1 always.</summary>
    public static bool IsModelUnlocked(int index) => index == 0 || (index is > 0 and < AircraftCount && ModelLock(index + 1) == 1);

    public static ref float EngineCondition(int modelNumber)
    {
        switch (modelNumber)
        {
            case 1: return ref EngineBarGreenPercentage_1;
            case 2: return ref EngineBarGreenPercentage_2;
            case 3: return ref EngineBarGreenPercentage_3;
            case 4: return ref EngineBarGreenPercentage_4;
            case 5: return ref EngineBarGreenPercentage_5;
            case 6: return ref EngineBarGreenPercentage_6;
            case 7: return ref EngineBarGreenPercentage_7;
            case 8: return ref EngineBarGreenPercentage_8;
            case 9: return ref EngineBarGreenPercentage_9;
            case 10: return ref EngineBarGreenPercentage_10;
            default: throw new ArgumentOutOfRangeException(nameof(modelNumber), "Aircraft are 1..10.");
        }
    }

    public static ref float FuelCondition(int modelNumber)
    {
        switch (modelNumber)
        {
            case 1: return ref FuelBarGreenPercentage_1;
            case 2: return ref FuelBarGreenPercentage_2;
            case 3: return ref FuelBarGreenPercentage_3;
            case 4: return ref FuelBarGreenPercentage_4;
            case 5: return ref FuelBarGreenPercentage_5;
            case 6: return ref FuelBarGreenPercentage_6;
            case 7: return ref FuelBarGreenPercentage_7;
            case 8: return ref FuelBarGreenPercentage_8;
            case 9: return ref FuelBarGreenPercentage_9;
            case 10: return ref FuelBarGreenPercentage_10;
            default: throw new ArgumentOutOfRangeException(nameof(modelNumber), "Aircraft are 1..10.");
        }
    }

    public static ref int ModeLock(int mode)
    {
        switch (mode)
        {
            case 1: return ref Mode_1_Locked_Or_Not;
            case 2: return ref Mode_2_Locked_Or_Not;
            case 3: return ref Mode_3_Locked_Or_Not;
            default: throw new ArgumentOutOfRangeException(nameof(mode), "Modes are 1..3.");
        }
    }

    /// <summary>The current mission field of a mode (Level, Level_2, Level_3).</summary>
    public static ref int LevelOfMode(int mode)
    {
        switch (mode)
        {
            case 1: return ref Level;
            case 2: return ref Level_2;
            case 3: return ref Level_3;
            default: throw new ArgumentOutOfRangeException(nameof(mode), "Modes are 1..3.");
        }
    }

    public static string ModelLockKey(int modelNumber) => ModelLockKeys[modelNumber];
    public static string EngineKey(int modelNumber) => EngineKeys[modelNumber];
    public static string FuelKey(int modelNumber) => FuelKeys[modelNumber];
    public static string ModeKey(int mode) => ModeKeys[mode];
    public static string MissionArrayKey(int mode) => MissionArrayKeys[mode];

    private static readonly string[] ModelLockKeys = Numbered("Model_{0}_Locked_Or_Not", AircraftCount);
    private static readonly string[] EngineKeys = Numbered("EngineBarGreenPercentage_{0}", AircraftCount);
    private static readonly string[] FuelKeys = Numbered("FuelBarGreenPercentage_{0}", AircraftCount);
    private static readonly string[] ModeKeys = Numbered("Mode_{0}_Locked_Or_Not", 3);
    private static readonly string[] MissionArrayKeys = Numbered("MissionArray_{0}", 3);

    private static string[] Numbered(string format, int count)
    {
        var keys = new string[count + 1];
        for (int i = 1; i <= count; i++) keys[i] = string.Format(format, i);
        return keys;
    }
}

namespace Quillby.Game.Missions;

/// <summary>The numbers of the missions: ring totals, rewards and the wear rate of each aircraft.</summary>
public static class MissionTables
{
    public const int MissionCount = 25;

    private static readonly int[] Rings = { 0, 0, 0, 5, 7, 7, 7, 8, 10, 7, 10, 7, 7, 7, 7, 15, 10, 10, 10, 7, 7, 6, 9, 11, 12 };

    private static readonly int[] Cash =
    {
        250, 500, 1000, 2500, 4000, 4500, 5250, 5850, 6300, 7850, 9155, 10555, 11025,
        12030, 12545, 14280, 15215, 17835, 20170, 22560, 25160, 27695, 31700, 42800, 54500,
    };

    private static readonly int[] Medals = { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 1, 1, 1, 1, 2, 2, 1, 1, 1, 2, 3 };

    // Metres a full bar lasts, by aircraft index; the rate is its reciprocal in single precision.
    private static readonly float[] WearRates =
    {
        1f / 10000f, 1f / 16000f, 1f / 22000f, 1f / 28000f, 1f / 34000f,
        1f / 40000f, 1f / 45000f, 1f / 50000f, 1f / 55000f, 1f / 60000f,
    };

    /// <summary>Rings in a mission's course; 0 for a number outside 1..25.</summary>
    public static int RingTotal(int mission) => mission is >= 1 and <= MissionCount ? Rings[mission - 1] : 0;

    /// <summary>Cash and medals for completing a mission; nothing for a number outside 1..25.</summary>
    public static (int Cash, int Medals) Reward(int mission) =>
        mission is >= 1 and <= MissionCount ? (Cash[mission - 1], Medals[mission - 1]) : (0, 0);

    /// <summary>The aircraft index the wear applies to: anything outside 0..9 counts as 0.</summary>
    public static int WearIndex(int selectedModel) => selectedModel is >= 0 and <= 9 ? selectedModel : 0;

    /// <summary>Bar lost per metre flown by an aircraft.</summary>
    public static float WearRate(int selectedModel) => WearRates[WearIndex(selectedModel)];

    private static readonly string[] Clips = { "Sounds/sound_1", "Sounds/sound_2", "Sounds/sound_3", "Sounds/sound_4", "Sounds/sound_5" };

    /// <summary>The resource path of background piece n (1..5).</summary>
    public static string BackgroundClip(int n) => Clips[Math.Clamp(n, 1, 5) - 1];
}

/*
 * Holds the text and cash of each mission in one fixed table and serves them by mission number.
 * Callers go through For, which turns a number from 1 to 25 into a zero-based row and answers
 * anything else with a fallback built from the first row. Nothing is loaded or changed at run
 * time, and For returns an existing record rather than building one.
 */
namespace Quillby.Game.Hangar;

/// <summary>One mission's briefing: every text as the briefing page shows it, and the cash it pays.</summary>
public sealed record MissionBriefing(
    string MaxAirspeed, string DeparturePoint, string DepartureTime,
    string FuelHours, string FuelMinutes, string EstimationHours, string EstimationMinutes,
    string TotalOnBoard, string DestinationAirport, string ExpectedWeather, int CashReward);

/// <summary>The briefings of missions 1..25, the same in every mode.</summary>
public static class MissionBriefings
{
    /// <summary>
    /// Must equal the number of entries in Rows, because For checks a level against this constant
    /// and not against the array's length. Raised without a new row, it would let For index past
    /// the end; left too low, it would send the last missions to the fallback.
    /// </summary>
    public const int Count = 25;

    /// <summary>
    /// The position is the mission number less one, so inserting or reordering rows changes which
    /// mission shows them: For(3) reads Rows[2], Hamburg to San Francisco, paying 1000. Keep this
    /// field above Fallback, since static initializers run in textual order and Fallback reads
    /// Rows[0]. Hours and minutes are texts so that a leading zero survives, as in the "01" of
    /// mission 23.
    /// </summary>
    private static readonly MissionBriefing[] Rows =
    {
        new("900", "Seoul", "3:57 AM", "4", "14", "1", "34", "5", "Jeju", "Clear", 250),
        new("980", "Sydney", "3:34 AM", "1", "14", "0", "34", "10", "Melbourne", "Warm", 500),
        new("1090", "Hamburg", "1:51 AM", "3", "54", "1", "14", "14", "San Francisco", "Cloudy", 1000),
        new("980", "Jakarta", "1:23 PM", "3", "14", "0", "54", "9", "Las Vegas", "Rainy", 2500),
        new("970", "Jeju", "1:35 AM", "3", "26", "1", "14", "21", "Beijing", "Storm", 4000),
        new("970", "Barcelona", "1:57 PM", "5", "14", "1", "14", "44", "Mumbai", "Clear", 4500),
        new("960", "Las Vegas", "1:57 AM", "2", "24", "1", "14", "34", "Cape Town", "Fog", 5250),
        new("960", "Beijing", "6:24 PM", "3", "54", "1", "14", "12", "Shanghai", "Clear", 5850),
        new("1020", "Madrid", "4:45 PM", "2", "14", "0", "56", "24", "Rio de Janeiro", "Cold", 6300),
        new("956", "Melbourne", "1:12 AM", "3", "31", "1", "24", "28", "LONDON", "Warm", 7850),
        new("990", "London", "3:43 PM", "9", "14", "1", "14", "35", "Amsterdam", "Warm", 9155),
        new("940", "SYDNEY", "10:12 PM", "5", "41", "1", "13", "15", "Jakarta", "Cloudy", 10555),
        new("950", "Johannesburg", "11:17 PM", "7", "34", "1", "36", "45", "Honolulu", "Rainy", 11025),
        new("1100", "NEWYORK", "1:57 AM", "3", "54", "3", "14", "55", "Dublin", "Fog", 12030),
        new("990", "Delhi", "1:37 AM", "4", "24", "2", "54", "67", "Milan", "Clear", 12545),
        new("1280", "Mumbai", "9:27 PM", "10", "34", "2", "34", "76", "Toronto", "Storm", 14280),
        new("990", "Jakarta", "5:12 PM", "4", "51", "2", "14", "54", "Paris", "Clear", 15215),
        new("1100", "Los Angeles", "12:17 AM", "3", "14", "1", "12", "63", "Taipei", "Cloudy", 17835),
        new("980", "Honolulu", "6:17 AM", "6", "34", "2", "44", "75", "Munich", "Clear", 20170),
        new("940", "Sao Paulo", "12:57 PM", "3", "34", "2", "38", "38", "Rio de Janeiro", "Warm", 22560),
        new("930", "Melbourne", "3:17 PM", "1", "14", "2", "31", "43", "Barcelona", "Warm", 25160),
        new("980", "Sydney", "5:12 AM", "2", "54", "3", "24", "51", "Madrid", "Storm", 27695),
        new("970", "Miami", "3:17 AM", "7", "01", "3", "14", "34", "Hamburg", "Cloudy", 31700),
        new("960", "LONDON", "12:10 PM", "5", "14", "3", "31", "52", "Delhi", "Clear", 42800),
        new("1200", "Cape Town", "1:12 PM", "8", "14", "2", "14", "54", "Johannesburg", "Rainy", 54500),
    };

    /// <summary>Mission 1's row with an afternoon departure: what a level outside 1..25 shows.</summary>
    private static readonly MissionBriefing Fallback = Rows[0] with { DepartureTime = "3:57 PM" };

    /// <summary>The briefing of mission 1..25; any other level gives mission 1's row departing at 3:57 PM.</summary>
    public static MissionBriefing For(int level) => level is >= 1 and <= Count ? Rows[level - 1] : Fallback;
}

using Quillby.Platform.Scene;
using Quillby.Platform.Storage;

namespace Quillby.Game.Engagement;

/// <summary>
/// Counts mission ends and opens the rating panel at the fifth and then every eighth, until the
/// player has rated. The mission controller calls it at the end of both end sequences.
/// </summary>
public static class RatingCounter
{
    public const string RatedKey = "rate_check";
    public const string CountKey = "rate_count";
    public const string NumberKey = "ratee_number";

    /// <param name="crashed">A crash's end counts, but the panel it would open waits for a landing: it is never put over the failed page.</param>
    public static void MissionEnded(World world, bool crashed = false)
    {
        var store = world.Store;
        if (!store.HasKey(RatedKey))
        {
            store.SetBool(RatedKey, false);
            store.SetInt(CountKey, 1);
            store.SetInt(NumberKey, 5);
            return;
        }
        if (store.GetBool(RatedKey)) return;
        int c = store.GetInt(CountKey, 0) + 1;
        if (c == store.GetInt(NumberKey, 0) && crashed) c--;
        else if (c == store.GetInt(NumberKey, 0))
        {
            tarnwell_engine.Find(world)?.OpenRatingPanel();
            store.SetInt(NumberKey, 8);
            c = 0;
        }
        store.SetInt(CountKey, c);
    }
}

using System.Globalization;
using Quillby.Platform.Storage;

namespace Quillby.Game.Progress;

/// <summary>
/// The best landing stars per mode and mission, under keys of their own beside the progress keys:
/// a store from before them reads as no stars, and a worse landing never lowers the best.
/// </summary>
public static class BestStars
{
    public const int Most = 3;

    public static string Key(int mode, int mission) =>
        string.Create(CultureInfo.InvariantCulture, $"BestStars_{mode}_{mission}");

    /// <summary>0 when none is stored (or the stored value makes no sense).</summary>
    public static int Read(IKeyValueStore store, int mode, int mission)
    {
        var key = Key(mode, mission);
        if (!store.HasKey(key)) return 0;
        int v = store.GetInt(key, 0);
        return v is >= 1 and <= Most ? v : 0;
    }

    /// <summary>Writes <paramref name="stars"/> through when it beats the stored best; returns the best.</summary>
    public static int Book(IKeyValueStore store, int mode, int mission, int stars)
    {
        if (mission < 1 || mission > MainController.MissionsPerMode) return 0;
        int best = Read(store, mode, mission);
        stars = Math.Clamp(stars, 0, Most);
        if (stars <= best) return best;
        store.SetInt(Key(mode, mission), stars);
        return stars;
    }
}

using Quillby.Platform;

namespace Quillby.Game.Ads;

/// <summary>What the game asks of the advertising layer, and nothing more.</summary>
public interface IAdvertising
{
    void HideBanner();
    void ShowBanner();
    void ShowInterstitial();
    /// <summary>A rewarded video is on offer (the exit prompt shows its watch-video button).</summary>
    bool IsRewardedVideoAvailable { get; }
    void PlayRewardedVideo();
    /// <summary>An offer wall is served (the funds page shows its button).</summary>
    bool IsOfferWallAvailable => false;
}

/// <summary>The desktop's advertising: shows nothing and offers no video.</summary>
public sealed class NoAdvertising : IAdvertising
{
    public void HideBanner() { }
    public void ShowBanner() { }
    public void ShowInterstitial() { }
    public bool IsRewardedVideoAvailable => false;

    public void PlayRewardedVideo() => Log.Debug("Advertising: no rewarded video on this host.");
}

/// <summary>The advertising layer the game's callers use; the host may plug in another.</summary>
public static class Advertising
{
    public static IAdvertising Current { get; set; } = new NoAdvertising();
}

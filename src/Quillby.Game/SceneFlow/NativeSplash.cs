using Quillby.Platform;

namespace Quillby.Game.SceneFlow;

/// <summary>The host's own splash view, shown by the operating system before the game draws.</summary>
public interface INativeSplashView
{
    void Hide();
}

/// <summary>A desktop has no native splash view: hiding it does nothing.</summary>
public sealed class NoNativeSplash : INativeSplashView
{
    public void Hide() { }
}

public static class NativeSplash
{
    public static INativeSplashView Current { get; set; } = new NoNativeSplash();

    /// <summary>
    /// Drops the host's splash view and lets the game's own splash play on. A host whose call fails
    /// is logged and the splash goes on all the same: a player is never left behind a splash.
    /// </summary>
    public static void Release()
    {
        if (EnginePage.isHideSplashView) return;
        try
        {
            Current.Hide();
        }
        catch (Exception e)
        {
            Log.Warning($"Splash: the host's splash view could not be hidden ({e.GetType().Name}: {e.Message}); going on.");
        }
        EnginePage.isHideSplashView = true;
    }
}

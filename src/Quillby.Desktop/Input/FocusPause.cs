using Quillby.Platform;

namespace Quillby.Desktop.Input;

/// <summary>
/// Stops game time while the window is in the background and gives it back on return, undoing
/// only its own pause: a game that is paused already stays paused.
/// </summary>
internal sealed class FocusPause
{
    private float _saved = -1f;

    public bool Paused => _saved > 0f;

    /// <returns>True when this call paused the game.</returns>
    public bool Lost(GameTime time, bool enabled, bool inFlight)
    {
        if (!enabled || !inFlight || Paused || time.TimeScale <= 0f) return false;
        _saved = time.TimeScale;
        time.TimeScale = 0f;
        return true;
    }

    public void Gained(GameTime time)
    {
        if (Paused && time.TimeScale == 0f) time.TimeScale = _saved;
        _saved = -1f;
    }
}

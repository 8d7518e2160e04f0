namespace Quillby.Platform.Hosting;

/// <summary>
/// Something plugged into the host's frame loop: a window that feeds input and draws, a sound
/// card that plays the mix, a script or a benchmark that watches the frames. Devices run in the
/// order they were plugged in, before and after each game frame.
/// </summary>
public interface IHostDevice
{
    /// <summary>Before the game's frame <paramref name="frame"/> (counted from 1): feed input for it.</summary>
    void BeforeFrame(GameHost host, int frame, float dt);

    /// <summary>After the game's frame: draw it, play it, look at it.</summary>
    void AfterFrame(GameHost host, int frame);

    /// <summary>True when the device asks the loop to end before the next frame (the window was closed, a script is done).</summary>
    bool StopRequested { get; }
}

/// <summary>Where the loop takes each frame's time from.</summary>
public interface IFrameClock
{
    /// <summary>Seconds of real time the frame <paramref name="frame"/> (counted from 1) stands for.</summary>
    float FrameTime(int frame);
}

/// <summary>The same time every frame: headless runs, scripted screenshots, benchmarks.</summary>
public sealed class FixedFrameClock : IFrameClock
{
    public FixedFrameClock(float dt = 1f / 60f)
    {
        if (!(dt > 0f) || float.IsInfinity(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "a frame lasts a positive, finite time");
        Dt = dt;
    }

    public float Dt { get; }

    public float FrameTime(int frame) => Dt;
}

/*
 * Checks the main loop of GameHost.Run: plugged devices are called before and after every game
 * frame, and the loop ends at the frame limit, at a device's request or when the game quits.
 * Recorder is a device that writes its calls to a log shared with other recorders, which makes the
 * order across devices visible. Quitter is a component that ends the game from inside.
 * FixedFrameClock supplies a constant frame time, so runs are repeatable.
 */
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Tests;

[Collection("Runtime")]
public sealed class HostLoopTests
{
    private sealed class Recorder : IHostDevice
    {
        private readonly string _name;
        private readonly List<string> _log;
        /// <summary>
        /// The default is never reached, so a recorder asks for a stop only when a test lowers it.
        /// </summary>
        public int StopAfter = int.MaxValue;
        public int Frames;

        public Recorder(string name, List<string> log) { _name = name; _log = log; }

        public void BeforeFrame(GameHost host, int frame, float dt) => _log.Add($"{_name} before {frame} dt={dt}");

        public void AfterFrame(GameHost host, int frame)
        {
            // The world's frame count in this entry shows that the game really ran between the two
            // calls.
            _log.Add($"{_name} after {frame} t={host.World.Time.FrameCount}");
            Frames = frame;
        }

        /// <summary>
        /// Frames changes only in AfterFrame, so with StopAfter = 3 the request appears once frame
        /// 3 has been shown.
        /// </summary>
        public bool StopRequested => Frames >= StopAfter;
    }

    private sealed class Quitter : Component
    {
        public int After;
        protected internal override void Update()
        {
            // The countdown happens before the test, so After = 4 goes 3, 2, 1, 0 and quits in the
            // fourth update.
            if (--After <= 0) World.Quit();
        }
    }

    private static GameHost Booted(Action<Platform.Scene.Scene>? build = null)
    {
        var host = new GameHost();
        host.RegisterScene("Empty", s => build?.Invoke(s));
        host.Boot("Empty");
        return host;
    }

    [Fact]
    public void Devices_feed_each_frame_before_the_game_runs_it_and_show_it_after_in_the_order_plugged()
    {
        var log = new List<string>();
        var host = Booted();
        // Frame numbers given to devices start at 1 for each run, but the world's count may
        // already have moved, so it is taken as a base.
        long start = host.World.Time.FrameCount;
        host.Plug(new Recorder("window", log)).Plug(new Recorder("audio", log));
        int frames = host.Run(new FixedFrameClock(0.02f), 2);
        Assert.Equal(2, frames);
        Assert.Equal(new[]
        {
            "window before 1 dt=0.02", "audio before 1 dt=0.02", $"window after 1 t={start + 1}", $"audio after 1 t={start + 1}",
            "window before 2 dt=0.02", "audio before 2 dt=0.02", $"window after 2 t={start + 2}", $"audio after 2 t={start + 2}",
        }, log);
    }

    [Fact]
    public void The_loop_ends_when_a_device_asks_or_the_game_quits()
    {
        var log = new List<string>();
        var host = Booted();
        host.Plug(new Recorder("window", log) { StopAfter = 3 });
        // No frame limit is passed, so only the device's request can end this run.
        Assert.Equal(3, host.Run(new FixedFrameClock()));

        // After is set while the scene is built, before the first update; left at 0 it would quit
        // in frame 1.
        var quitting = Booted(_ => new GameObject("Q").AddComponent<Quitter>().After = 4);
        Assert.Equal(4, quitting.Run(new FixedFrameClock(), 100));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fixed_clock_refuses_a_frame_time_that_would_stop_or_break_the_game(float dt)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedFrameClock(dt));
    }
}

using System.Buffers.Binary;
using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Progress;
using Quillby.Game.Replay;
using Quillby.Game.Tests.Flight;
using Quillby.Game.Tests.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Storage;

namespace Quillby.Game.Tests.Replay;

[Collection("Runtime")]
public sealed class ReplayFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillby-replays-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests()
    {
        Directory.CreateDirectory(_dir);
        ReplayShelf.DataFolder = _dir;
    }

    public void Dispose()
    {
        ReplayShelf.DataFolder = null;
        ReplayLaunch.ResetStatics();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_saved_flight_reads_back_frame_for_frame_and_the_folder_keeps_only_the_newest()
    {
        var c = Pilot.Boot(3, 2, aircraft: 4);
        var root = c.F.Host.Find("Example")!;
        var recorder = root.GetComponent<FlightRecorder>()!;
        var player = root.GetComponent<ReplayPlayer>()!;
        c.TakeOff(MissionLayout.For(3).Start);
        c.F.Host.RunSeconds(1f, Pilot.Dt);

        player.OnSaveClick();
        var path = player.SavedPath;
        Assert.NotNull(path);
        Assert.Equal(Path.Combine(_dir, ReplayShelf.FolderName), Path.GetDirectoryName(path));
        Assert.Matches(@"^\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d_mission-03\.qreplay$", Path.GetFileName(path));
        Assert.Equal("Saved to " + path, player.Notice!.Text);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*" + FileShelf.TemporarySuffix));

        var saved = ReplayLaunch.Read(path!, out var line);
        Assert.Null(line);
        Assert.Equal((2, 3, 4), (saved!.Header.Mode, saved.Header.Mission, saved.Header.Aircraft));
        Assert.Equal(ReplayPlayer.FrameRate(recorder), saved.Header.FrameRate);
        Assert.Equal(recorder.Count, saved.Frames.Length);
        for (int i = 0; i < recorder.Count; i++) Assert.Equal(recorder.Frame(i), saved.Frames[i]);
        Assert.True((float)saved.Frames[^1].Airspeed > 40f, "the take-off's speed is in the file");

        // Past the limit the oldest give way, whatever the second they were saved in (a name freed by that is used again).
        var saves = new List<string> { path! };
        for (int i = 0; i < ReplayShelf.Keep + 2; i++)
        {
            player.OnSaveClick();
            saves.Add(player.SavedPath!);
        }
        Assert.Equal(saves.TakeLast(ReplayShelf.Keep), ReplayShelf.Shelf!.Files());
    }

    public enum Damage { BadMagic, NewerVersion, TruncatedHeader, TruncatedFrames, OverLimit, NaNPose, ZeroFrames, BackInTime, NoSuchMission, Trailing, Missing }

    [Theory]
    [InlineData(Damage.BadMagic, "is not a replay file")]
    [InlineData(Damage.NewerVersion, "was saved by a newer version of the game (replay version 2; this one reads up to 1)")]
    [InlineData(Damage.TruncatedHeader, "is damaged (truncated header)")]
    [InlineData(Damage.TruncatedFrames, "is damaged (truncated at frame 812)")]
    [InlineData(Damage.OverLimit, "is too large (25.0 MB; a replay is at most 20.0 MB)")]
    [InlineData(Damage.NaNPose, "is damaged (frame 77 has no valid pose)")]
    [InlineData(Damage.ZeroFrames, "holds no frames")]
    [InlineData(Damage.BackInTime, "is damaged (frame 500 goes back in time)")]
    [InlineData(Damage.NoSuchMission, "is damaged (no such flight: mode 1, mission 26, aircraft 4)")]
    [InlineData(Damage.Trailing, "is damaged (3 bytes after the last frame)")]
    [InlineData(Damage.Missing, "cannot be opened (no such file)")]
    public void A_bad_replay_file_is_one_line_and_nothing_is_played(Damage damage, string words)
    {
        var path = Path.Combine(_dir, "flight.qreplay");
        var frames = Straight(1000);
        var header = new ReplayHeader(1, 7, 4, 60f, new DateTime(2027, 1, 3, 5, 0, 0, DateTimeKind.Utc));
        byte[] data = ReplayFile.Encode(header, frames);
        switch (damage)
        {
            case Damage.BadMagic: data[0] = (byte)'X'; break;
            case Damage.NewerVersion: BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(4), ReplayFile.Version + 1); break;
            case Damage.TruncatedHeader: data = data[..20]; break;
            case Damage.TruncatedFrames: data = data[..(ReplayFile.HeaderBytes + 812 * ReplayFile.FrameBytes + 30)]; break;
            case Damage.NaNPose: frames[77].Position.Y = float.NaN; data = ReplayFile.Encode(header, frames); break;
            case Damage.ZeroFrames: data = ReplayFile.Encode(header, ReadOnlySpan<ReplayFrame>.Empty); break;
            case Damage.BackInTime: frames[500].Time = 1f; data = ReplayFile.Encode(header, frames); break;
            case Damage.NoSuchMission: data = ReplayFile.Encode(header with { Mission = 26 }, frames); break;
            case Damage.Trailing: data = [.. data, 1, 2, 3]; break;
        }
        if (damage == Damage.OverLimit)
        {
            // A sparse file: the size is what is checked, before anything is read.
            using var f = new FileStream(path, FileMode.Create);
            f.Write(data);
            f.SetLength(25L * 1024 * 1024);
        }
        else if (damage != Damage.Missing) File.WriteAllBytes(path, data);

        using (Log.Capture(out var lines))
        {
            Assert.False(ReplayLaunch.Open(path));
            Assert.Equal($"Replay: {path} {words}.", Assert.Single(lines));
        }
        Assert.Null(ReplayLaunch.Pending);
    }

    [Fact]
    public void A_fifo_in_place_of_a_replay_is_refused_without_waiting_on_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_dir, "pipe.qreplay");
        Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExitAsync().Wait(5000) ? 0 : 1);
        var read = ReplayLaunch.Read(path, out var line);
        Assert.Null(read);
        Assert.StartsWith($"Replay: {path} cannot be read (", line);
        Assert.Contains("FIFO", line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_good_file_plays_in_its_mission_with_its_aircraft_then_the_hangar_opens_with_the_record_as_it_was(bool esc)
    {
        var frames = Straight(240);
        var path = Path.Combine(_dir, "good.qreplay");
        File.WriteAllBytes(path, ReplayFile.Encode(new ReplayHeader(2, 6, 3, 60f, DateTime.UtcNow), frames));
        var store = new MemoryKeyValueStore();
        store.SetInt(Quillby.Game.SceneFlow.EnginePage.PrivacyKey, 1);
        Assert.True(ReplayLaunch.Open(path));
        using var boot = new Boot(store, next: "MainMenu");
        Assert.True(boot.Host.RunUntil(() => boot.SceneName == "Scene_6", 20f), boot.SceneName);
        int cash = MainController.ActualCash;
        var root = boot.Host.Find("Example")!;
        var player = root.GetComponent<ReplayPlayer>()!;
        Assert.True(boot.Host.RunUntil(() => player.Playing, 20f));
        Assert.Equal(3, MainController.SelectedModelNumber);
        Assert.NotEqual(3, store.HasKey("SelectedModelNumber") ? store.GetInt("SelectedModelNumber") : -1);
        Assert.Null(ReplayLaunch.Pending);

        // It flies the file's poses, reads the file's speed, and books nothing.
        boot.Host.RunSeconds(1f);
        Assert.True(player.Cursor > 0.5f, $"the replay runs ({player.Cursor} s)");
        var shown = player.PositionAt(player.Cursor);
        Assert.Equal(shown, root.Transform.Position);
        Assert.Equal(120f, root.GetComponent<Quillby.Game.Flight.Aircraft>()!.GetAirspeedKnots(), 0);
        // The still body standing in for the flight raises no warnings, and none of the flight's buttons show.
        Assert.False(boot.Host.Find("StallWarning")!.GetComponent<Quillby.Platform.Ui.UiLabel>()!.Visible);
        Assert.All(boot.World.Scenes.FindComponent<Quillby.Platform.Touch.TouchControls>()!.Zones, z => Assert.False(z.Visible));

        // Esc leaves at once; otherwise the end holds a moment, then the hangar opens.
        if (esc) boot.Host.Input.PressBack();
        Assert.True(boot.Host.RunUntil(() => boot.SceneName == "MainMenu", esc ? 2f : 20f), boot.SceneName);
        Assert.Equal(0, MainController.SelectedModelNumber);
        Assert.Equal(1, MainController.SelectMode);
        Assert.Equal(cash, MainController.ActualCash);
    }

    [Fact]
    public void A_bad_file_at_launch_leaves_the_usual_start_to_the_hangar()
    {
        var path = Path.Combine(_dir, "bad.qreplay");
        File.WriteAllBytes(path, "QBRP"u8.ToArray());
        var store = new MemoryKeyValueStore();
        store.SetInt(Quillby.Game.SceneFlow.EnginePage.PrivacyKey, 1);
        Assert.False(ReplayLaunch.Open(path));
        using var boot = new Boot(store, next: "MainMenu");
        Assert.True(boot.RunUntilSplashGone(20f));
        Assert.Equal("MainMenu", boot.SceneName);
    }

    /// <summary>A level run east at 120 kt, a frame each sixtieth of a second.</summary>
    private static ReplayFrame[] Straight(int count)
    {
        var frames = new ReplayFrame[count];
        for (int i = 0; i < count; i++)
        {
            frames[i].Time = i / 60f;
            frames[i].Position = new Vector3(i / 60f * 61.7f, 200f, 0f);
            frames[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            frames[i].Rpm = 2400f;
            frames[i].Airspeed = (Half)120f;
        }
        return frames;
    }
}

/*
 * Checks the approach frames by booting a mission through MissionFixture and looking up the guide
 * object in the loaded scene. The settings sit in a static store, so the constructor swaps in an
 * in-memory one for each test case and Dispose puts the earlier one back. One test only looks for
 * the object; the other moves the aircraft down the glide path and then reads which frames were
 * passed.
 */
using System.Numerics;
using Quillby.Game.Content.Missions;
using Quillby.Game.Missions;
using Quillby.Game.Options;
using Quillby.Game.Progress;
using Quillby.Platform.Physics;
using Quillby.Platform.Storage;

namespace Quillby.Game.Tests.Missions;

/// <summary>The light frames down the glide path: where they are shown, and that flying through them only turns them green.</summary>
[Collection("Runtime")]
public sealed class ApproachGuideTests : IDisposable
{
    private readonly SettingsStore _before = GameSettings.Store;

    public ApproachGuideTests() => GameSettings.Store = SettingsStore.InMemory(new Settings { TurnAssist = false });

    public void Dispose() => GameSettings.Store = _before;

    [Theory]
    [InlineData(1, 1, false, true)]
    [InlineData(1, 8, false, true)]
    [InlineData(1, 9, false, false)]
    [InlineData(2, 3, false, false)]
    [InlineData(3, 1, false, false)]
    [InlineData(2, 3, true, true)]
    [InlineData(1, 20, true, true)]
    public void The_frames_show_in_normal_on_the_first_missions_and_everywhere_with_the_option(int mode, int mission, bool option, bool shown)
    {
        // Set before the boot, so the choice is already in place while the mission loads.
        GameSettings.Store.Settings.ApproachGuide = option;
        var f = MissionFixture.Boot(mission, mode, aircraft: 8);
        f.WaitLoaded();
        Assert.Equal(shown, f.Host.Find(ApproachGuide.ObjectName) != null);
    }

    /// <summary>
    /// Offsets from the path: 8 right and 5 below is about 9.4 m off and still counts, while 60
    /// right or 30 above misses every frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(8f, -5f, true)]
    [InlineData(60f, 0f, false)]
    [InlineData(0f, 30f, false)]
    public void Flying_down_the_path_turns_each_frame_green_and_scores_and_ends_nothing(float right, float up, bool through)
    {
        var f = MissionFixture.Boot(1, aircraft: 8);
        f.WaitLoaded();
        var guide = f.Host.Find(ApproachGuide.ObjectName)!.GetComponent<ApproachGuide>()!;
        var root = f.Host.Find("Example")!;
        var body = root.GetComponent<Rigidbody>()!;
        var landing = MissionLayout.For(1).Landing;
        var side = new Vector3(landing.Direction.Z, 0f, -landing.Direction.X);
        int rings = CollisionScript.OutOfRings;
        string points = f.Controller.Points?.Text ?? "";
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, landing.HeadingDegrees * MathF.PI / 180f);
        float slope = MathF.Tan(ApproachGuide.PathDegrees * MathF.PI / 180f);
        // Down the path from beyond the farthest frame to short of the nearest, at 60 m/s.
        for (float before = ApproachGuide.Reach + 200f; before > 200f; before -= 60f * 0.02f)
        {
            // The path comes down to threshold height TouchdownAlong metres past the threshold, so
            // the height is the distance left to that point times the slope.
            var p = landing.Threshold - landing.Direction * before + side * right
                    + new Vector3(0f, (before + ApproachGuide.TouchdownAlong) * slope + up, 0f);
            // The pose is rewritten before each frame, so physics cannot carry the aircraft off
            // the line; 60 m/s over 0.02 s matches the loop's 1.2 m step.
            root.Transform.SetPositionAndRotation(p, yaw);
            body.Velocity = landing.Direction * 60f;
            body.AngularVelocity = Vector3.Zero;
            f.Host.RunFrame(0.02f);
        }
        for (int i = 0; i < guide.Count; i++)
            Assert.True(through == guide.IsPassed(i), $"frame {i + 1} {(through ? "not" : "")} turned green");
        Assert.False(MainController.GameOverMission, "flying the guide ended the flight");
        Assert.Equal(rings, CollisionScript.OutOfRings);
        Assert.Equal(points, f.Controller.Points?.Text ?? "");
    }
}

using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Audio;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Tests.Missions;

/// <summary>
/// The body's rear meeting the runway: a gentle touch at a take-off or landing attitude scrapes and
/// the flight goes on; a harder sink, a steep bank, a level or nose-down body, or a tail far past any
/// rotation is a crash.
/// </summary>
[Collection("Runtime")]
public sealed class ScrapeTests
{
    public static TheoryData<float, float, float, bool> Touches() => new()
    {
        // pitch nose up °, bank °, sink m/s, scrapes
        { 10f, 0f, 0.5f, true },
        { 10f, 12f, 1.5f, true },
        { 20f, -10f, 1f, true },
        { 10f, 0f, 2.5f, false },
        { 10f, 18f, 1f, false },
        { 10f, -18f, 1f, false },
        { 0f, 0f, 0.5f, false },
        { -4f, 0f, 0.5f, false },
        { 35f, 0f, 0.5f, false },
    };

    /// <summary>
    /// The 737 with its gear up, set at an attitude with the lowest corner of its body a little over
    /// (or under) the runway, rolling on too slowly for the wing to lift it, and sinking at a rate.
    /// </summary>
    private sealed class Touch
    {
        public required MissionFixture F;
        public required GameObject Root;
        public required Rigidbody Body;
        public required TerrainCollider Ground;
        public required List<BoxCollider> Hull;
        public float Yaw;

        public CollisionScript Controller => F.Controller;

        public static Touch Boot()
        {
            var f = MissionFixture.Boot(3, aircraft: 3);
            f.WaitLoaded();
            var root = f.Host.Find("Example")!;
            var hull = new List<BoxCollider>();
            f.Host.Find("Example/Model")!.GetComponents(hull);
            hull.RemoveAll(b => !b.IsTrigger);
            foreach (var w in root.GetComponentsInChildren<WheelCollider>(true)) w.Enabled = false;
            return new Touch
            {
                F = f, Root = root, Body = root.GetComponent<Rigidbody>()!, Hull = hull,
                Ground = f.World.Scenes.FindComponent<TerrainCollider>()!,
                Yaw = root.Transform.EulerAngles.Y * MathF.PI / 180f,
            };
        }

        public void Place(float pitch, float bank, float sink, float gap)
        {
            Root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Yaw, -pitch * MathF.PI / 180f, -bank * MathF.PI / 180f);
            float lowest = float.PositiveInfinity;
            foreach (var box in Hull)
                for (int i = 0; i < 8; i++)
                {
                    var h = box.Size * 0.5f;
                    var corner = box.Transform.TransformPoint(box.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
                    lowest = MathF.Min(lowest, corner.Y - Ground.SampleHeight(corner.X, corner.Z));
                }
            Root.Transform.Position += new Vector3(0f, gap - lowest, 0f);
            var ahead = Root.Transform.Forward;
            ahead.Y = 0f;
            Body.Velocity = Vector3.Normalize(ahead) * 10f + new Vector3(0f, -sink, 0f);
            Body.AngularVelocity = Vector3.Zero;
        }

        public bool RunUntilTouched(float seconds) =>
            F.Host.RunUntil(() => Controller.Scrapes > 0 || MainController.GameOverMission, seconds, GameTime.FixedStep);
    }

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_gentle_tail_touch_scrapes_and_a_harder_one_crashes(float pitch, float bank, float sink, bool scrapes)
    {
        var t = Touch.Boot();
        const int model = 4;
        float engine0 = MainController.EngineCondition(model);
        t.Place(pitch, bank, sink, 0.03f);
        Assert.True(t.RunUntilTouched(1f), "the body reaches the runway");

        Assert.Equal(!scrapes, MainController.GameOverMission);
        Assert.Equal(scrapes ? 1 : 0, t.Controller.Scrapes);
        var sparks = t.F.Host.Find("Example/SparksEffect");
        var sounds = new List<AudioSource>();
        t.F.Host.Find("Example/Model")!.GetComponents(sounds);
        var grind = sounds.Find(s => s.Clip?.Name == ClipLibrary.Scrape);
        if (scrapes)
        {
            Assert.NotNull(sparks);
            Assert.True(grind is { IsPlaying: true }, "the scrape grinds");
            Assert.Null(t.F.Host.Find("Example/ExplosionEffect"));
            Assert.Equal(engine0 - CollisionScript.ScrapeEngineWear, MainController.EngineCondition(model), 4);
            Assert.Equal(MainController.EngineCondition(model), t.F.Store.GetFloat(MainController.EngineKey(model)), 4);
        }
        else
        {
            Assert.Null(sparks);
            Assert.NotNull(t.F.Host.Find("Example/ExplosionEffect"));
        }
    }

    [Fact]
    public void Lowering_the_nose_onto_the_belly_while_the_tail_drags_is_a_crash()
    {
        var t = Touch.Boot();
        t.Place(4f, 0f, 0.3f, 0.03f);
        Assert.True(t.RunUntilTouched(1f));
        Assert.Equal(1, t.Controller.Scrapes);

        // Held against the runway, the nose comes down a degree every quarter second.
        float pitch = 4f;
        Assert.True(t.F.Host.RunUntil(() =>
        {
            pitch -= GameTime.FixedStep * 4f;
            t.Place(pitch, 0f, 0f, -0.02f);
            return MainController.GameOverMission;
        }, 2f, GameTime.FixedStep), "lowered onto its belly, it crashes");
        Assert.InRange(pitch, 0f, CollisionScript.ScrapeMinPitchDegrees);
        Assert.Equal(1, t.Controller.Scrapes);
    }
}

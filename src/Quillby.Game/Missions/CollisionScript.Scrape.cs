using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Audio;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Missions;

// A tail dragged along the ground at a take-off or landing attitude, slowly sinking and wings nearly
// level, scrapes: sparks, a grinding sound and a little engine wear, and the flight goes on. A harder
// touch is the crash it always was, and so is any other attitude while the body still touches.
public partial class CollisionScript
{
    /// <summary>Fastest sink, m/s, at which the body's rear touching the ground only scrapes.</summary>
    public const float ScrapeMaxSinkRate = 2f;
    /// <summary>Bank, degrees, below which a touch of the rear only scrapes.</summary>
    public const float ScrapeMaxBankDegrees = 15f;
    /// <summary>Nose-up attitudes, degrees, at which the rear is the body's lowest part: rotation and flare.</summary>
    public const float ScrapeMinPitchDegrees = 1f;
    public const float ScrapeMaxPitchDegrees = 25f;
    /// <summary>Share of the engine bar a scrape costs.</summary>
    public const float ScrapeEngineWear = 0.02f;
    /// <summary>How far above the ground the body's lowest corner must be for a scrape to be over, metres.</summary>
    private const float ScrapeClearMargin = 0.05f;

    /// <summary>Template path of the sparks a scrape throws; none, no sparks.</summary>
    public string? SparksEffect;

    /// <summary>Scrapes in this flight.</summary>
    public int Scrapes { get; private set; }

    private TerrainCollider? _scrapeGround;
    private BoxCollider[] _hull = Array.Empty<BoxCollider>();
    private AudioSource? _scrapeSound;
    private ParticleEmitter? _sparks;

    /// <summary>Whether a touch of the ground is a scrape rather than a crash, by attitude and sink rate (m/s).</summary>
    public static bool IsScrape(float pitchDegrees, float bankDegrees, float sinkRate) =>
        pitchDegrees >= ScrapeMinPitchDegrees && pitchDegrees <= ScrapeMaxPitchDegrees
        && MathF.Abs(bankDegrees) < ScrapeMaxBankDegrees && sinkRate < ScrapeMaxSinkRate;

    /// <summary>True while the body's rear is dragging along the ground after a scrape.</summary>
    public bool Scraping => _scrapeGround != null;

    private void FindHull()
    {
        var boxes = new List<BoxCollider>();
        GameObject.GetComponents(boxes);
        boxes.RemoveAll(b => !b.IsTrigger);
        _hull = boxes.ToArray();
        _scrapeSound = GameObject.AddComponent<AudioSource>();
        _scrapeSound.PlayOnAwake = false;
        _scrapeSound.Clip = ClipLibrary.Get(ClipLibrary.Scrape);
        _scrapeSound.Volume = 0.9f;
        _scrapeSound.DopplerLevel = 0f;
    }

    private float PitchDegrees => AeroPlaneObject == null ? 0f
        : MathF.Asin(Math.Clamp(AeroPlaneObject.Transform.Forward.Y, -1f, 1f)) * Conversions.RadiansToDegrees;

    private float BankDegrees => AeroPlaneObject == null ? 0f : LandingScore.Bank(AeroPlaneObject.Transform.Right);

    /// <summary>Sink rate now or in the step before the touch, whichever is faster, m/s.</summary>
    private float SinkRate => MathF.Max(_body == null ? 0f : -_body.Velocity.Y,
        _descentFpm / (Conversions.MetersToFeet * Conversions.SecondsPerMinute));

    /// <summary>A touch of the ground by the body: a scrape when the attitude and sink allow it.</summary>
    private bool TryScrape(TerrainCollider ground)
    {
        if (MainController.GameOverMission || MainController.FinalGameCompleteMission) return false;
        float pitch = PitchDegrees, bank = BankDegrees, sink = SinkRate;
        if (!IsScrape(pitch, bank, sink)) return false;
        // Still dragging from the last touch: the same scrape.
        if (ReferenceEquals(_scrapeGround, ground)) return true;
        _scrapeGround = ground;
        Scrapes++;
        Log.Info($"Scrape: the tail touched \"{ground.GameObject.Name}\" at {pitch:0.0}° nose up, {bank:0.0}° bank, sinking {sink:0.0} m/s.");
        _scrapeSound?.Play();
        ThrowSparks(ground);
        WearFromScrape();
        return true;
    }

    /// <summary>
    /// While the rear drags: a roll past the bank limit or a nose lowered onto the belly is a crash (the
    /// sink was judged at the touch; the wheels judge a hard landing). Clear of the ground, the scrape ends.
    /// </summary>
    private void WatchScrape()
    {
        var ground = _scrapeGround;
        if (ground == null) return;
        if (MainController.GameOverMission || _hull.Length == 0) { _scrapeGround = null; return; }
        if (LowestHullPoint(ground, out _) > ScrapeClearMargin) { _scrapeGround = null; return; }
        float pitch = PitchDegrees, bank = BankDegrees, sink = SinkRate;
        if (IsScrape(pitch, bank, 0f)) return;
        _scrapeGround = null;
        Log.Info($"Crash: the body met \"{ground.GameObject.Name}\" at {pitch:0.0}° nose up, {bank:0.0}° bank, sinking {sink:0.0} m/s.");
        Crash();
    }

    /// <summary>Height above the ground under it of the trigger volume's lowest corner, and where that corner is.</summary>
    private float LowestHullPoint(TerrainCollider? ground, out Vector3 at)
    {
        float lowest = float.PositiveInfinity;
        at = AeroPlaneObject?.Transform.Position ?? Vector3.Zero;
        for (int k = 0; k < _hull.Length; k++)
        {
            var hull = _hull[k];
            var t = hull.Transform;
            var c = hull.Center;
            var h = hull.Size * 0.5f;
            for (int i = 0; i < 4; i++)
            {
                var p = t.TransformPoint(new Vector3(c.X + ((i & 1) == 0 ? -h.X : h.X), c.Y - h.Y, c.Z + ((i & 2) == 0 ? -h.Z : h.Z)));
                float above = p.Y - (ground?.SampleHeight(p.X, p.Z) ?? 0f);
                if (above < lowest) { lowest = above; at = p; }
            }
        }
        return lowest;
    }

    private void ThrowSparks(TerrainCollider ground)
    {
        if (AeroPlaneObject == null) return;
        // Where the body meets the ground.
        LowestHullPoint(ground, out var at);
        if (_sparks == null)
        {
            if (SparksEffect == null) return;
            var effect = World.Resources.Instantiate(SparksEffect, at, Quaternion.Identity);
            if (effect == null) return;
            effect.Transform.SetParent(AeroPlaneObject.Transform, true);
            _sparks = effect.GetComponent<ParticleEmitter>();
            return;
        }
        _sparks.Transform.Position = at;
        _sparks.Play();
    }

    /// <summary>A small wear of the engine, booked as a crash's wear is.</summary>
    private void WearFromScrape()
    {
        // The practice field keeps no aircraft's condition, and the tutorial books no wear.
        if (_store == null || MainController.TutorialValue == 0) return;
        int model = MissionTables.WearIndex(MainController.SelectedModelNumber) + 1;
        ref float e = ref MainController.EngineCondition(model);
        if (e <= 0f) return;
        e = MathF.Max(0f, e - ScrapeEngineWear);
        _store.SetFloat(MainController.EngineKey(model), e);
    }
}

using Quillby.Game.Content.Missions;
using Quillby.Game.Missions;
using Quillby.Game.Progress;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// The novice at a helicopter's keys, from the same HUD readings and guide arrow: the collective
/// (the throttle keys) tapped for the climb rate it wants, the stick keys held forward for the speed,
/// the arrow followed by short sideways presses, a pull to slow short of the stop box, and a sink
/// by the collective onto it. Between presses the auto-level holds the helicopter level.
/// </summary>
internal sealed partial class Pilot
{
    /// <summary>Height over the field the novice cruises at, feet: room for the tutorial's closed-throttle step.</summary>
    private const float RotorCruiseFeet = 600f;
    private const float RotorCruiseKnots = 60f;

    private float _collectiveTapUntil, _nextCollective, _nextSpeedLook;

    /// <summary>A tap of a throttle key, longer the further the climb rate is off; one at most every 0.6 s.</summary>
    private void CollectiveFor(Seen s, float fpm)
    {
        if (Time >= _collectiveTapUntil) ThrottleKey(0);
        if (Time < _nextCollective) return;
        float err = fpm - s.Fpm;
        if (MathF.Abs(err) < 120f) return;
        ThrottleKey(MathF.Sign(err));
        _collectiveTapUntil = Time + Math.Clamp(MathF.Abs(err) / 1200f * 0.1f, 0.02f, 0.3f);
        _nextCollective = Time + 0.6f;
    }

    /// <summary>The climb rate wanted for a height over the field (feet): gentle near it, never fast.</summary>
    private static float RotorFpmFor(float aboveFeet, float wantFeet) => Math.Clamp((wantFeet - aboveFeet) * 2f, -500f, 800f);

    /// <summary>Every half second the forward hold is nudged toward an airspeed.</summary>
    private void SpeedFor(Seen s, float knots)
    {
        if (Time < _nextSpeedLook) return;
        _nextSpeedLook = Time + 0.5f;
        _holdBack = s.Knots > knots + 20f ? 0f : Math.Clamp(_holdBack + (knots - s.Knots) * 0.003f, 0.05f, 0.6f);
    }

    partial void FlyAsNoviceRotorcraft(MissionPlan plan, bool tutorialFlight, ref bool flown)
    {
        if (!Design.IsHelicopter) return;
        flown = true;
        _guide = tutorialFlight ? Host.World.Scenes.FindComponent<tutorial>() : null;
        float field = plan.Start.Threshold.Y * 3.2808399f;
        float destination = plan.Landing.Threshold.Y * 3.2808399f;
        _fieldFeet = MathF.Max(field, destination);
        float until = Time + 900f;
        string phase = "lift";
        bool wasDown = true;
        while (Time < until && !MainController.FinalGameCompleteMission)
        {
            HandsOnKeys();
            float sinking = -ClimbRate * 196.85039f;
            Step(phase);
            var s = Late;
            bool onGround = MainsDown;
            if (!wasDown && onGround && phase == "descend")
            {
                phase = "stop";
                TouchdownFpm = sinking; TouchdownKnots = Knots; TouchdownAt = Time;
                TouchdownOffLine = MathF.Abs(OffRight(plan.StopSpot, plan.Landing.HeadingDegrees));
                TouchdownPastBox = System.Numerics.Vector3.Dot(Position - plan.StopSpot, plan.Landing.Direction);
                Trace.Log(this, "touch", true);
            }
            wasDown = onGround;
            if (phase != "stop" && Caption()) continue;

            // Heights over the field the helicopter is over: the start until the way home, then the destination.
            float above = s.Feet - (phase is "slow" or "hover" or "descend" ? destination : field);
            switch (phase)
            {
                case "lift":
                    // The collective raised firmly: up off the wheels, straight.
                    ThrottleToward(0.85f);
                    if (!onGround && s.Feet - field > 30f) { phase = "climb"; ThrottleKey(0); }
                    break;
                case "climb":
                    CollectiveFor(s, RotorFpmFor(above, RotorCruiseFeet));
                    if (above > 150f)
                    {
                        phase = "cruise";
                        _holdBack = 0.3f;
                    }
                    break;
                case "cruise":
                    CollectiveFor(s, RotorFpmFor(above, RotorCruiseFeet));
                    // A turn is flown with the forward key let go: the auto-level keeps the nose up meanwhile.
                    if (MathF.Abs(s.Arrow) > 20f && _guide is not { tutorial_step: 3 }) _holdBack = 0f;
                    else if (_holdBack == 0f) _holdBack = 0.3f;
                    else SpeedFor(s, RotorCruiseKnots);
                    Navigate(s);
                    // Short of the box by some seconds of flight (the tutorial's gates first): slow down.
                    bool homeward = _guide is not { tutorial_step: < 5 };
                    if (homeward && !float.IsNaN(s.ToGo) && MathF.Abs(s.Arrow) < 60f && s.ToGo < 100f + 4f * s.Knots)
                    {
                        phase = "slow";
                        _holdBack = -0.3f;
                    }
                    break;
                case "slow":
                    CollectiveFor(s, RotorFpmFor(above, RotorCruiseFeet * 0.5f));
                    Navigate(s, 10f);
                    if (s.GroundKnots < 12f) { phase = "hover"; _holdBack = 0f; }
                    break;
                case "hover":
                    CollectiveFor(s, RotorFpmFor(above, 150f));
                    // Still some way off: on toward the arrow at a walking pace, else short presses.
                    if (s.ToGo > 60f && MathF.Abs(s.Arrow) < 30f)
                    {
                        if (_holdBack == 0f) _holdBack = 0.1f;
                        SpeedFor(s, 15f);
                        Navigate(s, 10f);
                    }
                    else { _holdBack = 0f; Creep(s); }
                    if (s.ToGo < 25f && s.GroundKnots < 8f) phase = "descend";
                    break;
                case "descend":
                    CollectiveFor(s, -Math.Clamp(above * 1.2f, 130f, 450f));
                    if (s.ToGo > 20f) Creep(s);
                    // Carried well off the box on the way down: hold the height and creep back first.
                    if (s.ToGo > 35f) phase = "hover";
                    break;
                case "stop":
                    _holdBack = 0f;
                    ThrottleToward(0f);
                    Brake(true);
                    break;
            }
        }
        // Sat on the box a moment longer, brake held: the guide books the landing.
        for (float t = 0f; t < 0.5f && MainController.FinalGameCompleteMission; t += Dt) Step("stopped");
        Brake(false);
        ThrottleKey(0);
        Keys(0f, 0f);
    }

    /// <summary>Near the box, slow: a short press of the stick toward the arrow, forward or back and to the side.</summary>
    private void Creep(Seen s)
    {
        // Over the box the ground's drift is what counts, not the airspeed a wind gives a standing helicopter.
        if (s.GroundKnots > 10f || float.IsNaN(s.ToGo) || s.ToGo < 8f) return;
        float a = s.Arrow * MathF.PI / 180f;
        float ahead = MathF.Cos(a), side = MathF.Sin(a);
        // A wind carries the helicopter off the box: the presses come quicker the further it has drifted.
        bool drifted = s.ToGo > 20f;
        float gap = drifted ? 0.6f : 1.2f;
        if (MathF.Abs(ahead) > 0.4f) PressPitch(MathF.Sign(ahead), drifted ? 0.3f : 0.15f, gap);
        if (MathF.Abs(side) > 0.4f && Time >= _nextPress.X)
        {
            _keys.X = MathF.Sign(side);
            _pressUntil.X = Time + (drifted ? 0.25f : 0.12f);
            _nextPress.X = Time + gap;
        }
    }
}

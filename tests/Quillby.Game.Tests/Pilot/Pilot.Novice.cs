using System.Globalization;
using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Game.Content.Missions;
using Quillby.Game.Flight;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Platform.Input;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Flight;

/// <summary>
/// The novice: keys only (the stick through the keyboard's ramp, the throttle slider moved at the
/// desktop's key rate, the buttons by their keys), acting on what it saw a reaction time ago, and
/// seeing only the HUD (airspeed, altitude, climb rate, distance to go) and the guide arrow's
/// direction (and the handbook's stall speed, the airfields' elevations on the chart, the tutorial's
/// captions, the feel of the wheels on the ground). It flies as a new player does: a pull held for
/// the climb, short presses toward the arrow, and the auto-level between them.
/// </summary>
internal sealed partial class Pilot
{
    /// <summary>Flies by keys, late, from the HUD's readings only.</summary>
    public bool Novice { get; init; }

    public const float ReactionSeconds = 0.3f;
    /// <summary>Slider travel per second while a throttle key is held, as on the desktop.</summary>
    public const float KeyThrottleRate = 0.5f;

    /// <summary>What the novice reads off the screen at one moment.</summary>
    /// <remarks><see cref="GroundKnots"/> is how fast the ground below moves past, as seen out of the window: what a hover is judged by.</remarks>
    public readonly record struct Seen(float Knots, float Feet, float Fpm, float ToGo, float Arrow, float Throttle, int Heading, float GroundKnots,
        float Turn = float.NaN, float RunwayMetres = float.NaN, float Whites = float.NaN);

    /// <summary>
    /// Flies with the turn assist and the approach aids as the desktop gives them: steers by the runway
    /// line's turn, holds a sideways key for a level turn, follows the glide-path lights down and lets
    /// the landing roll run on to the box before braking.
    /// </summary>
    public bool Aided { get; init; }

    private readonly KeyStickRamp _ramp = new();
    private bool _rampWasHeld;
    private Vector2 _keys;
    private int _throttleKey;
    private Seen[]? _seen;
    private int _seenNext, _seenCount;
    private Aircraft? _aircraft;
    private UiLabel? _toGoLabel;
    private Platform.Scene.GameObject? _arrow;

    /// <summary>The keys held for the stick: right (D) minus left (A), up (W, a push) minus down (S, a pull).</summary>
    public void Keys(float right, float up) => _keys = new Vector2(MathF.Sign(right), MathF.Sign(up));

    /// <summary>Page Up (+1), Page Down (−1) or neither held.</summary>
    public void ThrottleKey(int direction) => _throttleKey = Math.Sign(direction);

    /// <summary>The stick as the keys have ramped it, and whether it is held.</summary>
    public Vector2 KeyStick => _ramp.Value;

    private void DriveKeys()
    {
        var v = _ramp.Step(_keys, Dt);
        // As the desktop holds it (the aided novice is the desktop player): a stick still held at
        // centre stays held, for one frame more once the ramp is back.
        bool wasHeld = _rampWasHeld;
        _rampWasHeld = _ramp.Held;
        if (Aided && (_ramp.Held || wasHeld)) Touch.HoldVirtualStick(0, v);
        else if (!Aided && _ramp.Held) Touch.SetVirtualStick(0, v);
        else Touch.ReleaseVirtualStick(0);
        if (_throttleKey != 0) Slider.Value = Math.Clamp(Slider.Value + _throttleKey * KeyThrottleRate * Dt, 0f, 1f);
    }

    // ---- the eyes ----

    private void See()
    {
        _seen ??= new Seen[(int)MathF.Round(ReactionSeconds / Dt) + 1];
        _aircraft ??= Root.GetComponent<Aircraft>();
        _toGoLabel ??= Host.Find("GUIDistance")?.GetComponent<UiLabel>();
        _arrow ??= Host.Find("Example/" + GuideArrow.Name) ?? Host.Find(GuideArrow.Name);
        var a = _aircraft!;
        float turn = float.NaN, metres = float.NaN, whites = float.NaN;
        if (Aided) (turn, metres, whites) = AidsOnScreen();
        _seen[_seenNext] = new Seen(a.GetAirspeedKnots(), a.GetAltitude(), a.GetRateOfClimbFPM(), ToGoOnScreen(), ArrowOnScreen(), Slider.Value,
            Game.Content.Missions.ApproachReadout.HeadingOf(Root.Transform.Forward), Knots, turn, metres, whites);
        _seenNext = (_seenNext + 1) % _seen.Length;
        _seenCount = Math.Min(_seenCount + 1, _seen.Length);
    }

    /// <summary>What the screen showed a reaction time ago (the oldest reading kept).</summary>
    public Seen Late => _seenCount < _seen!.Length ? _seen[0] : _seen[_seenNext];

    /// <summary>The "TO GO" reading in metres, or NaN when it shows none.</summary>
    private float ToGoOnScreen()
    {
        var text = _toGoLabel?.Text;
        if (string.IsNullOrEmpty(text)) return float.NaN;
        int end = text.IndexOf(' ');
        return float.TryParse(end < 0 ? text : text[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : float.NaN;
    }

    private MissionPlan? _plan;
    private ApproachReadout? _readout;
    private PapiLights? _papi;
    private int _papiFirst = -1;

    /// <summary>
    /// The runway line ("Runway 09 · 4.1 km · turn left 35°": the turn right positive, the distance in
    /// metres) and how many of the destination's four glide-path lights show white (NaN out of sight).
    /// </summary>
    private (float Turn, float Metres, float Whites) AidsOnScreen()
    {
        _readout ??= Host.World.Scenes.FindComponent<ApproachReadout>();
        float turn = float.NaN, metres = float.NaN, whites = float.NaN;
        var text = _readout?.RunwayLabel is { Visible: true } label ? label.Text : null;
        if (!string.IsNullOrEmpty(text))
        {
            var parts = text.Split(" · ");
            if (parts.Length == 3)
            {
                if (float.TryParse(parts[1].Replace(" km", ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var km)) metres = km * 1000f;
                if (parts[2] == "lined up") turn = 0f;
                else if (float.TryParse(parts[2].Replace("turn left ", "").Replace("turn right ", "").TrimEnd('°'), NumberStyles.Float, CultureInfo.InvariantCulture, out var deg))
                    turn = parts[2].StartsWith("turn left", StringComparison.Ordinal) ? -deg : deg;
            }
        }
        if (_papiFirst < 0 && _readout != null)
        {
            _papi ??= Host.World.Scenes.FindComponent<PapiLights>();
            var plan = _plan;
            if (_papi != null && plan != null)
            {
                string name = "Papi " + plan.Landing.Airport.Name + " " + (plan.Landing.Reverse ? plan.Landing.Runway.NumberB : plan.Landing.Runway.NumberA) + " 1";
                for (int k = 0; k < _papi.Count; k++)
                    if (_papi.LightOf(k).GameObject.Name == name) { _papiFirst = k; break; }
            }
        }
        if (_papi != null && _papiFirst >= 0 && _papi.IsShown(_papiFirst))
        {
            whites = 0f;
            for (int i = 0; i < PapiLights.LightsPerEnd; i++) if (_papi.IsWhite(_papiFirst + i)) whites++;
        }
        return (turn, metres, whites);
    }

    /// <summary>Where the guide arrow points, degrees right of the nose over the ground.</summary>
    private float ArrowOnScreen()
    {
        if (_arrow == null || !_arrow.ActiveInHierarchy) return 0f;
        var f = _arrow.Transform.Forward;
        var n = Root.Transform.Forward;
        return Wrap(MathF.Atan2(f.X, f.Z) * 57.29578f - MathF.Atan2(n.X, n.Z) * 57.29578f);
    }

    // ---- what a new player does ----

    /// <summary>The tutorial's guide, whose captions the novice follows as they show.</summary>
    private tutorial? _guide;

    /// <summary>How the flight went: the touchdown's sink, speed and place, for the record (the novice never reads them).</summary>
    public float TouchdownFpm = float.NaN, TouchdownKnots = float.NaN, TouchdownAt = float.NaN, TouchdownOffLine = float.NaN, TouchdownPastBox = float.NaN;

    private float _nextThrottle;
    // Each stick axis has its own press: when it ends and when the next may begin.
    private Vector2 _pressUntil, _nextPress;
    /// <summary>The pitch the novice holds on the stick (negative back), the knob kept near it; zero lets go and the auto-level acts.</summary>
    private float _holdBack;

    /// <summary>A short press of the pitch keys (W pushes, S pulls), unless one is under way or the last was too recent.</summary>
    private void PressPitch(float up, float seconds, float gap)
    {
        if (Time < _nextPress.Y) return;
        _keys.Y = MathF.Sign(up);
        _pressUntil.Y = Time + seconds;
        _nextPress.Y = Time + seconds + gap;
    }

    /// <summary>
    /// The keys for this step: each press while it lasts; through the rotation the pull key tapped on
    /// and off so that the knob (which the novice watches move) stays near the pull meant; else none,
    /// and the auto-level puts the aircraft level again.
    /// </summary>
    private void HandsOnKeys()
    {
        if (Time >= _pressUntil.X) _keys.X = 0f;
        if (Time < _pressUntil.Y) return;
        float v = _ramp.Value.Y;
        _keys.Y = _holdBack < 0f ? (v > _holdBack ? -1f : 0f) : _holdBack > 0f ? (v < _holdBack ? 1f : 0f) : 0f;
    }

    private float _trimBack, _nextAdjust;

    /// <summary>
    /// Every fifth of a second, the pull held for a climb rate: a little more for each foot per minute
    /// short, and a pull that builds up while the climb stays short. The faster the aircraft, the
    /// smaller the corrections; near the ground the nose is never pushed.
    /// </summary>
    private void HoldClimb(Seen s, float fpm, float refKnots, bool low)
    {
        if (Time < _nextAdjust) return;
        _nextAdjust = Time + 0.2f;
        float q = Math.Clamp(refKnots / MathF.Max(s.Knots, 1f), 0.4f, 1.5f);
        q *= q;
        float err = fpm - s.Fpm;
        _trimBack = Math.Clamp(_trimBack - 0.00002f * q * err, -0.5f, 0.1f);
        _holdBack = Math.Clamp(_trimBack - 0.00012f * q * err, -0.5f, low ? -0.02f : 0.1f);
        // A stick at rest would be let go: the novice keeps a touch on it.
        if (MathF.Abs(_holdBack) < 0.02f) _holdBack = -0.02f;
    }

    /// <summary>Now and then a touch of the throttle keys toward a setting it sees on the slider.</summary>
    private void ThrottleToward(float setting)
    {
        float now = Late.Throttle;
        ThrottleKey(now < setting - 0.03f ? 1 : now > setting + 0.03f ? -1 : 0);
    }

    /// <summary>A nudge of the throttle: a fifth of a second of one key, at most every half second.</summary>
    private void NudgeThrottle(int direction)
    {
        if (Time < _nextThrottle) { if (Time > _nextThrottle - 0.3f) ThrottleKey(0); return; }
        ThrottleKey(direction);
        _nextThrottle = Time + 0.5f;
    }

    /// <summary>
    /// A whole flight by keys: the engine is running; throttle up, a held pull at the rotation speed,
    /// a climb on a held pull, the guide arrow followed by presses, the descent toward the distance to
    /// go by the throttle, the landing and the brake. Level and on the way down the stick is let go and
    /// the auto-level holds the aircraft level. In the tutorial the novice also does what each caption asks.
    /// </summary>
    public void FlyAsNovice(MissionPlan plan, bool tutorialFlight)
    {
        bool flown = false;
        FlyAsNoviceRotorcraft(plan, tutorialFlight, ref flown);
        if (flown) return;
        Xunit.Assert.False(Design.IsHelicopter, "a helicopter is flown by its own laws");
        _guide = tutorialFlight ? Host.World.Scenes.FindComponent<tutorial>() : null;
        _plan = plan;

        float stall = Design.StallKnots;
        float field = plan.Start.Threshold.Y * 3.2808399f;
        float destination = plan.Landing.Threshold.Y * 3.2808399f;
        _fieldFeet = MathF.Max(field, destination);
        float cruiseFeet = MathF.Max(field, destination) + 700f;
        float until = Time + 900f;
        string phase = "roll";
        bool wasDown = true;
        while (Time < until && !MainController.FinalGameCompleteMission)
        {
            HandsOnKeys();
            // The sink the wheels meet the ground with: the last step's, before the tyres take it.
            float sinking = -ClimbRate * 196.85039f;
            Step(phase);
            var s = Late;
            bool onGround = MainsDown;
            if (!wasDown && onGround && phase is "approach" or "flare")
            {
                phase = "stop";
                TouchdownFpm = sinking; TouchdownKnots = Knots; TouchdownAt = Time;
                TouchdownOffLine = MathF.Abs(OffRight(plan.StopSpot, plan.Landing.HeadingDegrees));
                TouchdownPastBox = Vector3.Dot(Position - plan.StopSpot, plan.Landing.Direction);
                Trace.Log(this, "touch", true);
            }
            wasDown = onGround;
            if (Caption()) continue;

            switch (phase)
            {
                case "roll":
                    KeepStraight(s, plan.Start.HeadingDegrees);
                    ThrottleToward(1f);
                    if (s.Knots >= 1.1f * stall) phase = "rotate";
                    break;
                case "rotate":
                    // Firm but not full back pressure: a full pull strikes the tail.
                    _holdBack = -0.4f;
                    if (onGround) KeepStraight(s, plan.Start.HeadingDegrees);
                    if (!onGround && s.Fpm > 200f) { phase = "climb"; _trimBack = -0.2f; }
                    break;
                case "climb":
                    ThrottleToward(1f);
                    if (s.Feet - field > 150f) Navigate(s);
                    HoldClimb(s, s.Knots < 1.3f * stall ? 0f : 1000f, 1.45f * stall, s.Feet - field < 150f);
                    if (s.Feet >= cruiseFeet) { phase = "cruise"; _holdBack = 0f; }
                    if (Descend(s, destination)) { phase = "approach"; _holdBack = 0f; }
                    break;
                case "cruise":
                    Navigate(s);
                    NudgeThrottle(s.Fpm < -100f || s.Feet < cruiseFeet - 100f ? 1 : s.Fpm > 300f || s.Feet > cruiseFeet + 150f ? -1 : 0);
                    if (s.Feet < cruiseFeet - 200f) phase = "climb";
                    if (Descend(s, destination)) phase = "approach";
                    break;
                case "approach":
                    Approach(s, destination, stall);
                    if (s.Feet - destination < 25f) phase = "flare";
                    break;
                case "flare":
                    ThrottleToward(0f);
                    Navigate(s, 2f);
                    if (s.Fpm < -350f) PressPitch(-1f, 0.15f, 0.6f);
                    break;
                case "stop":
                    if (Aided) { RollToTheBox(s); break; }
                    ThrottleToward(0f);
                    Brake(true);
                    KeepStraight(s, plan.Landing.HeadingDegrees);
                    // From the fifth mission the stop must be on the box: slowed down short of it or past it, taxi there.
                    // Before that a stop well short of the box, the arrow still ahead, taxis on to it too.
                    if (!tutorialFlight && Knots < 8f && !float.IsNaN(s.ToGo) && s.ToGo > 8f && (plan.Mission >= 5 || MathF.Abs(s.Arrow) < 90f)) phase = "taxi";
                    break;
                case "taxi":
                    if (Taxi(s)) phase = "stop";
                    break;
            }
        }
        Brake(false);
        ThrottleKey(0);
        Keys(0f, 0f);
    }

    /// <summary>
    /// On the runway the sideways keys steer: held toward the runway's heading while the HUD's heading
    /// is off it by more than a couple of degrees (a crosswind turns the nose into the wind).
    /// </summary>
    private void KeepStraight(Seen s, float runwayHeading)
    {
        if (!MainsDown) return;
        // The nose's swing is watched too: a tap is led by where the heading will be in a second.
        if (Time >= _nextHeadingLook)
        {
            if (!float.IsNaN(_headingLast)) _headingRate = Wrap(s.Heading - _headingLast) / 0.25f;
            _headingLast = s.Heading;
            _nextHeadingLook = Time + 0.25f;
        }
        float lead = Wrap(runwayHeading - s.Heading) - _headingRate * 1.5f;
        if (MathF.Abs(lead) < 2f) return;
        // Held while the nose stays off, let go once it swings back.
        _keys.X = MathF.Sign(lead);
        _pressUntil.X = Time + 0.05f;
    }

    private float _headingLast = float.NaN, _headingRate, _nextHeadingLook;

    /// <summary>
    /// On the ground toward the box the arrow shows: the sideways keys held toward it, a little throttle
    /// for a walking pace (slower while turning), the brake when too fast. True once at the box, braking.
    /// </summary>
    private bool Taxi(Seen s)
    {
        if (!float.IsNaN(s.ToGo) && s.ToGo < 5f)
        {
            ThrottleToward(0f);
            Brake(true);
            return true;
        }
        if (MathF.Abs(s.Arrow) > 4f && MainsDown)
        {
            _keys.X = MathF.Sign(s.Arrow);
            _pressUntil.X = Time + 0.05f;
        }
        float want = MathF.Abs(s.Arrow) > 40f ? 2f : Math.Clamp(s.ToGo * 0.15f, 1.5f, 6f);
        float speed = Speed;
        Brake(speed > want + 1.5f);
        ThrottleToward(speed < want ? 0.3f : 0f);
        return false;
    }

    /// <summary>Whether the descent begins: the slope to the runway is met from below (in the tutorial, once the throttle is asked closed).</summary>
    private bool Descend(Seen s, float fieldFeet) => _guide is not { tutorial_step: < 5 } && !float.IsNaN(s.ToGo)
        && (Aided && !float.IsNaN(s.Whites) && !float.IsNaN(s.Turn) && MathF.Abs(s.Turn) < 30f ? s.Whites >= 2f
            : (s.Feet - fieldFeet) * 0.3048f >= SlopeHeight(s.ToGo) - 10f);

    /// <summary>The height wanted on the way down: a 5 % slope to a point 700 m short of the stop box, to meet the runway well before it.</summary>
    private static float SlopeHeight(float toGo) => MathF.Max(0f, (toGo - 700f) * 0.05f);

    private float _arrowLast, _arrowRate, _nextArrowLook;

    /// <summary>
    /// The sideways key held toward where the arrow will point in two seconds (it watches the arrow
    /// swing), let go once that is ahead: the auto-level then puts the wings back.
    /// </summary>
    private void Navigate(Seen s, float tolerance = 6f)
    {
        // With the aids the runway line's turn is the way to go; else the guide arrow.
        float look = Aided && !float.IsNaN(s.Turn) ? s.Turn + CrabOnFinal(s) : s.Arrow;
        if (Time >= _nextArrowLook)
        {
            _arrowRate = Wrap(look - _arrowLast) / 0.5f;
            _arrowLast = look;
            _nextArrowLook = Time + 0.5f;
        }
        if (_guide is { tutorial_step: 3 }) return;
        float lead = look + 2f * _arrowRate;
        // The caption says turn back: to the right until the arrow is ahead.
        if (_guide is { tutorial_step: 4 } && tutorial.tutorial_instruction >= 1 && MathF.Abs(s.Arrow) > 90f) lead = 180f;
        if (MathF.Abs(lead) <= tolerance) { _heldSince = float.NaN; return; }
        // Never held for long: a long press banks the aircraft steeply; a pause lets the auto-level act.
        if (Time < _nextPress.X) return;
        if (float.IsNaN(_heldSince)) _heldSince = Time;
        if (Time - _heldSince > HoldLimit(s)) { _nextPress.X = Time + 1f; _heldSince = float.NaN; return; }
        _keys.X = MathF.Sign(lead);
        _pressUntil.X = Time + 0.1f;
    }

    private float _heldSince = float.NaN;

    private float _finalCrab, _nextCrabLook;

    /// <summary>
    /// On the final the aided novice keeps the runway line by a crab: the line's aim (heading plus turn)
    /// sliding to one side of the runway's own heading (its painted number) means drifting the other way,
    /// so the nose is held that much more toward the line, and a little more for as long as the drift lasts.
    /// </summary>
    private float CrabOnFinal(Seen s)
    {
        if (_plan == null || float.IsNaN(s.RunwayMetres) || s.RunwayMetres > 5000f) return 0f;
        float off = Wrap(s.Heading + s.Turn - _plan.Landing.HeadingDegrees);
        if (MathF.Abs(off) > 20f) return 0f;
        if (Time >= _nextCrabLook)
        {
            _nextCrabLook = Time + 1f;
            _finalCrab = Math.Clamp(_finalCrab + 0.15f * off, -20f, 20f);
        }
        return off + _finalCrab;
    }

    /// <summary>How long the novice dares hold a sideways key: short presses near the ground, longer high up.</summary>
    private float HoldLimit(Seen s) => Aided ? ((s.Feet - _fieldFeet) < 300f ? 1.5f : 8f) : (s.Feet - _fieldFeet) < 300f ? 0.8f : 2.5f;

    private float _fieldFeet;

    /// <summary>Down a slope toward the distance to go, level and hands off: the throttle for the height, never too slow.</summary>
    private void Approach(Seen s, float fieldFeet, float stall)
    {
        Navigate(s, 3f);
        float above = (s.Feet - fieldFeet) * 0.3048f;
        // With the arrow pointing back the box is behind: down at once onto what is left of the runway.
        float want = MathF.Abs(s.Arrow) > 90f ? 0f : SlopeHeight(s.ToGo);
        // With the lights: two white is on the path; each light more or fewer is about a third of a degree.
        if (Aided) want = float.IsNaN(s.Whites) || float.IsNaN(s.RunwayMetres) ? 0f
            : above - (s.Whites - 2f) * 0.33f / 57.3f * (s.RunwayMetres + PapiLights.AlongFromThreshold);
        // Below the slope the novice climbs back up to it; above it, it sinks faster, nudging the nose down.
        // The 3° path sinks about 5.3 ft/min per knot over the ground (in a headwind it is flown slower
        // past the ground and sinks less); without the lights the novice aims at a 5 % slope at the
        // speed read (a fast type must come down faster to stay on it), never under 300 ft/min.
        float onPath = Aided ? 5.3f * s.GroundKnots : MathF.Max(300f, s.Knots * 0.05f * 101.27f);
        float sinkWanted = -Math.Clamp((above - want) * 4f + onPath, -500f, onPath + 700f);
        // All four red is well below the path: a cautious beginner stops the descent until a white shows again.
        bool allRed = Aided && s.Whites == 0f;
        if (allRed) sinkWanted = MathF.Max(sinkWanted, 0f);
        // A hill rising ahead (well above the field), seen out of the window far from the runway: up and over it first.
        float hill = TerrainAhead(800f);
        if (s.ToGo > 1500f && hill > fieldFeet * 0.3048f + 30f && Height - hill < 90f)
        {
            PressPitch(-1f, 0.2f, 1f);
            NudgeThrottle(1);
            return;
        }
        if ((above < want - 25f || allRed && s.Fpm < -150f) && s.Fpm < 300f && s.Knots > 1.3f * stall) PressPitch(-1f, 0.2f, 1.3f);
        else if (above > want + 30f && above > 15f && s.Fpm > (Aided ? -650f : MathF.Max(-900f, sinkWanted))) PressPitch(1f, 0.15f, 1.5f);
        // High near the runway the aided novice lands long rather than dive at it.
        else if (Aided && s.Fpm < -900f && s.Knots > 1.2f * stall) PressPitch(-1f, 0.15f, 0.8f);
        // Without the lights it never lets it run fast on the way down: a heavy type needs the runway to stop in.
        if (!Aided && s.Knots > 1.4f * stall && s.Fpm < 300f) NudgeThrottle(-1);
        else if (s.Knots < 1.2f * stall || s.Fpm < sinkWanted - 150f) NudgeThrottle(1);
        else if (s.Fpm > sinkWanted + 150f && s.Knots > 1.3f * stall) NudgeThrottle(-1);
        else NudgeThrottle(0);
    }

    /// <summary>
    /// The landing roll with the aids: the box is on the runway ahead, so the roll runs on and the brake
    /// goes on when the distance to go is about what stopping takes; a stop short taxis on slowly.
    /// </summary>
    private void RollToTheBox(Seen s)
    {
        // On the ground the box is what counts: steered for where the guide arrow points, the nose's swing led.
        if (!float.IsNaN(s.ToGo)) KeepStraight(s, s.Heading + s.Arrow);
        // The ground going past is the speed that counts here, not the airspeed a headwind keeps up.
        float v = s.GroundKnots * 0.5144f;
        bool far = !float.IsNaN(s.ToGo) && s.ToGo > 4f;
        bool turning = MathF.Abs(s.Arrow) >= 60f;
        bool brake = !far || (!turning && s.ToGo < v * v / (2f * 1.5f) + 6f) || v > 6f && turning;
        Brake(brake);
        // Slowed short of the box: taxi on at a pace for the distance left, more throttle while the wind holds it back.
        float want = far ? Math.Clamp(s.ToGo * 0.1f, 2f, 8f) : 0f;
        if (brake || v > want + 0.5f) _taxiPower = MathF.Max(0f, _taxiPower - 0.3f * Dt);
        else if (v < want - 0.5f) _taxiPower = MathF.Min(0.8f, MathF.Max(_taxiPower, 0.2f) + 0.05f * Dt);
        ThrottleToward(brake ? 0f : _taxiPower);
    }

    private float _taxiPower;

    /// <summary>The tutorial's captions: the throttle closed and the nose pushed when asked. True while a caption is being done.</summary>
    private bool Caption()
    {
        if (_guide == null || _guide.is_play_tutorial) return false;
        switch (_guide.tutorial_step)
        {
            case 2 when !MainsDown:
                // Asked for the pull once airborne already: a firm tap.
                PressPitch(-1f, 0.35f, 1f);
                return true;
            case 5:
                ThrottleKey(-1);
                return true;
            case 6:
                PressPitch(1f, 0.2f, 1f);
                return true;
        }
        return false;
    }

    /// <summary>A seam for the rotorcraft: a file of the pilot's that flies helicopters fills it in and sets <paramref name="flown"/>.</summary>
    partial void FlyAsNoviceRotorcraft(MissionPlan plan, bool tutorialFlight, ref bool flown);
}

using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Platform.Physics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// The tutorial flight's guide and course: a pointing hand, an arrow and the twelve markers between
/// which the hand moves, placed by the controls they point at; the caption of each step; and the two
/// gates of the course, the first straight ahead of the runway in the climb-out, the second beside
/// the way back, with the route that points the arrow and the minimap at the next of them.
/// </summary>
public static class TutorialCourse
{
    public const string GuideName = "TutorialGuide";
    public const string HandSprite = "TutorialHand";
    public const string ArrowSprite = "TutorialArrow";
    public const string CaptionName = "TutorialCaption";
    public const string CourseName = "TutorialCourse";
    public const string FirstGateName = "TutorialGateOne", SecondGateName = "TutorialGateTwo";

    /// <summary>
    /// The first gate runs from the runway's far end this far out along its line, and is this wide; a
    /// climb-out straight ahead, whether steep or shallow, passes through it.
    /// </summary>
    public const float FirstFrom = 0f, FirstDepth = 1500f, FirstWidth = 800f;
    /// <summary>The second gate: this far past the far end and this deep along the line, from this far to the right of it and this wide.</summary>
    public const float SecondFrom = 200f, SecondDepth = 1200f, SecondInner = 500f, SecondWidth = 1800f;
    /// <summary>Both gates from this height above the runway (about 80 ft, above the hills under them) to this one (about 3,900 ft).</summary>
    public const float GateBottom = 25f, GateTop = 1200f;
    /// <summary>The frame's bars are this thick.</summary>
    public const float Bar = 8f;

    private static readonly Color Yellow = new(255, 214, 40), Green = new(88, 214, 110);

    // Where the controls are when the scene has no slider to look at, in HUD units.
    private static readonly Vector2 DefaultSliderBottom = new(-330f, 10f), DefaultSliderTop = new(-330f, 190f);
    /// <summary>The hand's fingertip is this far from its middle, along the way it points.</summary>
    public const float FingerReach = 24f;
    public static readonly Vector2 HandSize = new(48f, 40f);

    /// <summary>The whole tutorial course of a flight scene: the gates, their route, the guide and its caption.</summary>
    public static tutorial Build(World world, MissionPlan plan, GameObject aircraft, bool helicopter)
    {
        var route = AddGates(world, plan.Start);
        route.Aircraft = aircraft.Transform;
        var guide = AddGuide(world, helicopter);
        // In the tutorial the boundary warning sits under the caption rather than behind it.
        if (world.Scenes.Find("Panel_HUDPage") is { } warning) warning.Transform.LocalPosition = new Vector3(0f, 96f, 0f);
        return guide;
    }

    /// <summary>The two gates, tagged as the mission controller knows them, and the route through them.</summary>
    public static TutorialRoute AddGates(World world, RunwayEnd start)
    {
        var root = new GameObject(CourseName, world);
        var far = start.Along(start.Runway.Length);
        var dir = start.Direction;
        var right = new Vector3(dir.Z, 0f, -dir.X);
        float y0 = start.Threshold.Y + GateBottom, y1 = start.Threshold.Y + GateTop;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, start.HeadingDegrees * MathF.PI / 180f);

        // The first gate's frame stands where the volume begins, facing the climb-out.
        var first = Gate(root, FirstGateName, CollisionScript.LeftTag, far + dir * (FirstFrom + FirstDepth / 2f), heading,
            new Vector3(FirstWidth, y1 - y0, FirstDepth), y0, frameAlong: -FirstDepth / 2f);
        // The second's stands across the way back, halfway along it.
        var second = Gate(root, SecondGateName, CollisionScript.SmallOuterTag,
            far + dir * (SecondFrom + SecondDepth / 2f) + right * (SecondInner + SecondWidth / 2f), heading,
            new Vector3(SecondWidth, y1 - y0, SecondDepth), y0, frameAlong: 0f);

        var route = root.AddComponent<TutorialRoute>();
        route.FirstGate = first;
        route.SecondGate = second;
        route.GateBottom = y0;
        route.GateTop = y1;
        return route;
    }

    private static GameObject Gate(GameObject root, string name, string tag, Vector3 centreXZ, Quaternion heading, Vector3 size, float bottom, float frameAlong)
    {
        var go = new GameObject(name, root.World) { Tag = tag };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = new Vector3(centreXZ.X, bottom + size.Y / 2f, centreXZ.Z);
        go.Transform.Rotation = heading;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;

        var mark = go.AddComponent<MinimapMarker>();
        mark.Sprite = "MinimapRing";
        mark.Color = Yellow;
        mark.Size = 14f;
        mark.ClampToEdge = true;

        Frame(go, TutorialRoute.YellowName, size, frameAlong, Yellow);
        Frame(go, TutorialRoute.GreenName, size, frameAlong, Green).SetActive(false);
        return go;
    }

    /// <summary>A rectangle of four bars across the volume, in the gate's own frame (x across, z along).</summary>
    private static GameObject Frame(GameObject gate, string name, Vector3 size, float along, Color color)
    {
        var go = new GameObject(name, gate.World);
        go.Transform.SetParent(gate.Transform, false);
        var m = new MeshData { Name = "tutorial gate" };
        float hw = size.X / 2f, hh = size.Y / 2f;
        MeshShapes.Box(m, new Vector3(-hw, 0f, along), new Vector3(Bar, size.Y, Bar), color);
        MeshShapes.Box(m, new Vector3(hw, 0f, along), new Vector3(Bar, size.Y, Bar), color);
        MeshShapes.Box(m, new Vector3(0f, hh, along), new Vector3(size.X + Bar, Bar, Bar), color);
        MeshShapes.Box(m, new Vector3(0f, -hh, along), new Vector3(size.X + Bar, Bar, Bar), color);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = m;
        r.Material = new Material("Tutorial gate") { Unlit = true };
        r.CastsShadow = false;
        r.DrawDistance = 0f;
        return go;
    }

    /// <summary>The hand, the arrow, the markers, the caption and the component that walks the player through the steps.</summary>
    public static tutorial AddGuide(World world, bool helicopter = false)
    {
        var root = new GameObject(GuideName, world);

        var slider = world.Scenes.Find(tutorial.ScrollName)?.GetComponent<UiSlider>();
        var bottom = DefaultSliderBottom;
        var top = DefaultSliderTop;
        if (slider != null)
        {
            // The thumb's lowest and highest places, at the slider's right edge.
            var r = slider.ReferenceRect;
            float inset = MathF.Min(20f, r.Height * 0.1f);
            bottom = new Vector2(r.X + r.Width, r.Y + inset);
            top = new Vector2(r.X + r.Width, r.Y + r.Height - inset);
        }
        // The scene's own controls when they are built already, else the kit's standard layout.
        var kit = world.Scenes.FindComponent<TouchControls>() ?? new TouchControls();
        var stick = kit.Stick(0);
        var c = stick.Center;
        float reach = stick.Radius;
        var brakeZone = kit.Zone(Flight.FlightTouch.BrakeZone);
        var brake = brakeZone.Center - new Vector2(brakeZone.Size.X * 0.5f, 0f);
        var engineZone = kit.Zone(Flight.FlightTouch.EngineZone);
        var engine = engineZone.Center + new Vector2(0f, engineZone.Size.Y * 0.5f);

        var t = new GameObject("Tutorial", world).AddComponent<tutorial>();
        // The throttle: pointing left at the slider's thumb, up it for step 1 and down it for step 5.
        t.step1_1 = Marker(root, "step1_1", bottom, Left);
        t.step1_2 = Marker(root, "step1_2", top, Left);
        // The pull: pointing down at the knob, drawing it down.
        t.step2_1 = Marker(root, "step2_1", c, Down);
        t.step2_2 = Marker(root, "step2_2", c - new Vector2(0f, reach), Down);
        // The first gate: a helicopter tilts forward on the stick; an aeroplane is shown the way ahead.
        if (helicopter)
        {
            t.step3_1 = Marker(root, "step3_1", c, Up);
            t.step3_2 = Marker(root, "step3_2", c + new Vector2(0f, reach), Up);
        }
        else
        {
            t.step3_1 = Marker(root, "step3_1", new Vector2(0f, 60f), Up);
            t.step3_2 = Marker(root, "step3_2", new Vector2(0f, 110f), Up);
        }
        // The turn back (to the right): pointing right at the knob, drawing it right.
        t.step4_1 = Marker(root, "step4_1", c, Right);
        t.step4_2 = Marker(root, "step4_2", c + new Vector2(reach, 0f), Right);
        // The push: pointing up at the knob, pushing it up.
        t.step5_1 = Marker(root, "step5_1", c, Up);
        t.step5_2 = Marker(root, "step5_2", c + new Vector2(0f, reach), Up);
        // The brake: pointing right at the button's left edge.
        t.step6_1 = Marker(root, "step6_1", brake - new Vector2(40f, 0f), Right);
        t.step6_2 = Marker(root, "step6_2", brake, Right);

        // The engine: pointing down at the button's top edge, tapping it (the brake is beside it, the gear above).
        t.EngineFrom = Marker(root, "engine_1", engine + new Vector2(0f, 24f), Down);
        t.EngineTo = Marker(root, "engine_2", engine, Down);

        var hand = Child(root, tutorial.HandName, t.step1_1.Transform.LocalPosition);
        hand.Transform.Rotation = t.step1_1.Transform.Rotation;
        var handSprite = hand.AddComponent<UiSprite>();
        handSprite.SpriteName = HandSprite;
        handSprite.Size = HandSize;
        handSprite.Depth = 50;
        // The scene's own movement for the first step: up and down the throttle.
        var handTween = hand.AddComponent<TweenTransform>();
        handTween.From = t.step1_1.Transform;
        handTween.To = t.step1_2.Transform;
        handTween.Style = TweenStyle.PingPong;
        handTween.Duration = 1.2f;
        handTween.Ease = TweenEase.EaseInOut;

        // The arrow's sprite points right: the guidance's turn makes it point the way it slides.
        var arrow = Child(root, tutorial.ArrowName, new Vector3(-300f, 50f, 0f));
        var arrowSprite = arrow.AddComponent<UiSprite>();
        arrowSprite.SpriteName = ArrowSprite;
        arrowSprite.Size = new Vector2(64f, 40f);
        arrowSprite.Color = Yellow;
        arrowSprite.Depth = 50;
        var arrowTween = arrow.AddComponent<TweenPosition>();
        arrowTween.WorldSpace = true;
        arrowTween.From = arrowTween.To = new Vector3(-300f, 50f, 0f);
        arrowTween.Style = TweenStyle.PingPong;
        arrowTween.Duration = 0.6f;
        arrowTween.Ease = TweenEase.EaseInOut;

        AddCaption(world, root, helicopter);
        return t;
    }

    /// <summary>The caption under the flight-data strip: the goal in yellow, the controls under it.</summary>
    private static void AddCaption(World world, GameObject root, bool helicopter)
    {
        // Clear of the throttle and the hand moving on it, left, and of the minimap, right.
        var panel = Child(root, CaptionName, new Vector3(-22f, 160f, 0f));
        var back = panel.AddComponent<UiSprite>();
        back.SpriteName = "PanelHud";
        back.Size = new Vector2(520f, 50f);
        back.Color = new Color(255, 255, 255, 190);
        var goal = Child(panel, "Goal", new Vector3(0f, 11f, 0f)).AddComponent<UiLabel>();
        goal.Size = new Vector2(510f, 22f);
        goal.FontSize = 16f;
        goal.Color = Yellow;
        var how = Child(panel, "Controls", new Vector3(0f, -12f, 0f)).AddComponent<UiLabel>();
        how.Size = new Vector2(510f, 18f);
        how.FontSize = 14f;
        // On the guide, not on the panel it hides, so it keeps running while the panel is away.
        var caption = root.AddComponent<TutorialCaption>();
        caption.Helicopter = helicopter;
        caption.Goal = goal;
        caption.Controls = how;
        caption.Panel = panel;
        caption.Banner = (world.Scenes.Find("Panel_TextPage")?.Transform.Find("Objective"))?.GameObject.GetComponent<UiLabel>();
    }

    // Which way the fingertip points; the hand's picture points right.
    private static readonly Vector2 Left = new(-1f, 0f), Right = new(1f, 0f), Up = new(0f, 1f), Down = new(0f, -1f);

    /// <summary>The hand's turn for a pointing direction: mirrored to point left, so it is never upside down.</summary>
    public static Quaternion Pointing(Vector2 d) =>
        d.X < -0.5f ? Euler.FromEuler(0f, 180f, 0f) : Euler.FromEuler(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);

    /// <summary>A marker whose hand's fingertip rests on the target, pointing that way.</summary>
    private static GameObject Marker(GameObject root, string name, Vector2 target, Vector2 pointing)
    {
        var go = Child(root, name, new Vector3(target - pointing * FingerReach, 0f));
        go.Transform.Rotation = Pointing(pointing);
        return go;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }
}

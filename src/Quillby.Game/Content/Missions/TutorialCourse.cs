using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// The tutorial flight's guide: a pointing hand, an arrow and the twelve markers between which the
/// hand moves, placed by the controls they point at, and the component that walks through the steps.
/// </summary>
public static class TutorialCourse
{
    public const string GuideName = "TutorialGuide";
    public const string HandSprite = "TutorialHandArrowLeft";
    public const string ArrowSprite = "TutorialArrow";

    // Where the controls are when the scene has no slider to look at, in HUD units.
    private static readonly Vector2 DefaultSliderBottom = new(-330f, 10f), DefaultSliderTop = new(-330f, 190f);
    /// <summary>The hand points left: it sits this far right of what it points at.</summary>
    private static readonly Vector2 HandOffset = new(38f, 0f);

    /// <summary>The hand, the arrow, the markers and the component that walks the player through the steps.</summary>
    public static tutorial AddGuide(World world)
    {
        var root = new GameObject(GuideName, world);

        var slider = world.Scenes.Find(tutorial.ScrollName)?.GetComponent<UiSlider>();
        var bottom = DefaultSliderBottom;
        var top = DefaultSliderTop;
        if (slider != null)
        {
            var r = slider.ReferenceRect;
            bottom = new Vector2(r.Center.X + r.Width * 0.5f, r.Y);
            top = new Vector2(r.Center.X + r.Width * 0.5f, r.Y + r.Height);
        }
        // The scene's own controls when they are built already, else the kit's standard layout.
        var kit = world.Scenes.FindComponent<TouchControls>() ?? new TouchControls();
        var stick = kit.Stick(0);
        var c = stick.Center;
        float reach = stick.Radius;
        var brake = kit.Zone(Flight.FlightTouch.BrakeZone).Center + new Vector2(kit.Zone(Flight.FlightTouch.BrakeZone).Size.X * 0.5f, 0f);

        var t = new GameObject("Tutorial", world).AddComponent<tutorial>();
        t.step1_1 = Marker(root, "step1_1", bottom);
        t.step1_2 = Marker(root, "step1_2", top);
        t.step2_1 = Marker(root, "step2_1", c);
        t.step2_2 = Marker(root, "step2_2", c - new Vector2(0f, reach));
        t.step3_1 = Marker(root, "step3_1", c);
        t.step3_2 = Marker(root, "step3_2", c - new Vector2(reach, 0f));
        t.step4_1 = Marker(root, "step4_1", c);
        t.step4_2 = Marker(root, "step4_2", c + new Vector2(reach, 0f));
        t.step5_1 = Marker(root, "step5_1", c);
        t.step5_2 = Marker(root, "step5_2", c + new Vector2(0f, reach));
        t.step6_1 = Marker(root, "step6_1", brake + new Vector2(40f, 0f));
        t.step6_2 = Marker(root, "step6_2", brake);

        var hand = Child(root, tutorial.HandName, bottom + HandOffset);
        var handSprite = hand.AddComponent<UiSprite>();
        handSprite.SpriteName = HandSprite;
        handSprite.Size = new Vector2(44f, 34f);
        handSprite.Depth = 50;
        // The scene's own movement for the first step: up and down the throttle.
        var handTween = hand.AddComponent<TweenTransform>();
        handTween.From = t.step1_1.Transform;
        handTween.To = t.step1_2.Transform;
        handTween.Style = TweenStyle.PingPong;
        handTween.Duration = 1.2f;
        handTween.Ease = TweenEase.EaseInOut;

        var arrow = Child(root, tutorial.ArrowName, new Vector2(-300f, 50f));
        var arrowSprite = arrow.AddComponent<UiSprite>();
        arrowSprite.SpriteName = ArrowSprite;
        arrowSprite.Size = new Vector2(64f, 40f);
        arrowSprite.Color = new Platform.Rendering.Color(255, 214, 64);
        arrowSprite.Depth = 50;
        var arrowTween = arrow.AddComponent<TweenPosition>();
        arrowTween.WorldSpace = true;
        arrowTween.From = arrowTween.To = new Vector3(-300f, 50f, 0f);
        arrowTween.Style = TweenStyle.PingPong;
        arrowTween.Duration = 0.6f;
        arrowTween.Ease = TweenEase.EaseInOut;
        return t;
    }

    private static GameObject Marker(GameObject root, string name, Vector2 target) => Child(root, name, target + HandOffset);

    private static GameObject Child(GameObject root, string name, Vector2 at)
    {
        var go = new GameObject(name, root.World);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go;
    }
}

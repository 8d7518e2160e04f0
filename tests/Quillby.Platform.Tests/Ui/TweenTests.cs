using System.Numerics;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Platform.Tests.Ui;

[Collection("Runtime")]
public class TweenTests
{
    private const float Frame = 0.05f;

    [Fact]
    public void A_tween_played_forward_then_reversed_midway_turns_back_from_where_it_is()
    {
        TweenPosition tween = null!;
        var host = UiScenes.Boot(root =>
        {
            var go = UiScenes.Child(root, "ModelCostBase", Vector2.Zero);
            tween = go.AddComponent(new TweenPosition { From = Vector3.Zero, To = new Vector3(100, 0, 0), Duration = 1f });
            tween.Enabled = false;
        });
        var t = tween.Transform;

        tween.PlayForward();
        host.RunFrames(10, Frame);
        Assert.Equal(50f, t.LocalPosition.X, 1);

        tween.PlayReverse();
        host.RunFrames(4, Frame);
        Assert.Equal(30f, t.LocalPosition.X, 1);
        Assert.True(tween.Enabled);

        host.RunFrames(10, Frame);
        Assert.Equal(0f, t.LocalPosition.X, 3);
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void A_changed_duration_and_target_take_effect_from_where_the_tween_is()
    {
        TweenAlpha fade = null!;
        UiSprite pic = null!;
        var host = UiScenes.Boot(root =>
        {
            var go = UiScenes.Child(root, "CashModePic", Vector2.Zero);
            pic = go.AddComponent(new UiSprite { Size = new Vector2(10, 10), SpriteName = "Cash" });
            fade = go.AddComponent(new TweenAlpha { From = 1f, To = 1f, Duration = 0.5f });
        });
        host.RunFrames(20, Frame);
        Assert.False(fade.Enabled); // it played its half second to the end and stopped

        fade.To = 0.5f;
        fade.PlayForward();
        host.RunFrame(Frame);
        Assert.Equal(0.5f, pic.Alpha, 3);

        fade.Duration = 0.1f;
        fade.PlayReverse();
        host.RunFrames(3, Frame);
        Assert.Equal(1f, pic.Alpha, 3);
        Assert.False(fade.Enabled);
    }

    [Fact]
    public void Widget_tweens_run_in_real_time_while_the_game_is_paused()
    {
        TweenScale grow = null!;
        var host = UiScenes.Boot(root =>
            grow = UiScenes.Child(root, "Window", Vector2.Zero).AddComponent(new TweenScale { From = Vector3.Zero, To = Vector3.One, Duration = 0.5f }));
        host.World.Time.TimeScale = 0f;
        host.RunFrames(20, Frame);
        Assert.Equal(Vector3.One, grow.Transform.LocalScale);
    }

    [Fact]
    public void A_ping_pong_tween_goes_back_and_forth_until_switched_off()
    {
        TweenPosition arrow = null!;
        var host = UiScenes.Boot(root =>
            arrow = UiScenes.Child(root, "arrow", Vector2.Zero).AddComponent(new TweenPosition
            {
                From = new Vector3(-300, 50, 0), To = new Vector3(-300, 0, 0), Duration = 0.5f, Style = TweenStyle.PingPong, WorldSpace = true,
                Enabled = false,
            }));
        arrow.PlayForward();
        host.RunFrames(14, Frame); // 0.7 s: down for 0.5 s, back up for 0.2 s
        Assert.Equal(20f, arrow.Transform.Position.Y, 1);
        Assert.True(arrow.Enabled);
        arrow.Enabled = false;
        host.RunFrames(5, Frame);
        Assert.Equal(20f, arrow.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_transform_tween_carries_its_object_between_two_marker_objects()
    {
        TweenTransform hand = null!;
        GameObject a = null!, b = null!;
        var host = UiScenes.Boot(root =>
        {
            a = UiScenes.Child(root, "step2_1", new Vector2(-100, 0));
            b = UiScenes.Child(root, "step2_2", new Vector2(100, 40));
            b.Transform.LocalScale = new Vector3(2, 2, 1);
            hand = UiScenes.Child(root, "hand", Vector2.Zero).AddComponent(new TweenTransform { Duration = 1f });
            hand.Enabled = false;
        });
        hand.From = a.Transform;
        hand.To = b.Transform;
        hand.ResetToBeginning();
        hand.PlayForward();
        Assert.Equal(-100f, hand.Transform.Position.X, 3);
        host.RunFrames(10, Frame);
        Assert.Equal(new Vector3(0, 20, 0), Round(hand.Transform.Position));
        Assert.Equal(1.5f, hand.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Move_to_and_rotate_to_reach_their_targets_in_game_time_and_hold_while_paused()
    {
        GameObject plane = null!;
        var host = UiScenes.Boot(root =>
        {
            plane = new GameObject("Example");
            plane.Transform.Rotation = Euler.FromEuler(20f, 90f, 30f);
        });
        TweenRotate.To(plane, 1f, new Vector3(0f, 90f, 0f));
        TweenMove.ToLocal(plane, 0.5f, new Vector3(-500, 0, 0));
        host.RunFrame(Frame); // the runner starts this frame

        host.World.Time.TimeScale = 0f;
        host.RunFrames(30, Frame);
        Assert.True(TweenRotate.IsRotating(plane));

        host.World.Time.TimeScale = 1f;
        host.RunFrames(10, Frame);
        Assert.Equal(new Vector3(-500, 0, 0), Round(plane.Transform.LocalPosition));
        Assert.True(TweenRotate.IsRotating(plane));
        host.RunFrames(10, Frame);
        Assert.False(TweenRotate.IsRotating(plane));
        var e = plane.Transform.EulerAngles;
        Assert.Equal(0f, Angle(e.X), 2);
        Assert.Equal(90f, Angle(e.Y), 2);
        Assert.Equal(0f, Angle(e.Z), 2);
    }

    [Fact]
    public void A_new_move_replaces_the_running_one_from_where_the_object_is()
    {
        GameObject model = null!;
        var host = UiScenes.Boot(_ => model = new GameObject("Model_2"));
        TweenMove.ToLocal(model, 1f, new Vector3(100, 0, 0), TweenEase.Linear);
        host.RunFrames(6, Frame);
        Assert.Equal(30f, model.Transform.LocalPosition.X, 2);
        TweenMove.ToLocal(model, 0.5f, Vector3.Zero, TweenEase.Linear);
        host.RunFrames(5, Frame);
        Assert.Equal(15f, model.Transform.LocalPosition.X, 2);
        host.RunFrames(5, Frame);
        Assert.Equal(0f, model.Transform.LocalPosition.X, 3);
    }

    private static float Angle(float deg) => deg > 180f ? deg - 360f : deg;

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}

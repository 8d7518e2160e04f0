using System.Numerics;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Platform.Tests.Ui;

[Collection("Runtime")]
public class WidgetTests
{
    [Fact]
    public void Tapping_buttons_runs_the_component_methods_bound_to_them()
    {
        ClickLog log = null!;
        var host = UiScenes.Boot(root =>
        {
            log = root.AddComponent<ClickLog>();
            var play = UiScenes.Button(root, "Play", new Vector2(-100, 0), new Vector2(120, 50));
            Assert.True(play.OnClick.Bind(log, nameof(ClickLog.OnPlayClick)));
            var star = UiScenes.Button(root, "3", new Vector2(100, 0), new Vector2(40, 40));
            Assert.True(star.OnClick.Bind(log, nameof(ClickLog.OnStarTap)));
        });

        Assert.True(host.Tap("UI Root/Play"));
        Assert.True(host.Tap("UI Root/3"));
        Assert.Equal(new[] { "play", "star 3" }, log.Calls);
    }

    [Fact]
    public void An_open_prompt_keeps_the_tap_from_the_button_beneath_it()
    {
        ClickLog log = null!;
        GameObject prompt = null!;
        var host = UiScenes.Boot(root =>
        {
            log = root.AddComponent<ClickLog>();
            UiScenes.Button(root, "Play", Vector2.Zero, new Vector2(120, 50)).OnClick.Add(() => log.Calls.Add("play"));
            prompt = UiScenes.Child(root, "Prompt", Vector2.Zero);
            prompt.AddComponent(new UiPanel { BlocksInput = true, Depth = 5 });
            prompt.AddComponent(new UiSprite { Size = new Vector2(300, 200), SpriteName = "PromptBack" });
            UiScenes.Button(prompt, "Close", new Vector2(0, -70), new Vector2(80, 40)).OnClick.Add(() => { log.Calls.Add("close"); prompt.SetActive(false); });
        });

        Assert.False(host.Tap("UI Root/Play"));
        Assert.Empty(log.Calls);
        Assert.True(host.Tap("UI Root/Prompt/Close"));
        Assert.True(host.Tap("UI Root/Play"));
        Assert.Equal(new[] { "close", "play" }, log.Calls);
    }

    [Fact]
    public void A_disabled_button_ignores_taps_and_shows_its_disabled_image()
    {
        int clicks = 0;
        UiButton button = null!;
        var host = UiScenes.Boot(root =>
        {
            button = UiScenes.Button(root, "Fly", Vector2.Zero, new Vector2(100, 40));
            button.OnClick.Add(() => clicks++);
        });
        var sprite = button.GetComponent<UiSprite>()!;

        button.IsEnabled = false;
        Assert.Equal("ButtonGrey", sprite.SpriteName);
        Assert.False(host.Tap("UI Root/Fly"));
        Assert.Equal(0, clicks);

        button.IsEnabled = true;
        Assert.Equal("ButtonOff", sprite.SpriteName);
        Assert.True(host.Tap("UI Root/Fly"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_the_release_is_no_click_and_shows_pressed_meanwhile()
    {
        int clicks = 0;
        UiButton button = null!;
        var host = UiScenes.Boot(root =>
        {
            button = UiScenes.Button(root, "Go", Vector2.Zero, new Vector2(100, 40));
            button.OnClick.Add(() => clicks++);
        });
        host.PointerDown(Vector2.Zero);
        host.RunFrame();
        Assert.Equal("ButtonDown", button.GetComponent<UiSprite>()!.SpriteName);
        host.Drag(Vector2.Zero, new Vector2(300, 200), frames: 3);
        Assert.Equal(0, clicks);
        Assert.Equal("ButtonOff", button.GetComponent<UiSprite>()!.SpriteName);
    }

    [Fact]
    public void A_button_hidden_while_under_the_pointer_comes_back_without_its_hover_look()
    {
        UiButton button = null!;
        var host = UiScenes.Boot(root =>
        {
            button = UiScenes.Button(root, "Go", Vector2.Zero, new Vector2(100, 40));
            button.HoverSprite = "ButtonLit";
        });
        var ui = UiSystem.Of(host.World)!;
        var screen = UiScreen.Of(host.Input);
        ui.SetHoverPosition(screen.ReferenceToPixel(Vector2.Zero));
        host.RunFrame();
        Assert.Equal("ButtonLit", button.GetComponent<UiSprite>()!.SpriteName);
        // The page changes under the pointer, and the pointer moves on before it comes back.
        button.GameObject.SetActive(false);
        host.RunFrame();
        ui.SetHoverPosition(screen.ReferenceToPixel(new Vector2(300, 200)));
        host.RunFrame();
        button.GameObject.SetActive(true);
        host.RunFrame();
        Assert.False(button.IsHovered);
        Assert.Equal("ButtonOff", button.GetComponent<UiSprite>()!.SpriteName);
    }

    [Fact]
    public void The_topmost_of_two_overlapping_buttons_takes_the_tap()
    {
        var got = new List<string>();
        var host = UiScenes.Boot(root =>
        {
            var low = UiScenes.Button(root, "Low", Vector2.Zero, new Vector2(100, 100));
            low.GetComponent<UiSprite>()!.Depth = 3;
            low.Depth = 3;
            low.OnClick.Add(() => got.Add("low"));
            var high = UiScenes.Button(root, "High", new Vector2(20, 0), new Vector2(100, 100));
            high.GetComponent<UiSprite>()!.Depth = 1;
            high.Depth = 1;
            high.OnClick.Add(() => got.Add("high"));
        });
        host.PressAt(new Vector2(10, 0));
        Assert.Equal(new[] { "low" }, got);
    }

    [Theory]
    [InlineData(UiOrientation.Horizontal, 0f)]
    [InlineData(UiOrientation.Horizontal, 0.3f)]
    [InlineData(UiOrientation.Horizontal, 1f)]
    [InlineData(UiOrientation.Vertical, 0.75f)]
    [InlineData(UiOrientation.Vertical, 0.1f)]
    public void A_dragged_slider_reads_the_value_of_the_point_it_was_left_at(UiOrientation orientation, float target)
    {
        UiSlider slider = null!;
        var seen = new List<float>();
        var host = UiScenes.Boot(root =>
        {
            var go = UiScenes.Child(root, "scroll", new Vector2(300, -40));
            slider = go.AddComponent(new UiSlider
            {
                Orientation = orientation,
                Size = orientation == UiOrientation.Horizontal ? new Vector2(200, 20) : new Vector2(20, 260),
                Value = 0.5f,
                ThumbSprite = "Thumb",
            });
            slider.AddValueChanged(seen.Add);
        }, 1600, 960);

        host.DragSlider("UI Root/scroll", target);
        Assert.Equal(target, slider.Value, 3);
        Assert.False(slider.IsDragging);
        Assert.Equal(target, seen[^1], 3);
    }

    [Fact]
    public void Pressing_a_slider_track_moves_the_thumb_there_and_a_grabbed_thumb_does_not_jump()
    {
        UiSlider slider = null!;
        var host = UiScenes.Boot(root =>
            slider = UiScenes.Child(root, "s", Vector2.Zero).AddComponent(new UiSlider { Size = new Vector2(200, 20), ThumbSize = new Vector2(30, 30), Value = 0.5f }));

        host.PressAt(new Vector2(-50, 0));
        Assert.Equal(0.25f, slider.Value, 3);

        // Grab the thumb off its centre and move by 40 units: the value moves by 40 / 200.
        host.Drag(slider.ThumbPosition + new Vector2(10, 0), slider.ThumbPosition + new Vector2(50, 0));
        Assert.Equal(0.45f, slider.Value, 3);
    }

    [Fact]
    public void A_panels_alpha_multiplies_into_every_widget_below_it()
    {
        UiPanel panel = null!;
        UiSprite inner = null!;
        var host = UiScenes.Boot(root =>
        {
            var page = UiScenes.Child(root, "Page", Vector2.Zero);
            panel = page.AddComponent(new UiPanel { Alpha = 0.5f });
            var box = UiScenes.Child(page, "Box", Vector2.Zero);
            box.AddComponent(new UiSprite { Size = new Vector2(50, 50), SpriteName = "Box", Alpha = 0.5f });
            var icon = UiScenes.Child(box, "Icon", Vector2.Zero);
            inner = icon.AddComponent(new UiSprite { Size = new Vector2(10, 10), SpriteName = "Icon", Color = new Quillby.Platform.Rendering.Color(255, 255, 255, 200) });
        });

        var ui = UiSystem.Of(host.World)!;
        Assert.Equal(0.25f, inner.FinalAlpha, 4);
        Assert.Equal((byte)50, Item(ui, "Icon").Color.A);
        Assert.Equal((byte)64, Item(ui, "Box").Color.A);

        panel.Alpha = 0f;
        Assert.Equal(0, Count(ui, "Icon"));
        panel.Alpha = 1f;
        inner.GameObject.Transform.Parent!.GameObject.SetActive(false);
        Assert.Equal(0, Count(ui, "Icon"));
    }

    [Fact]
    public void Draw_items_come_in_depth_order_with_pixel_rectangles_and_fill()
    {
        var host = UiScenes.Boot(root =>
        {
            var prompt = UiScenes.Child(root, "Prompt", Vector2.Zero);
            prompt.AddComponent(new UiPanel { Depth = 10 });
            UiScenes.Child(prompt, "Back", Vector2.Zero).AddComponent(new UiSprite { Size = new Vector2(100, 100), SpriteName = "Back" });
            UiScenes.Child(root, "Bar", new Vector2(-300, 200)).AddComponent(new UiSprite { Size = new Vector2(100, 20), SpriteName = "GreenBar", FillAmount = 0.4f, Depth = 99 });
            UiScenes.Child(root, "Label", Vector2.Zero).AddComponent(new UiLabel { Text = "Cost : 500\nsecond line", FontSize = 20 });
        }, 1600, 960);

        var items = UiSystem.Of(host.World)!.GetDrawItems().ToArray();
        // The label (depth 0) before the bar (depth 99); the prompt's panel depth lifts its sprite above both.
        Assert.Equal(new[] { null, "GreenBar", "Back" }, items.Select(i => i.Sprite).ToArray());
        var bar = items[1];
        Assert.Equal(new UiRect(2 * 50, 2 * 30, 200, 40), bar.ScreenRect);
        Assert.Equal(new UiRect(100, 60, 80, 40), bar.FilledScreenRect);
        Assert.Equal(UiDrawKind.Text, items[0].Kind);
        Assert.Equal("Cost : 500\nsecond line", items[0].Text);
        Assert.Equal(40f, items[0].FontSize, 3);
    }

    [Theory]
    [InlineData(800, 480, 1f, 0f, 0f)]
    [InlineData(1600, 480, 1f, 400f, 0f)]
    [InlineData(800, 960, 1f, 0f, 240f)]
    [InlineData(1920, 1080, 2.25f, 60f, 0f)]
    public void The_reference_screen_is_scaled_with_its_aspect_kept_and_centred(int w, int h, float scale, float offX, float offY)
    {
        var screen = new UiScreen(w, h);
        Assert.Equal(scale, screen.Scale, 4);
        Assert.Equal(offX, screen.OffsetX, 3);
        Assert.Equal(offY, screen.OffsetY, 3);
        Assert.Equal(new Vector2(offX, offY), screen.ReferenceToPixel(new Vector2(-400, 240)));
        var p = new Vector2(-300, 50);
        var back = screen.PixelToReference(screen.ReferenceToPixel(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void A_text_input_takes_the_keyboard_on_a_tap_and_shows_its_placeholder_when_empty()
    {
        UiInput input = null!;
        UiLabel label = null!;
        string? submitted = null;
        var host = UiScenes.Boot(root =>
        {
            var box = UiScenes.Child(root, "mail_box", Vector2.Zero);
            input = box.AddComponent(new UiInput { Size = new Vector2(300, 40), Placeholder = "Press here to Write" });
            label = UiScenes.Child(box, "Label", Vector2.Zero).AddComponent(new UiLabel());
            input.Label = label;
            input.OnSubmit.Add(() => submitted = input.Value);
        });
        Assert.Equal("Press here to Write", label.Text);

        host.TypeText("ignored");
        Assert.Equal("", input.Value);

        Assert.True(host.Tap("UI Root/mail_box"));
        Assert.True(input.IsFocused);
        Assert.Equal("", label.Text);
        host.TypeText("Nice\tgame!");
        host.PressKey("Backspace");
        Assert.Equal("Nicegame", label.Text);
        host.PressKey("Enter");
        Assert.Equal("Nicegame", submitted);
        Assert.False(input.IsFocused);

        input.Value = "";
        Assert.Equal("Press here to Write", label.Text);
    }

    [Fact]
    public void A_press_elsewhere_takes_the_keyboard_from_an_input()
    {
        UiInput input = null!;
        var host = UiScenes.Boot(root =>
            input = UiScenes.Child(root, "In", Vector2.Zero).AddComponent(new UiInput { Size = new Vector2(200, 40) }));
        host.Tap("UI Root/In");
        Assert.Same(input, UiSystem.Of(host.World)!.KeyboardFocus);
        host.PressAt(new Vector2(300, 200));
        Assert.Null(UiSystem.Of(host.World)!.KeyboardFocus);
    }

    [Fact]
    public void A_scroll_bar_moves_its_content_and_can_be_dragged_back_to_the_top()
    {
        UiScrollBar bar = null!;
        GameObject content = null!;
        var host = UiScenes.Boot(root =>
        {
            content = UiScenes.Child(root, "Text", new Vector2(0, 10));
            bar = UiScenes.Child(root, "Bar", new Vector2(200, 0)).AddComponent(new UiScrollBar { Size = new Vector2(20, 200), BarSize = 0.2f, Content = content.Transform, ContentTravel = 500 });
        });
        host.DragScrollBar("UI Root/Bar", 0.6f);
        Assert.Equal(0.6f, bar.Value, 3);
        Assert.Equal(10f + 300f, content.Transform.LocalPosition.Y, 2);
        bar.Value = 0f;
        Assert.Equal(10f, content.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_blinking_sprite_blinks_while_playing_and_stays_shown_when_paused()
    {
        UiSprite sprite = null!;
        UiSpriteAnimation blink = null!;
        var host = UiScenes.Boot(root =>
        {
            var go = UiScenes.Child(root, "Mission_1", Vector2.Zero);
            sprite = go.AddComponent(new UiSprite { Size = new Vector2(30, 30), SpriteName = "Blink_3" });
            blink = go.AddComponent(new UiSpriteAnimation { Rate = 2f });
        });
        var shown = new HashSet<bool>();
        for (int i = 0; i < 60; i++) { host.RunFrame(); shown.Add(sprite.Visible); }
        Assert.Equal(2, shown.Count);

        blink.Pause();
        host.RunFrames(40);
        Assert.True(sprite.Visible);
        Assert.False(blink.IsPlaying);
    }

    private static UiDrawItem Item(UiSystem ui, string sprite)
    {
        foreach (var i in ui.GetDrawItems()) if (i.Sprite == sprite) return i;
        throw new Xunit.Sdk.XunitException($"no item {sprite}");
    }

    private static int Count(UiSystem ui, string sprite)
    {
        int n = 0;
        foreach (var i in ui.GetDrawItems()) if (i.Sprite == sprite) n++;
        return n;
    }
}

[Collection("Runtime")]
public class LabelTextTests
{
    [Fact]
    public void Text_set_from_characters_reads_back_draws_and_gives_way_to_a_string()
    {
        UiLabel label = null!;
        var host = UiScenes.Boot(root => label = UiScenes.Child(root, "Speed", Vector2.Zero).AddComponent(new UiLabel { Text = "0 Kts" }));
        var ui = UiSystem.Of(host.World)!;

        Span<char> scratch = stackalloc char[16];
        "123 Kts\nup".AsSpan().CopyTo(scratch);
        label.SetText(scratch[..10]);
        scratch.Clear(); // the label keeps its own copy
        host.RunFrame(0.02f);

        Assert.Equal("123 Kts\nup", label.Text);
        Assert.Equal(2, label.LineCount);
        Assert.Equal("123 Kts\nup", ui.GetDrawItems().ToArray().Single(i => i.Kind == UiDrawKind.Text).TextChars.ToString());

        label.SetText("7".AsSpan());
        Assert.Equal("7", label.Text);
        Assert.Equal(1, label.LineCount);

        label.Text = "a string again";
        Assert.Equal("a string again", label.TextMemory.ToString());
        label.SetText(ReadOnlySpan<char>.Empty);
        Assert.Equal("", label.Text);
        host.RunFrame(0.02f);
        Assert.DoesNotContain(ui.GetDrawItems().ToArray(), i => i.Kind == UiDrawKind.Text);
    }
}

/*
 * Checks the immediate-mode GUI: components draw in OnGui, and GuiSystem turns each pass into a
 * list of draw commands and taps into clicks. Boot puts a FadeGui and a PromptGui on one object
 * and runs one frame, so a test starts with a finished recording. Tests then feed pointer states
 * through host.Input, run frames or extra GUI passes, and look at the click counter or the
 * commands. Pointer positions are in screen pixels, while the drawing code uses an 800 by 480
 * reference area.
 */
using Quillby.Platform.Gui;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Platform.Tests.Gui;

/// <summary>An exit-prompt-like GUI: a background, a dimmed layer and a quit button.</summary>
internal sealed class PromptGui : Component
{
    /// <summary>
    /// In reference units, this covers 9.5 to 256.5 across and 320 to 402 down.
    /// </summary>
    public static readonly GuiRect Quit = new(9.5f, 320f, 247f, 82f);
    public int Clicks;
    public int Passes;

    protected internal override void OnGui()
    {
        Passes++;
        Quillby.Platform.Gui.Gui.DrawTexture(new GuiRect(0, 0, 800, 480), "games_bg");
        // An alpha far above 1 is kept as it is in the command. It acts as a gain on the texture's
        // own alpha and must be set back before the button is drawn.
        Quillby.Platform.Gui.Gui.Color = Quillby.Platform.Gui.Gui.Color.WithAlpha(50f);
        Quillby.Platform.Gui.Gui.DrawTexture(new GuiRect(0, 0, 800, 480), "txt_bg");
        Quillby.Platform.Gui.Gui.Color = Quillby.Platform.Gui.Gui.Color.WithAlpha(1f);
        if (Quillby.Platform.Gui.Gui.Button(Quit, "txt_exit")) Clicks++;
    }
}

/// <summary>A fade overlay drawn at a low depth (on top) with a faded tint.</summary>
internal sealed class FadeGui : Component
{
    public bool Draw = true;

    protected internal override void OnGui()
    {
        // Draw silences the overlay while the component stays enabled, so its OnGui still runs but
        // records nothing.
        if (!Draw) return;
        Quillby.Platform.Gui.Gui.Color = GuiColor.White.WithAlpha(0.25f);
        Quillby.Platform.Gui.Gui.Depth = -1000;
        Quillby.Platform.Gui.Gui.DrawTexture(new GuiRect(0, 0, 800, 480), "fade");
    }
}

[Collection("Runtime")]
public class GuiTests
{
    /// <summary>
    /// The default screen scales reference units by 2 across and 1.5 down, so Quit lands at 19, 480
    /// with a size of 494 by 123 pixels.
    /// </summary>
    private static GameHost Boot(out PromptGui prompt, out FadeGui fade, int width = 1600, int height = 720)
    {
        PromptGui p = null!;
        FadeGui f = null!;
        var host = new GameHost();
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        host.RegisterScene("Engine", _ =>
        {
            var go = new GameObject("Engine");
            // The fade runs first and leaves its tint and depth behind; the prompt must not inherit them.
            f = go.AddComponent<FadeGui>();
            p = go.AddComponent<PromptGui>();
        });
        host.Boot("Engine");
        host.RunFrame();
        prompt = p;
        fade = f;
        return host;
    }

    [Fact]
    public void A_texture_button_reports_one_click_per_tap_even_with_two_passes_in_a_frame()
    {
        var host = Boot(out var prompt, out _);
        host.TapGui(PromptGui.Quit);
        Assert.Equal(1, prompt.Clicks);

        // Reference point (100, 350) lies inside Quit and becomes pixel (200, 525).
        var px = GuiSystem.Of(host.World)!.ReferenceToPixel(new System.Numerics.Vector2(100, 350));
        host.Input.SetPointer(0, px, true);
        host.RunFrame();
        // A second pass sees the same press again, and must not count it as another one.
        host.World.RunGuiPass();
        host.Input.SetPointer(0, px, false);
        host.RunFrame();
        int passesBefore = prompt.Passes;
        // The extra pass runs OnGui again while the release is still current. Passes goes up by
        // one, but the click was already reported in the frame's own pass, so the total stays at
        // 2.
        host.World.RunGuiPass();
        Assert.Equal(passesBefore + 1, prompt.Passes);
        Assert.Equal(2, prompt.Clicks);

        host.RunFrames(3);
        Assert.Equal(2, prompt.Clicks);
    }

    [Fact]
    public void A_tap_that_starts_or_ends_off_the_button_is_no_click()
    {
        var host = Boot(out var prompt, out _);
        var gui = GuiSystem.Of(host.World)!;
        var on = gui.ReferenceToPixel(new System.Numerics.Vector2(100, 350));
        var off = gui.ReferenceToPixel(new System.Numerics.Vector2(400, 100));
        host.Input.SetPointer(0, on, true);
        host.RunFrame();
        host.Input.SetPointer(0, off, false);
        host.RunFrame();
        // The mirror case: pressed off the button, released on it. A click needs both ends on the
        // same button.
        host.Input.SetPointer(0, off, true);
        host.RunFrame();
        host.Input.SetPointer(0, on, false);
        host.RunFrame();
        Assert.Equal(0, prompt.Clicks);
    }

    [Fact]
    public void Commands_keep_their_tint_and_depth_per_component_and_draw_lower_depth_on_top()
    {
        var host = Boot(out _, out _);
        var commands = GuiSystem.Of(host.World)!.GetCommands().ToArray();
        // The fade comes last, and so on top, although its component runs first, because depth
        // -1000 sorts after the default. One Button call records two commands: the skin's
        // background and then its own texture.
        Assert.Equal(new[] { "games_bg", "txt_bg", "GuiButton", "txt_exit", "fade" }, commands.Select(c => c.Sprite).ToArray());
        Assert.Equal(1f, commands[0].Tint.A);
        Assert.Equal(50f, commands[1].Tint.A);
        // With a tint alpha of 50, a half-transparent texel comes out fully opaque, and the result
        // stops at 1.
        Assert.Equal(1f, commands[1].Tint.TexelAlpha(0.5f));
        Assert.Equal(0.25f, commands[4].Tint.A);
        Assert.Equal(-1000, commands[4].Depth);
        // Rectangles scale by width / 800 and height / 480.
        Assert.Equal(new UiRect(19f, 480f, 494f, 123f), commands[3].ScreenRect);
    }

    [Fact]
    public void The_recording_holds_the_last_pass_and_empties_when_nothing_draws()
    {
        var host = Boot(out var prompt, out var fade);
        var gui = GuiSystem.Of(host.World)!;
        // An additional pass replaces the recording instead of adding to it, so the count is 5 and
        // not 10.
        host.World.RunGuiPass();
        Assert.Equal(5, gui.CommandCount);

        prompt.Enabled = false;
        fade.Draw = false;
        host.RunFrame();
        Assert.Equal(0, gui.CommandCount);
    }

    [Fact]
    public void A_skin_is_loaded_by_resource_path_and_shapes_the_buttons()
    {
        var host = Boot(out var prompt, out var fade);
        // Both components are silenced and a frame is run, so the list is empty before the button
        // is drawn by hand.
        prompt.Enabled = false;
        fade.Draw = false;
        host.RunFrame();
        host.World.Resources.RegisterAsset("Engine/New GUISkin", () => new GuiSkin("New GUISkin"));
        var skin = GuiSkin.Load(host.World, "Engine/New GUISkin");
        Assert.NotNull(skin);
        // A second load returns the same instance, so the factory registered above does not
        // produce a new skin per call.
        Assert.Same(skin, GuiSkin.Load(host.World, "Engine/New GUISkin"));

        var gui = GuiSystem.Of(host.World)!;
        gui.Skin = skin;
        // The new skin has no button background set, so only the button's own texture is recorded,
        // without the GuiButton command seen with the default skin.
        gui.Button(new GuiRect(0, 0, 10, 10), "txt_back");
        Assert.Equal(new[] { "txt_back" }, gui.GetCommands().ToArray().Select(c => c.Sprite).ToArray());
    }
}

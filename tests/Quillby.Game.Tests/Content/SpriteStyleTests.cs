using Quillby.Game.Content;
using Quillby.Game.Options;
using Quillby.Platform.Gui;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;
using Quillby.Platform.Storage;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;

namespace Quillby.Game.Tests.Content;

/// <summary>
/// The desktop draws a sprite by the style its name was given, and one without a style shows as
/// a plain panel: every scene of the game is built here, its pages hidden or not, and every sprite
/// name in it (a button's other images, an animation's frames, the touch controls' pieces, what the
/// frame draws) must have a style.
/// </summary>
[Collection("Runtime")]
public sealed class SpriteStyleTests
{
    [Fact]
    public void Every_sprite_name_in_every_scene_has_a_style()
    {
        var host = new GameHost(new GameHostOptions { Store = new MemoryKeyValueStore(), ResetStatics = GameStatics.ResetAll });
        host.Boot(QuillbyGame.Register(host));
        host.RunFrame();
        var missing = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in host.World.Scenes.SceneNames.ToArray())
        {
            host.World.Scenes.LoadScene(scene);
            host.RunFrames(2);
            Collect(host.World, scene, missing, seen);
            // The options page's boxes take their on and off images only once it is open.
            var pages = new List<OptionsPage>();
            host.World.Scenes.FindComponents(pages);
            if (pages.Count == 0) continue;
            foreach (var p in pages) p.Open();
            host.RunFrame();
            Collect(host.World, scene + " (options open)", missing, seen);
        }
        Assert.True(missing.Count == 0, "Sprites without a style:\n" + string.Join("\n", missing.Select(m => $"\"{m.Key}\" in {m.Value}")));
        // The walk reached the pages that are built hidden and the names buttons and scripts swap in.
        Assert.Superset(new HashSet<string> { "ButtonPressed", "GuiButtonHover", "ButtonDisabled", "Star", "StarEmpty", "OptionChecked", "OptionUnchecked", "TouchEngine", "StickKnob", "LoadingIcon_8" }, seen);
    }

    private static void Collect(Platform.Scene.World world, string scene, SortedDictionary<string, string> missing, HashSet<string> seen)
    {
        void Need(string? name, string where)
        {
            if (string.IsNullOrEmpty(name)) return;
            seen.Add(name);
            if (!SpriteStyles.All.ContainsKey(name)) missing.TryAdd(name, $"{scene}: {where}");
        }
        var all = new List<Component>();
        foreach (var root in world.Scenes.Active.Roots.Concat(world.Scenes.Persistent.Roots).ToArray())
            root.GetComponentsInChildren(all, includeInactive: true);
        foreach (var c in all)
        {
            string at = c.GameObject.Name;
            switch (c)
            {
                case UiSprite s:
                    Need(s.SpriteName, at);
                    if (!string.IsNullOrEmpty(s.SpriteName) && !s.Style.IsSet) missing.TryAdd(s.SpriteName, $"{scene}: {at}, which carries no style");
                    break;
                case UiPanel p: Need(p.BackgroundSprite, at); break;
                case UiButton b:
                    Need(b.NormalSprite, at + " normal");
                    Need(b.HoverSprite, at + " hover");
                    Need(b.PressedSprite, at + " pressed");
                    Need(b.DisabledSprite, at + " disabled");
                    break;
                case UiSpriteAnimation a:
                    foreach (var frame in a.Frames ?? []) Need(frame, at + " frame");
                    break;
                case UiSlider sl: Need(sl.BackgroundSprite, at); Need(sl.ForegroundSprite, at); Need(sl.ThumbSprite, at); break;
                case UiScrollBar sb: Need(sb.BackgroundSprite, at); Need(sb.ThumbSprite, at); break;
                case UiInput i: Need(i.BackgroundSprite, at); break;
                case Minimap m: Need(m.FrameSprite, at); Need(m.PlayerSprite, at); break;
                case MinimapMarker mm: Need(mm.Sprite, at); break;
            }
        }
        if (TouchSystem.Of(world) is { } touch)
            foreach (var kit in touch.Controls)
            {
                foreach (var stick in kit.Sticks) { Need(stick.BaseSprite, "stick"); Need(stick.KnobSprite, "stick"); }
                foreach (var zone in kit.Zones) Need(zone.Icon, "touch " + zone.Name);
            }
        foreach (var item in UiSystem.Of(world)!.GetDrawItems())
            if (item.Kind == UiDrawKind.Sprite && !item.Style.IsSet) missing.TryAdd(item.Sprite ?? "", $"{scene}: drawn without a style");
        if (GuiSystem.Of(world) is { } gui)
            foreach (var cmd in gui.GetCommands()) Need(cmd.Sprite, "gui");
    }
}

using System.Numerics;
using Quillby.Platform.Gui;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Ui;

/// <summary>
/// Drives the pointer of a headless host over real frames, so a test taps, drags and types where a
/// player would. Points are in the widget kit's reference units (origin at the centre, y up) unless
/// a method says otherwise; the pointer goes through the same hit-testing a mouse click does.
/// </summary>
public static class GameHostUiExtensions
{
    public const int Primary = 0;

    /// <summary>The reference point as window pixels.</summary>
    public static Vector2 ToPixel(this GameHost host, Vector2 refPoint) => UiScreen.Of(host.Input).ReferenceToPixel(refPoint);

    /// <summary>The widget on the object at that scene path that takes taps (or any widget there); throws when there is none.</summary>
    public static UiWidget FindWidget(this GameHost host, string path)
    {
        var go = host.Find(path) ?? throw new InvalidOperationException($"No active object at \"{path}\".");
        return WidgetOn(go) ?? throw new InvalidOperationException($"\"{path}\" carries no widget.");
    }

    public static T FindWidget<T>(this GameHost host, string path) where T : UiWidget
    {
        var go = host.Find(path) ?? throw new InvalidOperationException($"No active object at \"{path}\".");
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" carries no {typeof(T).Name}.");
    }

    /// <summary>
    /// Presses and releases the pointer on the centre of the widget at that path (two frames).
    /// True when that widget received the click; false when something covered it or it ignored the tap.
    /// </summary>
    public static bool Tap(this GameHost host, string path) => host.Tap(host.FindWidget(path));

    public static bool Tap(this GameHost host, UiWidget widget)
    {
        var ui = UiSystem.Of(host.World) ?? throw new InvalidOperationException("The host has no widget system.");
        int before = ui.ClickCount;
        host.PressAt(widget.HitRect.Center);
        return ui.ClickCount > before && ui.LastClicked == widget;
    }

    /// <summary>Pointer down at a reference point for <paramref name="holdFrames"/> frames, then up for one frame.</summary>
    public static void PressAt(this GameHost host, Vector2 refPoint, int holdFrames = 1, int pointerId = Primary)
    {
        var px = host.ToPixel(refPoint);
        for (int i = 0; i < Math.Max(1, holdFrames); i++)
        {
            host.Input.SetPointer(pointerId, px, true);
            host.RunFrame();
        }
        host.Input.SetPointer(pointerId, px, false);
        host.RunFrame();
    }

    /// <summary>Puts a finger down (or moves it) at a reference point; no frame is run.</summary>
    public static void PointerDown(this GameHost host, Vector2 refPoint, int pointerId = Primary) =>
        host.Input.SetPointer(pointerId, host.ToPixel(refPoint), true);

    /// <summary>Lifts a finger where it is; no frame is run.</summary>
    public static void PointerUp(this GameHost host, int pointerId = Primary)
    {
        foreach (var p in host.Input.Pointers)
            if (p.Id == pointerId) { host.Input.SetPointer(pointerId, p.Position, false); return; }
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, and releases unless told to hold.</summary>
    public static void Drag(this GameHost host, Vector2 from, Vector2 to, int frames = 4, bool release = true, int pointerId = Primary)
    {
        frames = Math.Max(1, frames);
        host.PointerDown(from, pointerId);
        host.RunFrame();
        for (int i = 1; i <= frames; i++)
        {
            host.PointerDown(Vector2.Lerp(from, to, i / (float)frames), pointerId);
            host.RunFrame();
        }
        if (!release) return;
        host.PointerUp(pointerId);
        host.RunFrame();
    }

    /// <summary>Grabs the slider's thumb and drags it to the point of that value, then lets go.</summary>
    public static void DragSlider(this GameHost host, string path, float value, int frames = 4)
    {
        var slider = host.FindWidget<UiSlider>(path);
        host.Drag(slider.ThumbPosition, slider.PointAt(value), frames);
    }

    /// <summary>Grabs the scroll bar's thumb and drags it to that value, then lets go.</summary>
    public static void DragScrollBar(this GameHost host, string path, float value, int frames = 4)
    {
        var bar = host.FindWidget<UiScrollBar>(path);
        var from = bar.ThumbRect.Center;
        var r = bar.ReferenceRect;
        Vector2 to;
        if (bar.Orientation == UiOrientation.Vertical)
        {
            float len = r.Height * bar.BarSize;
            to = new Vector2(from.X, r.YMax - len * 0.5f - (r.Height - len) * Math.Clamp(value, 0f, 1f));
        }
        else
        {
            float w = r.Width * bar.BarSize;
            to = new Vector2(r.X + w * 0.5f + (r.Width - w) * Math.Clamp(value, 0f, 1f), from.Y);
        }
        host.Drag(from, to, frames);
    }

    /// <summary>Types text into the focused input over one frame.</summary>
    public static void TypeText(this GameHost host, string text)
    {
        host.Input.Type(text);
        host.RunFrame();
    }

    /// <summary>Holds a named button (such as "Enter" or "Backspace") for one frame, then lets it go.</summary>
    public static void PressKey(this GameHost host, string button)
    {
        host.Input.SetButton(button, true);
        host.RunFrame();
        host.Input.SetButton(button, false);
        host.RunFrame();
    }

    /// <summary>Taps the centre of a rectangle of the immediate-mode GUI (top-left origin, y down, 800 × 480).</summary>
    public static void TapGui(this GameHost host, GuiRect rect)
    {
        var gui = GuiSystem.Of(host.World) ?? throw new InvalidOperationException("The host has no GUI system.");
        var px = gui.ReferenceToPixel(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f));
        host.Input.SetPointer(Primary, px, true);
        host.RunFrame();
        host.Input.SetPointer(Primary, px, false);
        host.RunFrame();
    }

    private static UiWidget? WidgetOn(GameObject go)
    {
        UiWidget? any = null;
        foreach (var c in go.Components)
        {
            if (c is not UiWidget w || c.IsDestroyed) continue;
            if (w.Interactive) return w;
            any ??= w;
        }
        return any;
    }
}

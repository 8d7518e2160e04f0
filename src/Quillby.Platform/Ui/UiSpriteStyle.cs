using System.Collections.Concurrent;
using Quillby.Platform.Rendering;

namespace Quillby.Platform.Ui;

/// <summary>What a sprite is, for a painter that draws the interface's pieces itself.</summary>
public enum UiSpriteKind
{
    /// <summary>No style was given: the painter shows a plain panel and says so.</summary>
    None,
    Panel, Card, Solid, TextBox,
    Button, PrimaryButton, ButtonHover, ButtonPressed, ButtonDisabled, CirclePressed,
    /// <summary>A bar shown up to its fill amount, in the style's colour.</summary>
    Bar,
    SliderBack, SliderFill, SliderThumb, ScrollThumb,
    /// <summary>A mode's tick: the chosen one, an open one, a locked one.</summary>
    TickSelected, TickEnabled, TickLocked,
    Checked, Unchecked,
    Lock, LockBadge,
    /// <summary>A frame of a pulsing hint; the variant is the frame.</summary>
    Blink,
    /// <summary>The variant is the direction: 0 right, 1 up, 2 left, 3 down.</summary>
    Arrow,
    Star, StarEmpty, Circle,
    /// <summary>
    /// A white icon named by <see cref="UiSpriteStyle.Icon"/>; variant 0 brings its own disc,
    /// 1 sits on a round button drawn beneath it.
    /// </summary>
    Icon,
    StickBase, StickKnob,
    MinimapFrame, MinimapPlayer, MinimapRing,
    /// <summary>The landing direction on the minimap: an arrowhead pointing up the sprite, with a dark rim.</summary>
    MinimapArrowhead,
    Sky, PlaneArt,
    /// <summary>A frame of the loading spinner; the variant is the frame, 1 to 8.</summary>
    Spinner,
    MissionTile, MissionTileLocked,
    /// <summary>A map pin in the style's colour.</summary>
    DestinationMarker,
    FocusRing, PricePlate,
    /// <summary>The pointing hand of a lesson.</summary>
    Hand,
}

/// <summary>How a sprite looks: its kind, its colour, a variant of the kind and, for an icon, which one.</summary>
public readonly record struct UiSpriteStyle(UiSpriteKind Kind, Color Color, int Variant = 0, string? Icon = null)
{
    public bool IsSet => Kind != UiSpriteKind.None;
}

/// <summary>
/// The style of every sprite name, given by the game at start. Looked up by the exact name, so a
/// sprite that is given another name at run time (a button's hover image, a blink's frame) still
/// has a style; a name never registered has none.
/// </summary>
public static class UiSpriteStyles
{
    // Filled while scenes may already be read in another world (tests run side by side).
    private static readonly ConcurrentDictionary<string, UiSpriteStyle> Styles = new(StringComparer.Ordinal);

    public static void Register(string name, UiSpriteStyle style)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!style.IsSet) throw new ArgumentException($"The sprite '{name}' needs a kind.", nameof(style));
        // Every boot registers the same table again: leave an unchanged entry as it is.
        if (Styles.TryGetValue(name, out var had) && had == style) return;
        Styles[name] = style;
    }

    public static bool TryGet(string? name, out UiSpriteStyle style)
    {
        if (!string.IsNullOrEmpty(name) && Styles.TryGetValue(name, out style)) return true;
        style = default;
        return false;
    }

    /// <summary>The registered style, or none.</summary>
    public static UiSpriteStyle Of(string? name) => TryGet(name, out var s) ? s : default;

    public static bool IsRegistered(string? name) => TryGet(name, out _);
}

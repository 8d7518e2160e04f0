using Quillby.Platform.Storage;

namespace Quillby.Game.Options;

/// <summary>
/// The player's settings as the host handed them over, with their save. Host configuration, not
/// game state: a boot's reset leaves it alone. Without a host's store the settings are the
/// defaults and are not saved, except that the turn assist is off: a host that hands over no
/// settings (a headless run) flies the stick as it is.
/// </summary>
public static class GameSettings
{
    public static SettingsStore Store { get; set; } = new(new Settings { TurnAssist = false }, null);
}

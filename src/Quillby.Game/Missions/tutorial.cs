using Quillby.Platform.Scene;

namespace Quillby.Game.Missions;

/// <summary>The tutorial flight's guide: the steps it waits for, read from the boundary volumes the aircraft meets.</summary>
public partial class tutorial : Component
{
    /// <summary>1 after a "collleft" volume, 2 after a "Smalloutercollision" one; written by the mission controller.</summary>
    public static int tutorial_instruction;
}

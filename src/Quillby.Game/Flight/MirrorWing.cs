using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

/// <summary>Marks a left wing built by mirroring a right one; the wing itself reads the mirroring from its scale.</summary>
public class MirrorWing : Component
{
}

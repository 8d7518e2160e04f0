using Quillby.Platform.Scene;

namespace Quillby.Platform.Audio;

/// <summary>
/// Marks the object that hears the scene. The mix does not place sources in space, so the
/// listener changes nothing in what is heard; scenes carry it and switch it like any component.
/// </summary>
public sealed class AudioListener : Component
{
}

using Quillby.Platform.Scene;

namespace Quillby.Platform.Physics;

/// <summary>Base of every collider; the object it sits on gives it its name, tag and layer.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public string Tag => GameObject.Tag;
    public int Layer => GameObject.Layer;
}

using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

/// <summary>Keeps the aircraft's centre of mass at this marker, a direct child of the aircraft root.</summary>
public class CenterOfGravity : AircraftAttachment
{
    public GameObject? Parent;

    private Rigidbody? _body;

    protected override void Start()
    {
        Parent = Transform.Root.GameObject;
        _body = Parent.GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        var body = _body;
        if (body == null) return;
        var local = Transform.LocalPosition;
        if (body.CenterOfMass != local) body.CenterOfMass = local;
    }
}

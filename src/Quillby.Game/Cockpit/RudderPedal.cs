/*
 * Places a pedal at its rest position plus axis input times travel along a unit axis, recomputed
 * from rest every frame so that offsets never accumulate.
 */
using System.Numerics;
using Quillby.Game.Flight;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

/// <summary>One rudder pedal: slides along an axis with its input controller.</summary>
public sealed class RudderPedal : Component
{
    public Vector3 TranslateAxis = new(0f, 0f, 1f);
    public float DeflectionMeters = 0.1f;
    public InputController Controller = new();
    public Vector3 InitialPosition = Vector3.Zero;

    protected override void Start()
    {
        InitialPosition = Transform.LocalPosition;
        // Unit length makes DeflectionMeters the real travel at an input of 1.
        TranslateAxis = VectorMath.SafeNormalize(TranslateAxis);
    }

    protected override void Update()
    {
        Transform.LocalPosition = InitialPosition + Controller.GetAxisInput() * DeflectionMeters * TranslateAxis;
    }
}

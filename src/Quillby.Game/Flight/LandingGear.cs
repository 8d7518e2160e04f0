using Quillby.Platform.Animation;
using Quillby.Platform.Audio;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;

namespace Quillby.Game.Flight;

/// <summary>
/// Raises and lowers the undercarriage: gear animation and motor sound, wheel colliders off and on,
/// and the rigid body's drag for gear up or down.
/// </summary>
public class LandingGear : Component
{
    public AudioClip? ToggleLandingGearClip;
    public GameObject? ToggleLandingGearAnimationGameObject;
    public string ToggleLandingGearAnimationName = "";
    public float GearDownDrag = 0.05f;
    public float GearUpDrag = 0.04f;
    public InputController LandingGearController = new();
    public List<WheelCollider> AircraftWheels = new();
    public AudioSource? ToggleLandingGear;
    public bool GearDown = true;
    public bool CycleFinished = false;
    public TouchControls? touchCtrl;

    private Rigidbody? _body;

    protected override void Start()
    {
        touchCtrl = FlightInputs.Of(this).Touch;
        AircraftWheels.Clear();
        GameObject.GetComponentsInChildren(AircraftWheels);
        _body = GetComponent<Rigidbody>();
        if (ToggleLandingGearClip != null)
        {
            ToggleLandingGear = GameObject.AddComponent<AudioSource>();
            ToggleLandingGear.Clip = ToggleLandingGearClip;
            ToggleLandingGear.Volume = 1f;
            ToggleLandingGear.PlayOnAwake = false;
            ToggleLandingGear.Loop = false;
            ToggleLandingGear.DopplerLevel = 0f;
        }
    }

    protected override void Update()
    {
        bool request = LandingGearController.GetButtonPressed()
            || FlightTouch.ZoneJustPressed(touchCtrl, FlightTouch.GearZone);
        var clip = GearAnimation(out var animation);
        if (request)
        {
            ToggleLandingGear?.Play();
            if (clip != null)
            {
                clip.WrapMode = WrapMode.ClampForever;
                clip.Speed = GearDown ? 1f : -1f;
                if (CycleFinished) clip.NormalizedTime = GearDown ? 0f : 1f;
                animation!.Play(ToggleLandingGearAnimationName);
            }
            GearDown = !GearDown;
            if (_body != null) _body.Drag = GearDown ? GearDownDrag : GearUpDrag;
            for (int i = 0; i < AircraftWheels.Count; i++) AircraftWheels[i].Enabled = GearDown;
            CycleFinished = false;
        }

        if (clip != null && (clip.NormalizedTime < 0f || clip.NormalizedTime > 1f))
        {
            animation!.Stop(ToggleLandingGearAnimationName);
            if (ToggleLandingGear != null)
            {
                ToggleLandingGear.Stop();
                ToggleLandingGear.Time = 0f;
            }
            CycleFinished = true;
        }
    }

    private AnimationState? GearAnimation(out Animation? animation)
    {
        animation = null;
        if (ToggleLandingGearAnimationName.Length == 0 || ToggleLandingGearAnimationGameObject == null) return null;
        animation = ToggleLandingGearAnimationGameObject.GetComponent<Animation>();
        return animation?[ToggleLandingGearAnimationName];
    }
}

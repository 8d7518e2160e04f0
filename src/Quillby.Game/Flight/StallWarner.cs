using Quillby.Game.Progress;
using Quillby.Game.Weather;
using Quillby.Platform.Audio;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

/// <summary>Sounds a looping horn while the wing on the same object is at or above its trigger angle, until the flight is over.</summary>
public class StallWarner : Component
{
    public AudioClip? StallWarnerClip;
    public float AngleOfAttackToTrigger = 12f;
    public Wing? AttachedWing;
    public AudioSource? StallWarnerSource;
    public Rigidbody? Parent;
    private AirMass? _air;

    /// <summary>The speed of the air over the wing (m/s); the horn needs a wing in moving air.</summary>
    public float Airspeed() => Parent == null ? 0f : AirMass.Relative(_air, Parent.Velocity, Transform.Position).Length();

    protected override void Start()
    {
        Parent = Transform.Root.GameObject.GetComponent<Rigidbody>();
        AttachedWing = GetComponent<Wing>();
        _air = AirMass.Of(World);
        if (StallWarnerClip != null)
        {
            StallWarnerSource = GameObject.AddComponent<AudioSource>();
            StallWarnerSource.PlayOnAwake = false;
            StallWarnerSource.Clip = StallWarnerClip;
            StallWarnerSource.Volume = 1f;
            StallWarnerSource.Loop = true;
            StallWarnerSource.DopplerLevel = 0f;
        }
    }

    protected override void Update()
    {
        var wing = AttachedWing;
        if (wing == null) return;
        var horn = StallWarnerSource;
        // A wreck, or a flight that is over, sounds no horn.
        bool over = MainController.GameOverMission || MainController.FinalGameCompleteMission;
        if (!over && wing.AngleOfAttack >= AngleOfAttackToTrigger)
        {
            if (horn != null && !horn.IsPlaying && Airspeed() > 0.1f) horn.Play();
        }
        else if (horn != null && horn.IsPlaying)
        {
            horn.Stop();
        }
    }
}

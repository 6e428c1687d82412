namespace Boltwork.Platform.Vehicles;

/// <summary>An engine tone that follows the car's speed; silent where no audio device exists.</summary>
public class VehicleAudio : Component
{
    /// <summary>Tone pitch at rest and at the speed limit (1 = the base hum).</summary>
    public float IdlePitch = 0.7f;
    public float TopPitch = 2.2f;
    /// <summary>Loudness, 0 to 1.</summary>
    public float Volume = 0.35f;

    /// <summary>The mixer and its gain (0 to 1) that the player's sound settings turn; none: full gain.</summary>
    public AudioMixer? Mixer;
    public string MixerGain = "";

    private EngineTone? tone;

    /// <summary>The pitch the tone would have now: rises with the share of the speed limit reached, a little more under throttle.</summary>
    public float Pitch
    {
        get
        {
            var vehicle = GetComponent<VehicleController>();
            if (vehicle == null) return IdlePitch;
            float limit = vehicle.ForwardSpeed >= 0f ? vehicle.MaxForwardSpeed : vehicle.MaxReverseSpeed;
            float share = limit > 0f ? Math.Clamp(MathF.Abs(vehicle.ForwardSpeed) / limit, 0f, 1f) : 0f;
            return IdlePitch + (TopPitch - IdlePitch) * share + 0.15f * MathF.Abs(vehicle.ThrottleInput);
        }
    }

    protected internal override void OnEnable()
    {
        tone ??= new EngineTone();
        if (!tone.Start()) tone = null;
    }

    protected internal override void OnFrame()
    {
        if (tone == null) return;
        float gain = Mixer != null && MixerGain.Length > 0 ? Mixer.Gain(MixerGain) : 1f;
        // Louder on the throttle, quieter coasting: the hum follows the right foot as well as the speed.
        var vehicle = GetComponent<VehicleController>();
        float throttle = vehicle != null ? MathF.Abs(vehicle.ThrottleInput) : 0f;
        tone.Update(Pitch, Volume * gain * (0.55f + 0.45f * throttle));
    }

    protected internal override void OnDisable() => tone?.Stop();

    protected internal override void OnDestroyed()
    {
        tone?.Dispose();
        tone = null;
    }
}

namespace Boltwork.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> carried to its targets (a bar's
/// fill, a mixer parameter). A <see cref="Source"/> slider drives it while the progress is enabled;
/// with <see cref="AnimationDuration"/> above 0 it glides to new values on real time.
/// </summary>
public sealed class Progress : Component
{
    public float MinValue;
    public float MaxValue = 1;
    /// <summary>Seconds to glide to a new value (0: at once).</summary>
    public float AnimationDuration;
    /// <summary>Where the value goes; empty means the targets on this object.</summary>
    public List<ProgressTarget> Targets = new();
    public Slider? Source;
    public UiEvent<float> onValueChanged = new();

    private float value;
    private float goal;
    private float from;
    private float elapsed = float.PositiveInfinity;
    private Action<float>? sourceListener;

    public float Value => value;
    public float TargetValue => goal;

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float Normalized => MathF.Abs(MaxValue - MinValue) < 1e-6f ? 0 : Math.Clamp((value - MinValue) / (MaxValue - MinValue), 0, 1);

    /// <summary>Goes to a value, gliding if an animation duration is set.</summary>
    public void SetValue(float v)
    {
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (AnimationDuration <= 0 || !IsActiveAndEnabled) { SetValueInstant(v); return; }
        goal = v;
        from = value;
        elapsed = 0;
    }

    /// <summary>Jumps to a value at once, without animation.</summary>
    public void SetValueInstant(float v)
    {
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        goal = v;
        elapsed = float.PositiveInfinity;
        Apply(v);
    }

    protected internal override void OnEnable()
    {
        if (Source.Exists() && sourceListener == null)
        {
            sourceListener = SetValue;
            Source!.onValueChanged.AddListener(sourceListener);
        }
    }

    protected internal override void OnDisable()
    {
        if (sourceListener != null && Source.Exists()) Source!.onValueChanged.RemoveListener(sourceListener);
        sourceListener = null;
    }

    protected internal override void OnFrame()
    {
        if (elapsed >= AnimationDuration) return;
        elapsed += GameTime.UnscaledDeltaTime;
        float t = Math.Clamp(elapsed / AnimationDuration, 0, 1);
        Apply(from + (goal - from) * Ease.OutCubic(t));
        if (t >= 1) elapsed = float.PositiveInfinity;
    }

    private void Apply(float v)
    {
        bool changed = v != value;
        value = v;
        if (Targets.Count > 0)
        {
            foreach (var t in Targets)
                if (t.Exists() && t.Enabled) t.UpdateTarget(this);
        }
        else
        {
            foreach (var t in Owner.GetComponents<ProgressTarget>())
                if (t.Enabled) t.UpdateTarget(this);
        }
        if (changed) onValueChanged.Invoke(v);
    }

    protected internal override void OnCopied(CopyMap map)
    {
        onValueChanged = onValueChanged.CopyFor(map);
        sourceListener = null;
    }
}

/// <summary>Something a <see cref="Progress"/> moves.</summary>
public abstract class ProgressTarget : Component
{
    public abstract void UpdateTarget(Progress progress);
}

/// <summary>Sets an exposed parameter of an audio mixer to the progress's value (or its 0..1 fraction).</summary>
public sealed class AudioMixerProgressTarget : ProgressTarget
{
    public AudioMixer? Mixer;
    public string ExposedParameter = "";
    /// <summary>Send the 0..1 fraction of the range instead of the value itself.</summary>
    public bool UseNormalized;

    /// <summary>The parameter as the mixer holds it now (0 when the mixer or the parameter is missing).</summary>
    public float CurrentValue => Mixer?.GetFloat(ExposedParameter) ?? 0f;

    public override void UpdateTarget(Progress progress) =>
        Mixer?.SetFloat(ExposedParameter, UseNormalized ? progress.Normalized : progress.Value);
}

/// <summary>Fills an image to the progress's fraction (loading bars).</summary>
public sealed class ImageProgressTarget : ProgressTarget
{
    public Image? Image;

    public override void UpdateTarget(Progress progress)
    {
        var image = Image.Exists() ? Image : Owner.GetComponent<Image>();
        if (image != null) image.FillAmount = progress.Normalized;
    }
}

/// <summary>Writes the progress into a label, e.g. "{0:0}%" of the fraction times 100.</summary>
public sealed class LabelProgressTarget : ProgressTarget
{
    public Label? Label;
    public string Format = "{0:0}%";
    /// <summary>Show the fraction times 100 (true) or the value itself.</summary>
    public bool Percent = true;

    public override void UpdateTarget(Progress progress)
    {
        if (!Label.Exists()) return;
        float shown = Percent ? progress.Normalized * 100f : progress.Value;
        Label!.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, shown);
    }
}

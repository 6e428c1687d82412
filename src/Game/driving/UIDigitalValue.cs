using System.Globalization;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Driving;

/// <summary>
/// A number on a label that is rewritten only when it has moved enough or enough time has passed,
/// so small jitter of a measured value does not flicker.
/// </summary>
public sealed class UIDigitalValue : Component
{
    public float value;
    public float minChange = 0.2f;
    /// <summary>Digits after the decimal point, 0 to 15.</summary>
    public int precisionDigits;
    /// <summary>Seconds after which the label is refreshed even without a large change.</summary>
    public float deltaTime = 0.5f;
    public float lastValue;
    /// <summary>Game time of the last write, seconds.</summary>
    public float lastUpdateTime;

    public Label? uiText;

    /// <summary>The text last written.</summary>
    public string Text { get; private set; } = "";

    protected override void OnCreate() => uiText = GetComponent<Label>();

    protected override void OnFrame()
    {
        if (MathF.Abs(lastValue - value) > minChange || GameTime.Time - lastUpdateTime > deltaTime)
        {
            lastValue = value;
            UpdateUI(value);
        }
    }

    public void UpdateUI(float v)
    {
        Text = Format(v, precisionDigits);
        if (uiText.Exists()) uiText!.Text = Text;
        lastUpdateTime = GameTime.Time;
    }

    /// <summary>Rounded to <paramref name="digits"/> places, halves to even, invariant culture, no trailing zeros.</summary>
    public static string Format(float v, int digits)
    {
        double rounded = Math.Round((double)v, Math.Clamp(digits, 0, 15), MidpointRounding.ToEven);
        if (rounded == 0) rounded = 0; // no "-0"
        return rounded.ToString("0.###############", CultureInfo.InvariantCulture);
    }
}

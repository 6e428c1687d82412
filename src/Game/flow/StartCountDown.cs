using Boltwork.Platform.UI;

namespace Boltwork.Game.Flow;

public delegate void CountDownFinished();

/// <summary>
/// The label that counts 3, 2, 1 and then shows "Go !" for a second. Hiding its object is what
/// stops it: every step first checks that the object is still shown.
/// </summary>
public sealed class StartCountDown : Component
{
    public int number;

    /// <summary>What the label shows; kept here as well so the countdown also runs on an object without a label.</summary>
    public string text = "";

    private Label? label;

    public event CountDownFinished? OnCountDownFinished;

    public void BeginCountDown()
    {
        // A countdown cut off less than a second ago still has its next step pending; left alone it
        // would tick alongside this one and finish early.
        CancelCalls(nameof(DecreaseNumber));
        number = 4;
        Owner.SetActive(true);
        DecreaseNumber();
    }

    public void DecreaseNumber()
    {
        if (!Owner.ActiveSelf) return;
        number--;
        SetText(number > 0 ? number.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Go !");
        if (number >= 0) SoundCues.Play(number > 0 ? SoundCue.Tick : SoundCue.Go);
        if (number < 0)
        {
            Owner.SetActive(false);
            return;
        }
        if (number == 0) OnCountDownFinished?.Invoke();
        CallLater(nameof(DecreaseNumber), 1f);
    }

    public void TerminateCountDown() => Owner.SetActive(false);

    private void SetText(string value)
    {
        text = value;
        label ??= GetComponent<Label>();
        if (label.Exists()) label!.Text = value;
    }
}

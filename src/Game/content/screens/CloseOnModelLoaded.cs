using Boltwork.Game.Flow;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>Once a model is on the car the windows it was chosen from have done their job and close.</summary>
internal sealed class CloseOnModelLoaded : Component
{
    public List<View> views = new();

    protected override void OnEnable() => GameEvents.ModelLoaded += Close;

    protected override void OnDisable() => GameEvents.ModelLoaded -= Close;

    private void Close(carsave.ModelData _)
    {
        foreach (var view in views)
            if (view.Exists() && view.IsVisible) view.Hide();
    }
}

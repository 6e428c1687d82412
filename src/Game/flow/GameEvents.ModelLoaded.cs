using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Flow;

public static partial class GameEvents
{
    /// <summary>All parts of a model are on the car and the body is placed.</summary>
    public static event Action<ModelData> ModelLoaded { add => Lists.ModelLoaded += value; remove => Lists.ModelLoaded -= value; }

    /// <summary>The screens configured to react to "ModelLoaded" hear of it before the game's own listeners.</summary>
    public static void InvokeModelLoaded(ModelData modelData)
    {
        UiMessages.Send("ModelLoaded");
        Lists.RaiseModelLoaded(modelData);
    }

    private static void NothingWithModel(ModelData _) { }

    internal sealed partial class Hub
    {
        public event Action<ModelData> ModelLoaded = NothingWithModel;

        public void RaiseModelLoaded(ModelData modelData) => ModelLoaded(modelData);

        partial void ClearModelLoaded() => ModelLoaded = NothingWithModel;
    }
}

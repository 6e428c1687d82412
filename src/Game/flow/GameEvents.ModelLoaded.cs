using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Flow;

public static partial class GameEvents
{
    /// <summary>All parts of a model are on the car and the body is placed.</summary>
    public static event Action<ModelData> ModelLoaded
    {
        add => HandlerList.Add(ref Lists.modelLoaded, value);
        remove => HandlerList.Remove(ref Lists.modelLoaded, value);
    }

    /// <summary>The screens configured to react to "ModelLoaded" hear of it before the game's own listeners.</summary>
    public static void InvokeModelLoaded(ModelData modelData)
    {
        UiMessages.Send("ModelLoaded");
        Volatile.Read(ref Lists.modelLoaded)?.Invoke(modelData);
    }

    private static void NothingWithModel(ModelData _) { }

    private sealed partial class Hub
    {
        public Action<ModelData>? modelLoaded = NothingWithModel;

        partial void ClearModelLoaded() => modelLoaded = NothingWithModel;
    }
}

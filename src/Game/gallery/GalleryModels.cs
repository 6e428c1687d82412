using Boltwork.Game.Building;
using Boltwork.Game.Models;
using Boltwork.Game.Persistence;
using carsave;

namespace Boltwork.Game.Gallery;

/// <summary>
/// The gallery's half of the models: the listing state and order, paging, publishing the car,
/// rating and deleting gallery models, and reporting the service's failures. Owned by the level's
/// <see cref="ModelsManager"/>, whose gallery panel and templates it fills and whose popups and
/// adverts it uses. Main thread.
/// </summary>
public sealed partial class GalleryModels
{
    private readonly ModelsManager owner;

    public GalleryModels(ModelsManager owner) => this.owner = owner;

    // What the gallery's operations take from their owner.
    private Node? GalleryModelsContentPanel => owner.GalleryModelsContentPanel;
    private ModelSelector? GalleryModelSelectorPrefab => owner.GalleryModelSelectorPrefab;
    private GalleryLoadMoreButton? GalleryLoadMoreButtonPrefab => owner.GalleryLoadMoreButtonPrefab;
    private void DisplayInformationPopup(string message) => owner.DisplayInformationPopup(message);
    private void ShowNotice(string message, Boltwork.Platform.UI.NoticeKind kind) => owner.ShowNotice(message, kind);
    private bool TrySaveCar(Car car, out ModelData model) => owner.Library.TrySaveCar(car, out model);
    private bool IsActiveAndEnabled => owner.IsActiveAndEnabled;
    private Routine StartRoutine(System.Collections.IEnumerator routine) => owner.StartRoutine(routine);
    private void ShowAd(Action onShow, Action onFail) => owner.ShowAd(onShow, onFail);
    private static void DestroyChildren(Node parent) => ModelsManager.DestroyChildren(parent);
    private static ModelSelector? AddTile(ModelSelector? template, Node? parent, ModelInfo modelInfo) => ModelsManager.AddTile(template, parent, modelInfo);
    private static ModelSelector? FindTile(Node? panel, Func<ModelSelector, bool> match) => ModelsManager.FindTile(panel, match);
}

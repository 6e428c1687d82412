/*
 * Gives the events of GameEvents one common shape of add, remove and raise, so that a test can
 * treat handlers with different signatures alike. Build yields one record per event: Plain passes
 * its actions straight through, WithArgument adapts events that carry a value and checks that the
 * same object arrives, and WithPickable is that adapter for the shared pickable.
 */
using System.Numerics;
using Boltwork.Game;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using carsave;
using utils;

namespace Boltwork.Game.Tests.Flow;

/// <summary>One event of the hub seen through plain actions, so every event runs through the same test.</summary>
internal sealed record HubEvent(string Name, Action<Action> Add, Action<Action> Remove, Action Raise)
{
    /// <summary>
    /// A record would otherwise print all its members, delegates included.
    /// </summary>
    public override string ToString() => Name;

    /// <summary>
    /// These two fields have to stay above All. Static initialisers run in textual order, and Build
    /// reads both as it runs, so with All first the events would be raised with null and the
    /// identity checks would fail.
    /// </summary>
    private static readonly Pickable pickable = new();
    private static readonly ModelData model = new();

    /// <summary>
    /// Turned into an array once, so that repeated lookups return the same records and with them
    /// the same remembered wrappers.
    /// </summary>
    public static readonly HubEvent[] All = Build().ToArray();

    private static IEnumerable<HubEvent> Build()
    {
        // C# does not let an event be passed as a value, so its += and -= are each spelled out in
        // a lambda.
        yield return Plain("StartBuild", h => GameEvents.StartBuild += h, h => GameEvents.StartBuild -= h, GameEvents.InvokeStartBuild);
        yield return Plain("OpenBuildMenu", h => GameEvents.OpenBuildMenu += h, h => GameEvents.OpenBuildMenu -= h, GameEvents.InvokeOpenBuildMenu);
        yield return Plain("PlaceCarPart", h => GameEvents.PlaceCarPart += h, h => GameEvents.PlaceCarPart -= h, GameEvents.InvokePlaceCarPart);
        yield return Plain("StartDrive", h => GameEvents.StartDrive += h, h => GameEvents.StartDrive -= h, GameEvents.InvokeStartDrive);
        yield return WithPickable("ItemPicked", h => GameEvents.ItemPicked += h, h => GameEvents.ItemPicked -= h, GameEvents.InvokeItemPicked);
        yield return WithPickable("ItemAvailableToPick", h => GameEvents.ItemAvailableToPick += h, h => GameEvents.ItemAvailableToPick -= h, GameEvents.InvokeItemAvailableToPick);
        yield return WithArgument<ModelData>("ModelLoaded", h => GameEvents.ModelLoaded += h, h => GameEvents.ModelLoaded -= h, GameEvents.InvokeModelLoaded, model, value => Assert.Same(model, value));
        yield return Plain("AdStarted", h => GameEvents.AdStarted += h, h => GameEvents.AdStarted -= h, GameEvents.InvokeAdStarted);
        yield return Plain("AdFinished", h => GameEvents.AdFinished += h, h => GameEvents.AdFinished -= h, GameEvents.InvokeAdFinished);
        yield return Plain("GalleryLoadingStarted", h => GameEvents.GalleryLoadingStarted += h, h => GameEvents.GalleryLoadingStarted -= h, GameEvents.InvokeGalleryLoadingStarted);
        yield return Plain("GalleryLoadingFinished", h => GameEvents.GalleryLoadingFinished += h, h => GameEvents.GalleryLoadingFinished -= h, GameEvents.InvokeGalleryLoadingFinished);
        yield return Plain("GalleryPublishStarted", h => GameEvents.GalleryPublishStarted += h, h => GameEvents.GalleryPublishStarted -= h, GameEvents.InvokeGalleryPublishStarted);
        yield return Plain("GalleryPublishFinished", h => GameEvents.GalleryPublishFinished += h, h => GameEvents.GalleryPublishFinished -= h, GameEvents.InvokeGalleryPublishFinished);
        yield return Plain("CarLoadingStarted", h => GameEvents.CarLoadingStarted += h, h => GameEvents.CarLoadingStarted -= h, GameEvents.InvokeCarLoadingStarted);
        yield return Plain("CarLoadingFinished", h => GameEvents.CarLoadingFinished += h, h => GameEvents.CarLoadingFinished -= h, GameEvents.InvokeCarLoadingFinished);
    }

    private static HubEvent Plain(string name, Action<Action> add, Action<Action> remove, Action raise) => new(name, add, remove, raise);

    /// <summary>Each plain action is wrapped once and remembered, so removing it removes the wrapper that was added.</summary>
    private static HubEvent WithArgument<T>(string name, Action<Action<T>> add, Action<Action<T>> remove, Action<T> raise, T argument, Action<T> check)
    {
        // This table compares keys by reference, not by delegate equality. Remove therefore needs
        // the very Action instance given to Add, as an equal but new one would get a fresh wrapper
        // and remove nothing. Keys are held weakly, so the table does not keep handlers alive.
        var wrappers = new System.Runtime.CompilerServices.ConditionalWeakTable<Action, Action<T>>();
        // Adding the same action twice yields the same wrapper twice, so the hub sees genuine
        // duplicates and removal takes out one of them, as with a plain event.
        Action<T> Wrap(Action h) => wrappers.GetValue(h, inner => value => { check(value); inner(); });
        return new(name, h => add(Wrap(h)), h => remove(Wrap(h)), () => raise(argument));
    }

    private static HubEvent WithPickable(string name, Action<Action<Pickable>> add, Action<Action<Pickable>> remove, Action<Pickable> raise) =>
        WithArgument(name, add, remove, raise, pickable, value => Assert.Same(pickable, value));
}

/*
 * Runs a real window through the first start's graphics trial and checks what ends up in the store
 * and the renderer. Start opens a store and a WindowHost on one folder, draws a small scene, asks
 * for the choice, and runs until it is made or the frames run out. It returns the store, the
 * choice (null if none was made) and the render system, which the tests read after the window has
 * closed.
 */
using System.Numerics;
using Boltwork.Platform.Tests.Rendering;
using static Boltwork.Platform.Tests.Rendering.SceneBuilders;

namespace Boltwork.Platform.Tests.Hosting;

/// <summary>The first start's choice of graphics settings in a real window: made, kept with its note, and never over the player's own choice.</summary>
[Collection(WindowCollection.Name)]
public class FirstStartGraphicsTests
{
    /// <summary>
    /// Runs in a temporary folder and removes it afterwards. The store it returns is then read from
    /// memory, and a folder that cannot be deleted does not fail the test.
    /// </summary>
    private static (PreferenceStore Store, GraphicsTrial? Choice, RenderSystem Render) Start(Action<PreferenceStore, int>? eachFrame = null)
    {
        var dir = Directory.CreateTempSubdirectory("boltwork-first-start-").FullName;
        try { return Start(dir, eachFrame); }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static (PreferenceStore Store, GraphicsTrial? Choice, RenderSystem Render) Start(string dir, Action<PreferenceStore, int>? eachFrame)
    {
        var store = new PreferenceStore(Path.Combine(dir, "preferences.json"));
        using var host = new WindowHost(new WindowOptions { Width = 320, Height = 240, Frames = 200, TargetFps = 0, FixedFrameSeconds = 1f / 60f }, new RunServices { DataFolder = dir, Store = store });
        var render = RenderSystem.Install(host.Engine, window: true);
        Camera(new Vector3(0, 2, -5), Vector3.Zero);
        Mesh(Vector3.Zero, color: Color4.Red);
        host.ChooseGraphicsAtFirstStart(store);
        int frame = 0;
        // The callback sees frame numbers from 1. The run stops once a choice exists, and
        // otherwise the limit of 200 frames ends it.
        host.AfterFrame += () =>
        {
            eachFrame?.Invoke(store, ++frame);
            if (host.FirstStartChoice != null) host.Engine.QuitRequested = true;
        };
        host.Run();
        return (store, host.FirstStartChoice, render);
    }

    [WindowFact]
    public void AtTheFirstStartTheChoiceIsAppliedAndKeptWithItsNote() => WindowThread.Run(() =>
    {
        var (store, choice, render) = Start();
        Assert.NotNull(choice);
        Assert.True(GraphicsSettings.IsStored(store));
        var kept = GraphicsSettings.Load(store);
        Assert.Equal(choice!.Current, kept);
        // The stored settings must also be the ones the renderer is using, not just saved for the
        // next start.
        Assert.Equal((kept.Shadows, kept.ResolutionScale, kept.Antialiasing), (render.Shadows, render.ResolutionScale, render.Antialiasing));
        Assert.StartsWith("Chosen for this computer: ", store.GetString(GraphicsSettings.ChosenKey, ""));
    });

    [WindowFact]
    public void ThePlayersOwnChoiceDuringTheTrialStays() => WindowThread.Run(() =>
    {
        var (store, choice, render) = Start((store, frame) =>
        {
            // Frame 5 has to fall inside the trial: after the choice, there would be nothing left
            // to override.
            if (frame != 5) return;
            // The player turns shadows off in the settings meanwhile.
            var own = GraphicsSettings.Load(store) with { Shadows = ShadowQuality.Off, ResolutionScale = 0.75f };
            own.Save(store);
        });
        // Saving settings meanwhile makes the trial give up: no choice, and no note claiming one.
        Assert.Null(choice);
        var kept = GraphicsSettings.Load(store);
        Assert.Equal((ShadowQuality.Off, 0.75f), (kept.Shadows, kept.ResolutionScale));
        Assert.False(store.HasKey(GraphicsSettings.ChosenKey));
    });
}

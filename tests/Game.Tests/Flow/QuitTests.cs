/*
 * Checks what disposing the host does to a running game: components are disabled and destroyed,
 * and what they store on the way reaches the preferences file. Each test gives the engine a store
 * backed by a file, disposes the host and then opens a second store on the same path, so the
 * compared values come from disk and not from memory.
 */
using Boltwork.Game.Content;
using Boltwork.Game.Tests.Content;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Flow;

/// <summary>Quitting ends the run through the component lifecycle, so what components keep reaches the store's file.</summary>
public sealed class QuitTests
{
    [Theory]
    [InlineData("build")]
    [InlineData("drive")]
    [InlineData("popup")]
    [InlineData("gallery")]
    public void QuittingKeepsTheAudioVolumesSetInAnyState(string state)
    {
        var t = new GameTestHost();
        var path = Path.Combine(t.DataDir, "preferences.json");
        try
        {
            t.Engine.Store = new PreferenceStore(path);
            var game = LevelFixture.OpenInBuildMode(t, "Level 1");
            GameAudio.Mixer.SetFloat(GameAudio.MusicVolume, 0.25f);
            GameAudio.Mixer.SetFloat(GameAudio.UiVolume, 0.5f);
            // "build" needs no case, because OpenInBuildMode has already brought the game there.
            switch (state)
            {
                case "drive": game.StartDriveMode(); break;
                case "popup": Popups.Get(Popups.ConfirmationPopup)!.SetTexts("Leave?").Show(); break;
                case "gallery": ClickButton(t, "gallery"); break;
            }
            t.Frames(30);
            t.Engine.QuitRequested = true;
            // Shutdown, with its saving, happens in this call, so the file is read only
            // afterwards.
            t.Host.Dispose();

            var saved = new PreferenceStore(path);
            Assert.Equal(0.25f, saved.GetFloat("audio/" + GameAudio.MusicVolume));
            Assert.Equal(0.5f, saved.GetFloat("audio/" + GameAudio.UiVolume));
        }
        finally { t.Dispose(); }
    }

    [Fact]
    public void ShutdownDisablesThenDestroysTheRunningSceneThenTheKeptObjectsThenSaves()
    {
        using var t = new GameTestHost();
        var path = Path.Combine(t.DataDir, "preferences.json");
        t.Engine.Store = new PreferenceStore(path);
        var seen = new List<string>();
        var kept = new SceneObject("kept");
        // This object is made before the level, yet its callbacks are expected last: being kept
        // across loads counts for more than the order of creation.
        t.Engine.KeepAcrossLoads(kept);
        kept.AddComponent(new Probe("kept", seen));
        var level = new SceneObject("level");
        level.AddComponent(new Probe("level", seen));
        // The child shows the order within a scene: parent before child, and both disabled before
        // either is destroyed.
        new SceneObject("child", level.Node).AddComponent(new Probe("child", seen));
        t.Frames(1);

        t.Host.Dispose();

        Assert.Equal(
            ["level disabled", "child disabled", "level destroyed", "child destroyed", "kept disabled", "kept destroyed"],
            seen);
        // The kept probe sets this key in OnDestroyed, the last callback in the list, so finding
        // it on disk proves that the save comes later still.
        Assert.Equal("written", new PreferenceStore(path).GetString("probe"));
    }

    private static void ClickButton(GameTestHost t, string name)
    {
        var button = SceneQuery.All<Button>().First(b => b.Owner.Name == name && b.IsActiveAndEnabled);
        t.Input.MoveTo(LevelFixture.ScreenCentre(button.Owner)).Tap();
    }

    /// <summary>
    /// Logs its callbacks in a list shared by the probes, which makes their order across objects
    /// visible.
    /// </summary>
    private sealed class Probe(string name, List<string> seen) : Component
    {
        protected override void OnDisable() => seen.Add(name + " disabled");

        protected override void OnDestroyed()
        {
            seen.Add(name + " destroyed");
            if (name == "kept") Preferences.SetString("probe", "written");
        }
    }
}

/*
 * Starts the whole game headless on a damaged `preferences.json` and checks that the damage stays
 * confined to the keys it touches. The test writes the file by hand, runs `GameLauncher`, and lets
 * a `Probe` component read the loaded state from inside the running game. Once the run has ended,
 * it opens the file again to see what is stored there.
 */
using System.Numerics;
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Models;
using Boltwork.Platform;
using carsave;

namespace Boltwork.Game.Tests.Flow;

/// <summary>The game started by its launcher on a preference file that another tool or a hand edit has damaged.</summary>
public sealed class DamagedStoreStartTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("boltwork-damaged-store-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an
        // `IOException` leaves the folder behind.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Parts are set one unit apart along x, and the result is the serialized text that a
    /// `saved.models` key holds.
    /// </summary>
    private static string Car(string id, params string[] parts)
    {
        var model = new ModelData { version = 3, id = id, position = new SavedVector(Vector3.Zero) };
        for (int i = 0; i < parts.Length; i++)
            model.items.Add(new SavedItem { itemId = parts[i], position = new SavedVector(new Vector3(i, 0.5f, 0)), rotation = new SavedQuaternion(Quaternion.Identity) });
        return ModelSerializer.SerializeModel(model);
    }

    /// <summary>
    /// A car is stored as a string inside the JSON file, so its own text has to be quoted and
    /// escaped once more.
    /// </summary>
    private static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    [Fact]
    public void ADuplicatedKeyAnArrayAndAnObjectCostOnlyTheirKeysAndTheGameStartsWithEverythingElse()
    {
        var path = Path.Combine(dataDir, "preferences.json");
        // The count appears twice, and the later 2 must win or the second car would be lost. The
        // object under `bestTime` and the array under `UIVolume` have the wrong type for their
        // keys.
        File.WriteAllText(path, "{"
            + "\"saved.models.count\":1,"
            + "\"saved.models.model0\":" + Json(Car("first", "block", "block")) + ","
            + "\"saved.models.model1\":" + Json(Car("second", "block", "wheel")) + ","
            + "\"saved.models.count\":2,"
            + "\"level.Level 1.won\":1,\"level.Level 1.bestTime\":\"42300\","
            + "\"level.Quest1.won\":1,\"level.Quest1.bestTime\":{\"ms\":2000},"
            + "\"audio/MusicVolume\":0.25,\"audio/UIVolume\":[0.1],"
            + "\"someone.else\":{\"kept\":[1,{\"a\":2}]}"
            + "}");

        List<string?>? cars = null;
        LevelRecord level1 = default, quest = default;
        float music = -1, ui = -1;
        bool[] unlocked = [];
        // The 600 frames are an upper limit; the probe normally ends the run sooner by setting
        // `QuitRequested`.
        int code = GameLauncher.Run(new GameOptions { DataDir = dataDir, Headless = true, Level = "Sandbox", Frames = 600 }, engine =>
        {
            var probe = new SceneObject("probe");
            engine.KeepAcrossLoads(probe);
            probe.AddComponent(new Probe(() =>
            {
                // Returning false makes the probe try again next frame, until the manager exists.
                if (ModelsManager.Instance is not { } manager) return false;
                cars = manager.savedModelsData.Select(m => m.id).ToList();
                level1 = LevelRecords.Get("Level 1");
                quest = LevelRecords.Get("Quest1");
                music = GameAudio.Mixer.GetFloat(GameAudio.MusicVolume);
                ui = GameAudio.Mixer.GetFloat(GameAudio.UiVolume);
                unlocked = LevelsData.GetAllLevels().Select(l => UserData.IsLevelUnlocked(l.levelId)).ToArray();
                engine.QuitRequested = true;
                return true;
            }));
        });

        Assert.Equal(0, code);
        Assert.Equal(["first", "second"], cars);
        Assert.Equal(new LevelRecord(true, TimeSpan.FromMilliseconds(42300), null), level1);
        // The win still stands although the time beside it was an object.
        Assert.Equal(new LevelRecord(true, null, null), quest);
        Assert.Equal(0.25f, music);
        // The array is passed over and the volume reads 0.8, while the music volume keeps its
        // stored 0.25.
        Assert.Equal(0.8f, ui);
        Assert.All(unlocked, Assert.True);
        Assert.Empty(Directory.GetFiles(dataDir, "*.unreadable-*"));

        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var root = written.RootElement;
        Assert.Equal(2, root.GetProperty("saved.models.count").GetInt32());
        Assert.Equal("second", ModelSerializer.DeserializeModel(root.GetProperty("saved.models.model1").GetString()!).id);
        // Comparing raw text shows that values the game could not use, or does not know, are still
        // in the file unchanged.
        Assert.Equal("{\"ms\":2000}", root.GetProperty("level.Quest1.bestTime").GetRawText());
        Assert.Equal("{\"kept\":[1,{\"a\":2}]}", root.GetProperty("someone.else").GetRawText());
    }

    /// <summary>Runs its check every frame until the check says it has seen what it waited for.</summary>
    private sealed class Probe(Func<bool> check) : Component
    {
        private bool done;

        protected override void OnFrame()
        {
            if (!done) done = check();
        }
    }
}

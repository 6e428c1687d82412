/*
 * Exercises PreferenceStore and AtomicFile against real files in temporary folders: round trips,
 * damaged content, repeated keys, and writes that are interrupted or run at the same time. Several
 * tests write raw JSON to preferences.json, open a store on that path, then judge it by its
 * getters and by the text that Save leaves. Setters change memory only, so a second store on the
 * same path shows what was really written. The crash test relies on StoreCrashChild both for the
 * process it kills and for the rule that ties the payload to the counter.
 */
namespace Boltwork.Platform.Tests.Core;

public class StoreTests
{
    [Fact]
    public void ValuesSurviveASaveAndAReload()
    {
        var dir = Directory.CreateTempSubdirectory("boltwork-store-").FullName;
        var path = Path.Combine(dir, "preferences.json");
        var store = new PreferenceStore(path);
        store.SetInt("level.Sandbox.unlocked", 1);
        store.SetFloat("audio/MusicVolume", -12.5f);
        store.SetString("saved.models.model0", "{\"version\":3}");
        // The setters must not create the file. What the second store reads below can then only
        // have come from Save.
        Assert.False(File.Exists(path));
        store.Save();

        var again = new PreferenceStore(path);
        Assert.Equal(1, again.GetInt("level.Sandbox.unlocked"));
        Assert.Equal(-12.5f, again.GetFloat("audio/MusicVolume"));
        Assert.Equal("{\"version\":3}", again.GetString("saved.models.model0"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.False(again.HasKey("missing"));
        // A deletion shows in HasKey at once, with no Save in between.
        again.DeleteKey("level.Sandbox.unlocked");
        Assert.False(again.HasKey("level.Sandbox.unlocked"));
    }

    /// <summary>
    /// None of these is a whole JSON object: two are broken or cut short, two are valid JSON with
    /// an array or a string at the root. Both kinds must be treated alike.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"a\":1,")]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        var dir = Directory.CreateTempSubdirectory("boltwork-store-").FullName;
        var path = Path.Combine(dir, "preferences.json");
        File.WriteAllText(path, content);
        using var run = new TestHost();

        var store = new PreferenceStore(path);

        Assert.Empty(store.Keys);
        var aside = Directory.GetFiles(dir, "preferences.json.unreadable-*");
        Assert.Single(aside);
        // The file put aside holds the text unchanged, so starting empty does not destroy what was
        // there.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(DevLog.Lines, l => l.StartsWith("error", StringComparison.Ordinal) && l.Contains("could not be read"));
    }

    /// <summary>
    /// Each value is valid JSON but neither a number nor a string. The last case repeats a name
    /// inside the nested object, so the value only comes back equal if both entries survive the
    /// rewrite.
    /// </summary>
    [Theory]
    [InlineData("{\"nested\":1}")]
    [InlineData("[1,2,3]")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("{\"twice\":1,\"twice\":[2]}")]
    public void AValueTheStoreCannotUseCostsItsKeyOnlyAndIsWrittenBackAsItStood(string bad)
    {
        var dir = Directory.CreateTempSubdirectory("boltwork-store-").FullName;
        var path = Path.Combine(dir, "preferences.json");
        // The bad entry stands between good ones, so reading has to carry on past it as well as
        // keep what came before.
        File.WriteAllText(path, "{\"level.Sandbox.unlocked\":1,\"bad\":" + bad + ",\"audio/MusicVolume\":-3.5,\"saved.models.model0\":\"car\"}");

        var store = new PreferenceStore(path);

        Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
        Assert.Equal(1, store.GetInt("level.Sandbox.unlocked"));
        Assert.Equal(-3.5f, store.GetFloat("audio/MusicVolume"));
        Assert.Equal("car", store.GetString("saved.models.model0"));
        // The key counts as absent everywhere: HasKey, Keys, and each getter, which falls back to
        // its default.
        Assert.False(store.HasKey("bad"));
        Assert.DoesNotContain("bad", store.Keys);
        Assert.Equal(7, store.GetInt("bad", 7));
        Assert.Equal(0.25f, store.GetFloat("bad", 0.25f));
        Assert.Equal("none", store.GetString("bad", "none"));

        store.SetInt("probe", 2);
        store.Save();
        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        // Raw text is compared, not parsed values, so a rewrite that merely means the same would
        // fail.
        Assert.Equal(bad, written.RootElement.GetProperty("bad").GetRawText());
        var again = new PreferenceStore(path);
        // After the reload the kept value is still hidden from Keys. Sorting makes the comparison
        // independent of the order in which Keys lists them.
        Assert.Equal(["audio/MusicVolume", "level.Sandbox.unlocked", "probe", "saved.models.model0"], again.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AKeyWrittenTwiceKeepsItsLastValueWhateverTheFirstWas()
    {
        var dir = Directory.CreateTempSubdirectory("boltwork-store-").FullName;
        var path = Path.Combine(dir, "preferences.json");
        // Three cases: a number over a number gives 3, an unusable value over a number hides the
        // key, and a string over an unusable value gives the string.
        File.WriteAllText(path, """
            {"count":1,"other":"kept","count":3,
             "gone":5,"gone":[5],
             "back":{"a":1},"back":"text"}
            """);

        var store = new PreferenceStore(path);

        Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
        Assert.Equal(3, store.GetInt("count"));
        Assert.Equal("kept", store.GetString("other"));
        Assert.False(store.HasKey("gone"));
        Assert.Equal("text", store.GetString("back"));
        store.Save();
        // Usable values come first, in the order their keys first appeared, and the kept raw
        // values follow. So "count" stays in front with 3, and "gone" moves behind "back" with
        // only its last value.
        Assert.Equal("""{"count":3,"other":"kept","back":"text","gone":[5]}""", File.ReadAllText(path));
    }

    [Fact]
    public void SettingOrDeletingAKeyWhoseValueWasKeptReplacesIt()
    {
        var dir = Directory.CreateTempSubdirectory("boltwork-store-").FullName;
        var path = Path.Combine(dir, "preferences.json");
        File.WriteAllText(path, """{"set":[1],"deleted":{"b":2},"kept":[3]}""");

        var store = new PreferenceStore(path);
        // Setting a key must drop its kept raw value, or the file would carry "set" twice.
        // Deleting must reach a kept value too, although HasKey does not report such a key.
        store.SetString("set", "now a string");
        store.DeleteKey("deleted");
        store.Save();

        Assert.Equal("""{"set":"now a string","kept":[3]}""", File.ReadAllText(path));
    }

    [Fact]
    public void AProcessKilledInTheMiddleOfSavesLeavesTheOldOrTheNewContent()
    {
        var child = StoreCrashChild.Locate();
        var dir = Directory.CreateTempSubdirectory("boltwork-crash-").FullName;
        var path = Path.Combine(dir, "preferences.json");
        // The rounds share one file, so each child starts from whatever the last kill left behind.
        for (int round = 0; round < 12; round++)
        {
            using var process = StoreCrashChild.Start(child, path);
            // Let it save a random number of times, then kill it without warning.
            Thread.Sleep(40 + Random.Shared.Next(120));
            process.Kill();
            // The child must be gone before the file is opened, or it could still be writing
            // during the checks.
            process.WaitForExit();

            var store = new PreferenceStore(path);
            // A store that meets broken JSON puts it aside and starts empty without throwing, so
            // this check is what reveals a torn file.
            Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
            // The kill can come before the first save is complete. Then there is no pair to
            // compare.
            if (!store.HasKey("counter")) continue;
            var counter = store.GetInt("counter");
            // Every save writes the counter and a payload made from it: a torn file would break the pair.
            Assert.Equal(StoreCrashChild.Payload(counter), store.GetString("payload"));
        }
    }

    [Fact]
    public void SavesAtTheSameTimeEachWriteTheirOwnTemporaryFileAndLeaveOneWholeContent()
    {
        var folder = Directory.CreateTempSubdirectory("boltwork-atomic-").FullName;
        try
        {
            var path = Path.Combine(folder, "store.json");
            // Each thread writes 20,000 copies of its own letter, 'a' to 'h', so a mixed or
            // shortened file equals none of the eight texts.
            var contents = Enumerable.Range(0, 8).Select(i => new string((char)('a' + i), 20_000)).ToArray();
            var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
            var threads = contents.Select(text => new Thread(() =>
            {
                for (int n = 0; n < 25; n++)
                {
                    // An exception that escaped a thread would end the whole test process, so it
                    // is collected and checked after the joins.
                    try { AtomicFile.Write(path, text); }
                    catch (Exception e) { failures.Add(e); }
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());

            Assert.Empty(failures);
            Assert.Contains(File.ReadAllText(path), contents);
            // Only the target may remain: a leftover temporary file would show up here.
            Assert.Equal(["store.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AFolderCanBeFlushedAndAMissingOneReportsFailure()
    {
        var folder = Directory.CreateTempSubdirectory("boltwork-atomic-").FullName;
        try
        {
            Assert.True(AtomicFile.FlushDirectory(folder));
            // For a missing folder the expected result is true on Windows and false elsewhere.
            Assert.Equal(OperatingSystem.IsWindows(), AtomicFile.FlushDirectory(Path.Combine(folder, "missing")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

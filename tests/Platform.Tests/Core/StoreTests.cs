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
        Assert.False(File.Exists(path));
        store.Save();

        var again = new PreferenceStore(path);
        Assert.Equal(1, again.GetInt("level.Sandbox.unlocked"));
        Assert.Equal(-12.5f, again.GetFloat("audio/MusicVolume"));
        Assert.Equal("{\"version\":3}", again.GetString("saved.models.model0"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.False(again.HasKey("missing"));
        again.DeleteKey("level.Sandbox.unlocked");
        Assert.False(again.HasKey("level.Sandbox.unlocked"));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\":{\"nested\":1}}")]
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
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(DevLog.Lines, l => l.StartsWith("error", StringComparison.Ordinal) && l.Contains("could not be read"));
    }

    [Fact]
    public void AProcessKilledInTheMiddleOfSavesLeavesTheOldOrTheNewContent()
    {
        var child = StoreCrashChild.Locate();
        var dir = Directory.CreateTempSubdirectory("boltwork-crash-").FullName;
        var path = Path.Combine(dir, "preferences.json");
        for (int round = 0; round < 12; round++)
        {
            using var process = StoreCrashChild.Start(child, path);
            // Let it save a random number of times, then kill it without warning.
            Thread.Sleep(40 + Random.Shared.Next(120));
            process.Kill();
            process.WaitForExit();

            var store = new PreferenceStore(path);
            Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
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
            var contents = Enumerable.Range(0, 8).Select(i => new string((char)('a' + i), 20_000)).ToArray();
            var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
            var threads = contents.Select(text => new Thread(() =>
            {
                for (int n = 0; n < 25; n++)
                {
                    try { AtomicFile.Write(path, text); }
                    catch (Exception e) { failures.Add(e); }
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());

            Assert.Empty(failures);
            Assert.Contains(File.ReadAllText(path), contents);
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
            Assert.Equal(OperatingSystem.IsWindows(), AtomicFile.FlushDirectory(Path.Combine(folder, "missing")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/*
 * Starts the game as a child process with its own data folder, sends it a real signal and checks
 * that it exits with code 0, having saved its settings and stopped its gallery service. The
 * child's "ready" line on standard output tells the parent that it may send the signal. Once the
 * child has gone, the parent reads the preferences and the log it left in the folder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Boltwork.Game.Content;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Flow;

/// <summary>The game quits cleanly on SIGTERM and SIGINT, also once its embedded gallery service runs.</summary>
public sealed partial class QuitSignalTests
{
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    public async Task ASignalAfterTheGalleryStartedSavesAndStopsTheService(int signal)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "SIGTERM and SIGINT are sent only on Unix.");
        var dataDir = Directory.CreateTempSubdirectory("boltwork-quit-").FullName;
        try
        {
            var child = Path.Combine(AppContext.BaseDirectory, "Boltwork.GameQuitChild.dll");
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(child);
            info.ArgumentList.Add(dataDir);
            using var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            // Redirected error output must be drained: a child that filled the pipe would block on
            // its next write and could not quit.
            process.BeginErrorReadLine();
            var ready = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("ready", ready);

            // The libc call returns 0 once the signal is sent and -1 on failure.
            Assert.Equal(0, Kill(process.Id, signal));
            bool exited = true;
            // A child still running after 30 seconds is killed with its descendants before the
            // test fails, so it does not linger.
            try { await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30)); }
            catch (TimeoutException) { exited = false; process.Kill(entireProcessTree: true); }
            Assert.True(exited, "the game did not quit on the signal");
            Assert.Equal(0, process.ExitCode);

            var saved = new PreferenceStore(Path.Combine(dataDir, "preferences.json"));
            Assert.Equal(0.3f, saved.GetFloat("audio/" + GameAudio.MusicVolume));
            Assert.Contains("Gallery service stopped.", File.ReadAllText(Path.Combine(dataDir, "boltwork.log")));
        }
        finally
        {
            // A failed deletion is swallowed here, because an exception from the finally block
            // would replace the test's own failure.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}

using System.Diagnostics;

namespace Boltwork.Gallery.Tests.Support;

/// <summary>
/// The verifier program (src/Verifier, copied beside the tests) running its work command against a
/// store, as a deployment's verifier unit does: the store reaches it through its environment.
/// </summary>
public sealed class VerifierProgram : IAsyncDisposable
{
    readonly Process process;

    VerifierProgram(Process process) => this.process = process;

    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "boltwork-verifier.dll");

    public bool HasExited => process.HasExited;

    public static VerifierProgram Start(string database, int workers)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path, "work", "--workers", workers.ToString(System.Globalization.CultureInfo.InvariantCulture), "--log-format", "text" })
            start.ArgumentList.Add(arg);
        start.Environment["BOLTWORK_GALLERY_DATABASE"] = database;
        var process = Process.Start(start) ?? throw new InvalidOperationException("The verifier did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new VerifierProgram(process);
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }
}

/*
 * Finds the crash program beside the tests, launches it on a given store path and rebuilds the
 * payload that belongs to a counter.
 */
using System.Diagnostics;

namespace Boltwork.Platform.Tests.Core;

/// <summary>Starts the small program that saves the store in a loop until it is killed.</summary>
internal static class StoreCrashChild
{
    /// <summary>
    /// Letter and length both follow from the counter: 27 gives 2027 times 'b'.
    /// </summary>
    public static string Payload(int counter) => new((char)('a' + counter % 26), 2000 + counter % 5000);

    public static string Locate()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Boltwork.StoreCrashChild.dll");
        Assert.True(File.Exists(path), "the crash child is built beside the tests");
        return path;
    }

    public static Process Start(string childDll, string storePath)
    {
        // Redirecting the output requires UseShellExecute to be off; ArgumentList takes paths with
        // spaces without quoting.
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(childDll);
        info.ArgumentList.Add(storePath);
        return Process.Start(info)!;
    }
}

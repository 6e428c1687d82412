using System.Numerics;
using System.Runtime.InteropServices;
using Boltwork.Platform.Tests.Rendering;
using static Boltwork.Platform.Tests.Rendering.SceneBuilders;

namespace Boltwork.Platform.Tests.Hosting;

/// <summary>A display that does not answer is found before the window opens; a window refused later is said plainly, and the next one still opens and draws.</summary>
[Collection(WindowCollection.Name)]
public class WindowOpeningTests
{
    // The windowing library reads the display from the process's own environment, which .NET's
    // Environment.SetEnvironmentVariable does not change on Linux.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [WindowFact]
    public void ADisplayThatDoesNotAnswerIsToldApartFromOneThatDoes()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("Asks the X11 display named in the environment.");
        Assert.True(DisplayCheck.DisplayAnswers(out var why), why);
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        Assert.Equal(0, SetNativeEnvironment("DISPLAY", ":9871", 1));
        try { Assert.False(DisplayCheck.DisplayAnswers(out why)); }
        finally { Assert.Equal(0, SetNativeEnvironment("DISPLAY", display, 1)); }
        Assert.Contains("does not answer", why);
    }

    [WindowFact]
    public void AWindowTheDisplayRefusesIsReportedAndTheNextOneStillOpensAndDraws() => WindowThread.Run(() =>
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("Points the window at a display that does not exist through the X11 environment.");
        // A window opened and closed first: the refused one then finds the library's drawing calls
        // still loaded but no context behind them, as a refusal in the middle of a run does.
        using (var before = new WindowScene(64, 64)) before.Run();

        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        Assert.Equal(0, SetNativeEnvironment("DISPLAY", ":9871", 1));
        try
        {
            var refused = Assert.Throws<WindowUnavailableException>(() => new WindowHost(new WindowOptions { Width = 64, Height = 64, Frames = 1, TargetFps = 0 }));
            Assert.Contains("could not be opened", refused.Message);
        }
        finally { Assert.Equal(0, SetNativeEnvironment("DISPLAY", display, 1)); }

        using var after = new WindowScene(64, 64);
        var camera = Camera(new Vector3(0, 0, -5), Vector3.Zero);
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Color4.Blue;
        Mesh(Vector3.Zero, color: Color4.Red, size: new Vector3(3, 3, 0.2f));
        after.Run();
        Assert.True(after.Pixel(32, 32).R > 0.3f && after.Pixel(32, 32).B < 0.2f, $"the box in the middle: {after.Pixel(32, 32)}");
        Assert.True(after.Pixel(2, 2).B > 0.8f && after.Pixel(2, 2).R < 0.2f, $"the background at the corner: {after.Pixel(2, 2)}");
    });
}

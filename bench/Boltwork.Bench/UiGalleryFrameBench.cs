using BenchmarkDotNet.Attributes;
using Boltwork.Bench.Showcase;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Bench;

/// <summary>One headless frame of the UI gallery scene (every control, a popup): the UI's whole per-frame cost without pixels.</summary>
[MemoryDiagnoser]
public class UiGalleryFrameBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        UiSystem.Install(host.Engine, window: false);
        UiGalleryScene.Register();
        host.Engine.LoadScene(UiGalleryScene.SceneName);
        host.Input.MoveTo(640, 600);
        host.RunFrames(30);
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

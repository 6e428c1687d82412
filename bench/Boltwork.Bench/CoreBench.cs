using BenchmarkDotNet.Attributes;
using Boltwork.Platform;

namespace Boltwork.Bench;

internal sealed class Spinner : Component
{
    public float Angle;
    protected internal override void OnFrame() => Angle += 1f;
}

internal sealed class Linked : Component
{
    public SceneObject? Other;
    public Node? OtherNode;
    public float Value = 1f;
}

/// <summary>The cost of the frame loop per component callback, and of copying a template.</summary>
[MemoryDiagnoser]
public class CoreBench
{
    private HeadlessHost host = null!;
    private SceneObject template = null!;
    private readonly SceneObject[] made = new SceneObject[2000];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        for (int i = 0; i < 1000; i++) new SceneObject("spinner " + i).AddComponent<Spinner>();
        template = Templates.Create("template");
        var previous = template;
        for (int i = 1; i < 50; i++)
        {
            var obj = new SceneObject("part " + i, (i % 5 == 0 ? template : previous).Node);
            // Components with state and references but no engine registrations: this measures the copy itself.
            obj.AddComponent(new Linked { Other = previous, OtherNode = template.Node });
            obj.AddComponent(new Linked { Other = template, Value = i });
            obj.AddComponent(new Renderer());
            previous = obj;
        }
        host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of a scene of 1,000 objects each with a per-frame component.</summary>
    [Benchmark]
    public void FrameOf1000Components() => host.RunFrame();

    /// <summary>
    /// 2,000 objects with a per-frame component made and destroyed again before any frame (as a
    /// large car that is loaded and thrown away at once), beside the 1,000 that stay.
    /// </summary>
    [Benchmark]
    public void MakeAndDestroy2000InOneFrame()
    {
        for (int i = 0; i < made.Length; i++)
        {
            made[i] = new SceneObject("short-lived");
            made[i].AddComponent<Spinner>();
        }
        for (int i = 0; i < made.Length; i++) made[i].DestroyNow();
    }

    /// <summary>Copying a template of 50 objects with 3 components each (destroyed again at once).</summary>
    [Benchmark]
    public void CopyTemplateOf50Objects()
    {
        var copy = ObjectCopier.Copy(template, Vector3.Zero, Quaternion.Identity);
        copy.DestroyNow();
    }
}

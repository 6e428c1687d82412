/*
 * Checks the order in which the platform calls component hooks as objects are added, switched,
 * copied and destroyed. Each test opens a TestHost, gives one journal to the probes it adds,
 * changes the objects, runs frames where it needs them and compares the journal with the expected
 * lines. Probe turns a hook call into a line made of its tag and the hook's name, so several
 * probes can share a journal and still be told apart.
 */
namespace Boltwork.Platform.Tests.Core;

/// <summary>Records every hook into a shared journal, so tests can compare whole sequences.</summary>
/// <summary>A list type of its own, so that copies of a probe share it instead of copying it.</summary>
internal sealed class Journal : List<string>;

internal sealed class Probe : Component
{
    public Journal Journal = new();
    public string Tag = "p";
    /// <summary>
    /// Runs inside OnFrame, which lets a test change the scene in the middle of a frame. It may
    /// stay null; the hook is then just logged.
    /// </summary>
    public Action<Probe>? OnFrameAction;

    /// <summary>
    /// Writes lines such as "b.start" for the tag "b". The expected arrays rely on this exact form,
    /// and the order test picks out one hook by its ending.
    /// </summary>
    private void Log(string what) => Journal.Add($"{Tag}.{what}");
    protected internal override void OnCreate() => Log("create");
    protected internal override void OnEnable() => Log("enable");
    protected internal override void OnDisable() => Log("disable");
    protected internal override void OnStart() => Log("start");
    /// <summary>
    /// The line is logged before the action runs, so whatever the action causes stands after it:
    /// "a.frame" comes before the "b.create" it sets off.
    /// </summary>
    protected internal override void OnFrame() { Log("frame"); OnFrameAction?.Invoke(this); }
    protected internal override void OnPhysicsStep() => Log("step");
    protected internal override void OnAfterFrame() => Log("after");
    protected internal override void OnDestroyed() => Log("destroyed");
}

public class LifecycleTests
{
    /// <summary>
    /// Maps a scenario name to the full expected journal. The names are also the case labels in the
    /// test's switch, and a name without a label falls to the default branch, which destroys the
    /// object, so both places must change together.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        // One frame of 0.02 s: start, one physics step, frame, after-frame.
        { "added to an active object", new[] { "p.create", "p.enable", "p.start", "p.step", "p.frame", "p.after" } },
        { "added to an inactive object, then activated after a frame", new[] { "p.create", "p.enable", "p.start", "p.step", "p.frame", "p.after" } },
        { "disabled before the first frame", new[] { "p.create", "p.enable", "p.disable" } },
        { "destroyed at once", new[] { "p.create", "p.enable", "p.disable", "p.destroyed" } },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void HooksRunInTheWrittenOrder(string scenario, string[] expected)
    {
        using var t = new TestHost(0.02f);
        var journal = new Journal();
        var obj = new SceneObject("o");
        Probe probe;
        switch (scenario)
        {
            case "added to an active object":
                probe = obj.AddComponent(new Probe { Journal = journal });
                t.Frames(1);
                break;
            case "added to an inactive object, then activated after a frame":
                obj.SetActive(false);
                probe = obj.AddComponent(new Probe { Journal = journal });
                t.Frames(1);
                // Neither the adding nor a whole frame reaches the probe while its object is
                // inactive; create waits for the activation and then comes just before enable.
                Assert.Empty(journal);
                obj.SetActive(true);
                t.Frames(1);
                break;
            case "disabled before the first frame":
                probe = obj.AddComponent(new Probe { Journal = journal });
                probe.Enabled = false;
                // Two frames pass, so a start that was merely postponed would show up in the
                // journal.
                t.Frames(2);
                break;
            default:
                probe = obj.AddComponent(new Probe { Journal = journal });
                // Immediate destruction runs disable and destroyed before the frame, so the probe
                // is gone before it could start.
                obj.DestroyNow();
                t.Frames(1);
                break;
        }
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void ComponentsThatStayRunInTheOrderTheyCameAfterManyAroundThemWentInTheSameFrame()
    {
        using var t = new TestHost(0.02f);
        var journal = new Journal();
        var kept = new List<string>();
        var gone = new List<SceneObject>();
        var probes = new List<Probe>();
        for (int i = 0; i < 300; i++)
        {
            var obj = new SceneObject("o" + i);
            probes.Add(obj.AddComponent(new Probe { Journal = journal, Tag = "p" + i }));
            // Keeps 3, 10, 17 and so on up to 297, 43 in all, and marks the other 257 for
            // destruction, so the survivors lie scattered through the run order.
            if (i % 7 == 3) kept.Add("p" + i);
            else gone.Add(obj);
        }
        // One taken out and put back before its first frame starts after those that stayed.
        var late = probes[3];
        // Disabling takes p3 out of the run order and enabling puts it back at the end, after
        // p297. The destructions fall between the two steps, so the order must hold through
        // removals and a late return.
        late.Enabled = false;
        foreach (var obj in gone) obj.DestroyNow();
        late.Enabled = true;
        // Drops the lines of the setup, so what is compared comes from the single frame below.
        journal.Clear();
        t.Frames(1);

        // kept begins with p3, so skipping one and appending it gives p10, p17, ..., p297, p3.
        var order = kept.Skip(1).Append("p3").ToList();
        Assert.Equal(order.Select(k => k + ".start"), journal.Where(e => e.EndsWith(".start")));
        Assert.Equal(order.Select(k => k + ".frame"), journal.Where(e => e.EndsWith(".frame")));
        Assert.Equal(order.Select(k => k + ".after"), journal.Where(e => e.EndsWith(".after")));
    }

    [Fact]
    public void AComponentAddedDuringAFrameStartsAtTheNextFrame()
    {
        using var t = new TestHost(0.02f);
        var journal = new Journal();
        var obj = new SceneObject("o");
        // Limits the action to one addition; without it the second frame would add another b.
        bool added = false;
        obj.AddComponent(new Probe
        {
            Journal = journal, Tag = "a",
            OnFrameAction = p => { if (!added) { added = true; p.Owner.AddComponent(new Probe { Journal = journal, Tag = "b" }); } },
        });
        t.Frames(2);
        // b gets create and enable at once, inside a's frame hook, but no after in that frame
        // although a.after is still to come. In the second frame b.start precedes the physics
        // steps, and b follows a in each later phase.
        Assert.Equal(new[]
        {
            "a.create", "a.enable", "a.start", "a.step", "a.frame", "b.create", "b.enable", "a.after",
            "b.start", "a.step", "b.step", "a.frame", "b.frame", "a.after", "b.after",
        }, journal);
    }

    [Fact]
    public void ACopiedHierarchyIsCreatedWholeBeforeAnyEnable()
    {
        using var t = new TestHost();
        var journal = new Journal();
        var template = new SceneObject("t");
        // Made inactive before a probe is added, so the template itself logs nothing and the four
        // lines at the end come from the copy.
        template.SetActive(false);
        template.AddComponent(new Probe { Journal = journal, Tag = "root" });
        new SceneObject("child", template.Node).AddComponent(new Probe { Journal = journal, Tag = "child" });
        Assert.Empty(journal);
        var copy = ObjectCopier.Copy(template, null, keepWorldPlacement: true);
        copy.SetActive(true);
        // Both probes are created before either is enabled, so an enable hook can rely on create
        // having run in the whole hierarchy. The parent goes first in both passes.
        Assert.Equal(new[] { "root.create", "child.create", "root.enable", "child.enable" }, journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeAndReactivatingEnablesItWithoutCreatingAgain()
    {
        using var t = new TestHost();
        var journal = new Journal();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Node);
        child.AddComponent(new Probe { Journal = journal });
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable", "p.disable", "p.enable" }, journal);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void ATemplateNeverRuns()
    {
        using var t = new TestHost();
        var journal = new Journal();
        var template = Templates.Create("part");
        template.AddComponent(new Probe { Journal = journal });
        t.Frames(3);
        Assert.Empty(journal);
        Assert.False(template.ActiveInHierarchy);
        // Even a search that includes inactive objects passes templates by.
        Assert.Null(SceneQuery.First<Probe>(includeInactive: true));
    }
}

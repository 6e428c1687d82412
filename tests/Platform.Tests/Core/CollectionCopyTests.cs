/*
 * Checks how ObjectCopier treats collections held in component fields, and that a CopyMap survives
 * a copy made inside a hook. The holder components give the copier dictionaries and sets it must
 * duplicate, or kinds it must refuse. Tests build a template, copy it, and compare the copy's
 * fields with the template's: references into the copied hierarchy must lead to the copy's own
 * objects, while references to outside objects stay as they are.
 */
using System.Collections.ObjectModel;
using System.Numerics;

namespace Boltwork.Platform.Tests.Core;

/// <summary>
/// Covers object references as dictionary values, dictionary keys and set elements, as well as
/// plain values. Two fields are readonly, because those have to be duplicated too.
/// </summary>
internal sealed class CollectionHolder : Component
{
    public Dictionary<string, SceneObject> ByName = new(StringComparer.OrdinalIgnoreCase);
    public Dictionary<SceneObject, int> Counts = new();
    public HashSet<Node> Nodes = new();
    public HashSet<int> Numbers = new();
    public readonly Dictionary<string, int> Fixed = new();
    public readonly HashSet<SceneObject> FixedSet = new();
}

internal sealed class QueueHolder : Component
{
    public Queue<int> Pending = new();
}

/// <summary>
/// The value is an ordinary List; what sets this case apart is that the field is declared as an
/// interface.
/// </summary>
internal sealed class ListInterfaceHolder : Component
{
    public IList<SceneObject> Items = new List<SceneObject>();
}

internal sealed class ReadOnlyCollectionHolder : Component
{
    public ReadOnlyCollection<int> Values = new(new List<int>());
}

/// <summary>Holds an object without the copier looking inside.</summary>
internal sealed class Held(SceneObject value)
{
    public readonly SceneObject Value = value;
}

/// <summary>In its copy hook, copies an object of the original hierarchy, then asks the outer copy's map for it.</summary>
internal sealed class CopiesInsideItsHook : Component
{
    /// <summary>
    /// Wrapped in Held so that the copied component still refers to the template's child. A bare
    /// SceneObject field would be repointed to the copy's child, and the hook would have no
    /// original to copy or look up.
    /// </summary>
    public Held? Original;
    [NotCopied] public SceneObject? InnerCopy;
    [NotCopied] public SceneObject? Remapped;

    protected internal override void OnCopied(CopyMap map)
    {
        if (Original == null) return;
        InnerCopy = ObjectCopier.Copy(Original.Value, Vector3.Zero, Quaternion.Identity);
        // Asked only after the inner copy has finished: if the two copies shared their
        // bookkeeping, the answer here would be the inner copy's object.
        Remapped = map.Remap(Original.Value);
    }
}

public class CollectionCopyTests
{
    [Fact]
    public void AMapStillFindsItsCounterpartsAfterAnotherCopyRanInsideAHook()
    {
        using var t = new TestHost();
        var template = Templates.Create("tpl");
        var child = new SceneObject("child", template.Node);
        template.AddComponent(new CopiesInsideItsHook { Original = new Held(child) });

        var copy = ObjectCopier.Copy(template, Vector3.Zero, Quaternion.Identity);
        var hook = copy.GetComponent<CopiesInsideItsHook>()!;

        Assert.NotNull(hook.InnerCopy);
        Assert.NotSame(child, hook.InnerCopy);
        // The inner copy took the child too; the outer map still answers with the outer copy's child.
        Assert.Same(copy.Node.GetChild(0).Owner, hook.Remapped);
    }

    [Fact]
    public void DictionariesAndHashSetsAreCopiedWithTheirComparerAndRepointedInsideTheCopy()
    {
        using var t = new TestHost();
        var outside = new SceneObject("outside");
        var template = Templates.Create("tpl");
        var child = new SceneObject("child", template.Node);
        var holder = template.AddComponent(new CollectionHolder());
        holder.ByName["Child"] = child;
        holder.ByName["outside"] = outside;
        holder.Counts[child] = 2;
        holder.Counts[outside] = 5;
        holder.Nodes.Add(child.Node);
        holder.Nodes.Add(outside.Node);
        holder.Numbers.Add(4);
        holder.Fixed["a"] = 1;
        holder.FixedSet.Add(child);

        var copy = ObjectCopier.Copy(template, Vector3.Zero, Quaternion.Identity);
        var copyChild = copy.Node.GetChild(0).Owner;
        var h = copy.GetComponent<CollectionHolder>()!;

        Assert.NotSame(holder.ByName, h.ByName);
        // Stored under "Child" and found under "child", which works only if the case-insensitive
        // comparer was copied along with the entries.
        Assert.Same(copyChild, h.ByName["child"]); // the comparer came along: any case finds it
        Assert.Same(outside, h.ByName["OUTSIDE"]);
        Assert.NotSame(holder.Counts, h.Counts);
        // The key itself was replaced by the copy's child, so the entry must have been filed anew
        // under that object's hash for this lookup to succeed.
        Assert.Equal(2, h.Counts[copyChild]);
        Assert.Equal(5, h.Counts[outside]);
        Assert.NotSame(holder.Nodes, h.Nodes);
        // Expects one repointed node and one left alone: the child's counterpart and the outside
        // node.
        Assert.Equal(new HashSet<Node> { copyChild.Node, outside.Node }, h.Nodes);
        Assert.NotSame(holder.Numbers, h.Numbers);
        Assert.Equal([4], h.Numbers);
        Assert.NotSame(holder.Fixed, h.Fixed);
        Assert.Equal(1, h.Fixed["a"]);
        Assert.NotSame(holder.FixedSet, h.FixedSet);
        Assert.Equal([copyChild], h.FixedSet);

        // Changes made through the copy must not show in the template, or later copies would
        // inherit them.
        h.Numbers.Add(9);
        h.Fixed["b"] = 2;
        Assert.Equal([4], holder.Numbers);
        Assert.False(holder.Fixed.ContainsKey("b"));
    }

    [Theory]
    [InlineData(typeof(QueueHolder), "QueueHolder.Pending")]
    [InlineData(typeof(ListInterfaceHolder), "ListInterfaceHolder.Items")]
    [InlineData(typeof(ReadOnlyCollectionHolder), "ReadOnlyCollectionHolder.Values")]
    public void AComponentWithAnotherCollectionKindIsRefusedAtTheFirstCopyNamingTheField(Type component, string field)
    {
        using var t = new TestHost();
        var template = Templates.Create("tpl");
        template.AddComponent((Component)Activator.CreateInstance(component)!);

        // Adding the component was accepted; the refusal comes with the copy. Its message has to
        // name type and field, such as QueueHolder.Pending, so that the offending declaration can
        // be found.
        var refused = Assert.Throws<NotSupportedException>(() => ObjectCopier.Copy(template, Vector3.Zero, Quaternion.Identity));

        Assert.Contains(field, refused.Message);
    }
}

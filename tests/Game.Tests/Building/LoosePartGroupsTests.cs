/*
 * Builds small sets of items whose snap points link one part to another, runs LoosePartGroups.Find
 * on them and compares the groups, written as text, with the expected ones.
 */
using Boltwork.Game.Building;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Building;

/// <summary>The grouping of parts by their connections, followed one way from each part.</summary>
public sealed class LoosePartGroupsTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 60f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Groups are never merged: in "2&gt;0 2&gt;1" part 2 reaches both 0 and 1 but joins only the
    /// group of 0, giving "0 2|1".
    /// </summary>
    [Theory]
    [InlineData(5, "0>1 1>0 1>2 2>1 3>4 4>3", "0 1 2|3 4")]
    [InlineData(2, "1>0", "0 1")]
    [InlineData(2, "0>1", "0|1")]
    [InlineData(3, "0>2 1>2 2>1", "0|1 2")]
    [InlineData(4, "3>0 0>3 1>2", "0 3|1|2")]
    [InlineData(4, "", "0|1|2|3")]
    [InlineData(3, "2>0 2>1", "0 2|1")]
    public void EachPartJoinsTheFirstGroupHoldingAPartItReaches(int count, string links, string expected)
    {
        var items = Enumerable.Range(0, count).Select(i => new SceneObject($"part {i}").AddComponent(new Item())).ToList();
        foreach (var link in links.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = link.Split('>').Select(int.Parse).ToArray();
            // A link "0>1" puts a point on part 0 only, so part 1 does not reach back unless "1>0"
            // is listed too.
            var point = new SceneObject("snap", items[ends[0]].Node).AddComponent(new SnapPoint());
            point.connectedWith = items[ends[1]].Owner;
        }

        var groups = new LoosePartGroups().Find(items);

        Assert.Equal(expected, string.Join("|", groups.Select(g => string.Join(" ", g.Select(i => items.IndexOf(i))))));
    }
}

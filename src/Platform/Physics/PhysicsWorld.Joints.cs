/*
 * Counts the joints that hold each pair of bodies, so that LayerFilter, through AreJoined, can
 * keep joined bodies from colliding.
 */
namespace Boltwork.Platform;

/// <summary>Pairs of bodies held by a joint.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, int> joinedPairs = new();

    /// <summary>
    /// The smaller id goes in the high half, so order does not matter: ids 5 and 3 give (3 &lt;&lt;
    /// 32) | 5.
    /// </summary>
    private static long BodyPairKey(PhysicsBody a, PhysicsBody b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    internal bool AreJoined(PhysicsBody a, PhysicsBody b) => joinedPairs.Count > 0 && joinedPairs.ContainsKey(BodyPairKey(a, b));

    internal void Join(PhysicsBody a, PhysicsBody b)
    {
        var key = BodyPairKey(a, b);
        joinedPairs[key] = joinedPairs.TryGetValue(key, out var n) ? n + 1 : 1;
        // Drops contacts made before the bodies were joined.
        a.J.ClearContactCache();
    }

    internal void Unjoin(PhysicsBody a, PhysicsBody b)
    {
        var key = BodyPairKey(a, b);
        if (!joinedPairs.TryGetValue(key, out var n)) return;
        if (n <= 1) joinedPairs.Remove(key);
        else joinedPairs[key] = n - 1;
    }
}

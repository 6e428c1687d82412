namespace utils;

/// <summary>Makes and removes display copies of parts and models.</summary>
public static class ObjectPool
{
    public enum PoolType
    {
        NONE = 0,
        POOL_BOSS = 1,
        POOL_MANAGER = 2,
    }

    /// <summary>Kept for the pooled back-ends; with <see cref="PoolType.NONE"/> copies are made afresh and destroyed on despawn.</summary>
    public static readonly PoolType poolType = PoolType.NONE;

    /// <summary>A copy of the template at the world pose, made a child of the parent with that pose kept.</summary>
    public static Node Spawn(Node transToSpawn, Vector3 position, Quaternion rotation, Node? parentTransform)
    {
        return ObjectCopier.Copy(transToSpawn.Owner, position, rotation, parentTransform).Node;
    }

    /// <summary>Removes one copy at the end of the frame.</summary>
    public static void Despawn(Node transToDespawn) => transToDespawn.Owner.Destroy();

    public static void DespawnChildren(Node parentTransform)
    {
        for (int i = parentTransform.ChildCount - 1; i >= 0; i--) Despawn(parentTransform.GetChild(i));
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Boltwork.Platform;

/// <summary>
/// The lists of live components that have per-frame, physics-step or after-frame hooks. A type is
/// looked at once to see which hooks it overrides, so components without a hook cost nothing per
/// frame. Components enabled while a list is being walked join it from the next walk; removed ones
/// leave a hole that is compacted after the walk. Each component knows where it stands in each list,
/// so taking it out costs the same however long the lists are (a car of many parts made and
/// destroyed in one frame would otherwise search and shift the lists once per component).
/// </summary>
internal sealed class UpdateLoop
{
    private const int FrameSlot = 1, PhysicsSlot = 2, AfterFrameSlot = 4;
    private static readonly ConcurrentDictionary<Type, int> slotsByType = new();

    private readonly HookList frame = new(FrameSlot);
    private readonly HookList physics = new(PhysicsSlot);
    private readonly HookList afterFrame = new(AfterFrameSlot);
    private readonly HookList pendingStart = new(PendingStartSlot);
    private const int PendingStartSlot = 8;

    public void Register(Component c)
    {
        c.loopSlots = slotsByType.GetOrAdd(c.GetType(), FindSlots);
        if ((c.loopSlots & FrameSlot) != 0) frame.Add(c);
        if ((c.loopSlots & PhysicsSlot) != 0) physics.Add(c);
        if ((c.loopSlots & AfterFrameSlot) != 0) afterFrame.Add(c);
        if (!c.started) pendingStart.Add(c);
    }

    public void Unregister(Component c)
    {
        // A component disabled before its first frame waits for a start no more (it re-registers when enabled again).
        if (!c.started) pendingStart.Remove(c);
        if ((c.loopSlots & FrameSlot) != 0) frame.Remove(c);
        if ((c.loopSlots & PhysicsSlot) != 0) physics.Remove(c);
        if ((c.loopSlots & AfterFrameSlot) != 0) afterFrame.Remove(c);
    }

    /// <summary>Starts every component that became enabled before this frame began and is still live.</summary>
    public void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.TakeAll();
        foreach (var c in batch)
        {
            if (c.started || c.IsDestroyed || !c.liveEnabled) continue;
            c.started = true;
            ComponentLife.Guard(c, static x => x.OnStart());
        }
    }

    public void RunFrame() => frame.Run(static c => c.OnFrame());
    public void RunPhysicsStep() => physics.Run(static c => c.OnPhysicsStep());
    public void RunAfterFrame() => afterFrame.Run(static c => c.OnAfterFrame());

    public int FrameHookCount => frame.Count;

    private static int FindSlots(Type type)
    {
        int slots = 0;
        if (Overrides(type, nameof(Component.OnFrame))) slots |= FrameSlot;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) slots |= PhysicsSlot;
        if (Overrides(type, nameof(Component.OnAfterFrame))) slots |= AfterFrameSlot;
        return slots;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Where a component stands in the list of a slot (-1: not in it).</summary>
    private static ref int IndexIn(Component c, int slot)
    {
        switch (slot)
        {
            case FrameSlot: return ref c.frameIndex;
            case PhysicsSlot: return ref c.physicsIndex;
            case AfterFrameSlot: return ref c.afterFrameIndex;
            default: return ref c.pendingStartIndex;
        }
    }

    private sealed class HookList(int slot)
    {
        private Component?[] items = new Component?[64];
        private int count;
        private int holes;
        private int walking;

        public int Count => count - holes;

        public void Add(Component c)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            IndexIn(c, slot) = count;
            items[count++] = c;
        }

        public void Remove(Component c)
        {
            ref int index = ref IndexIn(c, slot);
            if (index < 0 || index >= count || !ReferenceEquals(items[index], c)) return;
            items[index] = null;
            index = -1;
            holes++;
            // Holes cost a skip on each walk; they are squeezed out once they are half the list.
            if (walking == 0 && holes * 2 > count) Compact();
        }

        /// <summary>Empties the list, handing back what it held in order.</summary>
        public Component[] TakeAll()
        {
            var all = new Component[Count];
            int j = 0;
            for (int i = 0; i < count; i++)
            {
                var c = items[i];
                if (c == null) continue;
                IndexIn(c, slot) = -1;
                all[j++] = c;
            }
            Array.Clear(items, 0, count);
            count = 0;
            holes = 0;
            return all;
        }

        public void Run(Action<Component> hook)
        {
            walking++;
            int end = count;
            try
            {
                for (int i = 0; i < end; i++)
                {
                    var c = items[i];
                    if (c == null || !c.started || !c.liveEnabled) continue;
                    try { hook(c); }
                    catch (Exception e) { DevLog.Exception(e, $"{c.GetType().Name} on '{c.Owner.Name}'"); }
                }
            }
            finally
            {
                walking--;
                if (walking == 0 && holes > 0) Compact();
            }
        }

        private void Compact()
        {
            int j = 0;
            for (int i = 0; i < count; i++)
            {
                var c = items[i];
                if (c == null) continue;
                IndexIn(c, slot) = j;
                items[j++] = c;
            }
            Array.Clear(items, j, count - j);
            count = j;
            holes = 0;
        }
    }
}

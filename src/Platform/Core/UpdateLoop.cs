using System.Collections.Concurrent;
using System.Reflection;

namespace Boltwork.Platform;

/// <summary>
/// The lists of live components that have per-frame, physics-step or after-frame hooks. A type is
/// looked at once to see which hooks it overrides, so components without a hook cost nothing per
/// frame. Components enabled while a list is being walked join it from the next walk; removed ones
/// leave a hole that is compacted after the walk.
/// </summary>
internal sealed class UpdateLoop
{
    private const int FrameSlot = 1, PhysicsSlot = 2, AfterFrameSlot = 4;
    private static readonly ConcurrentDictionary<Type, int> slotsByType = new();

    private readonly HookList frame = new();
    private readonly HookList physics = new();
    private readonly HookList afterFrame = new();
    private readonly List<Component> pendingStart = new();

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
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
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

    private sealed class HookList
    {
        private Component?[] items = new Component?[64];
        private int count;
        private int holes;
        private int walking;

        public int Count => count - holes;

        public void Add(Component c)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            items[count++] = c;
        }

        public void Remove(Component c)
        {
            for (int i = 0; i < count; i++)
            {
                if (!ReferenceEquals(items[i], c)) continue;
                items[i] = null;
                holes++;
                if (walking == 0) Compact();
                return;
            }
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
                if (items[i] != null) items[j++] = items[i];
            Array.Clear(items, j, count - j);
            count = j;
            holes = 0;
        }
    }
}

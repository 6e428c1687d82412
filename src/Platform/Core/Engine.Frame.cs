namespace Boltwork.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// One frame. The order is fixed and tested:
    /// <list type="number">
    /// <item>time advances by <paramref name="deltaSeconds"/> (scaled by the time scale for game time);</item>
    /// <item>input is read for the frame;</item>
    /// <item><c>OnStart</c> of every component enabled before this frame began;</item>
    /// <item>systems' before-physics turn;</item>
    /// <item>zero or more fixed physics steps (0.02 s each, from an accumulator of scaled time, at
    /// most <see cref="EngineOptions.MaxPhysicsStepsPerFrame"/>): each runs the components'
    /// <c>OnPhysicsStep</c>, then the simulation with its trigger notifications;</item>
    /// <item>actions handed over by other threads (<see cref="MainThreadDispatcher"/>), in order;</item>
    /// <item>the pointer router asks the UI what of the pointer it takes; the rest is the world's;</item>
    /// <item>systems' before-frame turn (UI pointer events; presses on colliders that the UI did not take);</item>
    /// <item>the components' <c>OnFrame</c>;</item>
    /// <item>delayed calls that are due, then routines that wait for a frame or a time;</item>
    /// <item>the components' <c>OnAfterFrame</c> (cameras follow);</item>
    /// <item>drawing;</item>
    /// <item>routines waiting for the end of the frame;</item>
    /// <item>destruction asked for during the frame;</item>
    /// <item>one step of a scene load in progress.</item>
    /// </list>
    /// </summary>
    public void RunFrame(float deltaSeconds)
    {
        MakeCurrent();
        Clock.BeginFrame(deltaSeconds);
        InputSource.ReadFrame(Input, Screen);
        Loop.RunPendingStarts();
        foreach (var s in systems) s.BeforePhysics();

        int steps = Clock.PhysicsStepsDue();
        for (int i = 0; i < steps; i++)
        {
            Clock.EnterPhysicsStep();
            try
            {
                Loop.RunPhysicsStep();
                foreach (var s in systems) s.PhysicsStep(Clock.FixedDeltaTime);
            }
            finally { Clock.LeavePhysicsStep(); }
        }

        Dispatcher.RunPending();
        Pointer.Route(Input);
        foreach (var s in systems) s.BeforeFrame();
        Loop.RunFrame();
        DelayedCalls.RunDue();
        Routines.RunFrameStep();
        Loop.RunAfterFrame();
        foreach (var s in systems) s.Draw();
        Routines.RunEndOfFrame();
        Destruction.Flush();
        if (pendingLoad != null)
        {
            AdvanceLoad(pendingLoad);
            if (pendingLoad.IsDone) pendingLoad = null;
        }
    }
}

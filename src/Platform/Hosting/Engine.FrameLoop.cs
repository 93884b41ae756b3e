namespace Trilane.Platform;

public sealed partial class Engine
{
    private double _fixedAccumulator;
    private double _fixedClock;

    /// <summary>Physics steps taken since the engine started.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>
    /// One frame, in this order:
    /// <code>
    ///  1. clocks            frame time (clamped, scaled)
    ///  2. input             device poll → keys and fingers; UI claims presses on its controls
    ///  3. pause             focus lost/regained → OnApplicationPause
    ///  4. loading          asset loads and instancing asked for earlier complete; awaited work
    ///                       posted since the last frame continues; a pending scene build step
    ///                       or scene activation happens
    ///  5. start             Start of behaviours enabled since the last frame
    ///  6. physics steps     as many fixed steps as the accumulated time holds, each:
    ///                         FixedUpdate → physics-step tweens → simulate → triggers and contacts
    ///                         → resume "wait for physics step" → destruction
    ///  7. start             Start of behaviours created during the steps
    ///  8. per frame         Update
    ///  9. timed sequences   frame waits (next frame, seconds, until, nested, asset handles)
    /// 10. frame tweens
    /// 11. late frame        LateUpdate, then destruction
    /// 12. audio             sources and mixer to the device
    /// 13. draw              UI layout, then the 3D scene and canvases
    /// 14. end of frame      resume "wait for end of frame", then destruction; stored settings
    ///                       changed during the frame are written
    /// </code>
    /// </summary>
    public void RunFrame(float realDeltaSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Engine), "RunFrame on a disposed engine.");
        CheckThread("RunFrame");
        SetCurrent(this);
        var outer = _frameThread;
        _frameThread = Environment.CurrentManagedThreadId;
        try { RunFrameSteps(realDeltaSeconds); }
        finally { _frameThread = outer; }
    }

    private void RunFrameSteps(float realDeltaSeconds)
    {
        // Everything awaited during the frame continues on this thread.
        using var sync = Sync.Enter();

        // 1. clocks
        Time.BeginFrame(realDeltaSeconds);

        // 2. input
        Input.ScreenSize = Backend.Window.Size;
        Input.BeginFrame(Time.UnscaledDeltaTime);
        Ui.ProcessInput();

        // 3. pause
        var shouldPause = !Backend.Window.Focused || Backend.Window.Minimized;
        if (shouldPause != IsPaused) { IsPaused = shouldPause; Scenes.BroadcastPause(shouldPause); }

        // 4. loading
        Assets.Update();
        Sync.RunPosted();
        Loader.Update();

        // 5. start
        Scenes.FlushStarts();

        // 6. physics steps
        _fixedAccumulator += Time.DeltaTime;
        var step = (double)Time.FixedDeltaTime;
        while (_fixedAccumulator >= step - 1e-7)
        {
            _fixedAccumulator -= step;
            _fixedClock += step;
            FixedStepCount++;
            Time.EnterFixedStep(_fixedClock);
            try
            {
                Scenes.fixedUpdates.Run(static b => b.FixedUpdate());
                Tweens.Update(physicsStep: true, (float)step, Time.UnscaledDeltaTime);
                Physics.Step((float)step);
                Physics.DispatchEvents();
                Sequences.RunFixed();
            }
            finally { Time.ExitFixedStep(); }
            Scenes.FlushDestroys();
            Scenes.FlushStarts();
            step = Time.FixedDeltaTime;   // a callback may have changed it
        }

        // 7. start
        Scenes.FlushStarts();

        // 8. per frame
        Scenes.updates.Run(static b => b.Update());

        // 9. timed sequences
        Sequences.RunFrame();

        // 10. frame tweens
        Tweens.Update(physicsStep: false, Time.DeltaTime, Time.UnscaledDeltaTime);

        // 11. late frame
        Scenes.lateUpdates.Run(static b => b.LateUpdate());
        Scenes.FlushDestroys();

        // 12. audio
        Audio.Update();

        // 13. draw
        Ui.Layout();
        Backend.Renderer.Render(this);

        // 14. end of frame
        Sequences.RunEndOfFrame();
        Scenes.FlushDestroys();
        Settings.Flush();

        if (Backend.Window.CloseRequested) QuitRequested = true;
    }
}

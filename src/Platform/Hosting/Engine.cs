namespace Trilane.Platform;

/// <summary>Start-up options shared by both hosts.</summary>
public sealed record EngineOptions
{
    public int? Seed { get; init; }
    /// <summary>Where settings, the save file and logs live; null means the user's app-data folder.</summary>
    public string? DataDir { get; init; }
}

/// <summary>
/// The running engine: clocks, scenes, sequences, input, physics, tweens, audio and UI, tied to one
/// platform backend. One engine runs at a time and is reachable as <see cref="Current"/>.
/// The order of a frame is in <see cref="RunFrame"/> (Engine.FrameLoop.cs).
/// </summary>
public sealed partial class Engine : IDisposable
{
    private static Engine? s_current;

    public static Engine Current => s_current ?? throw new InvalidOperationException("No engine is running");
    public static bool HasCurrent => s_current is not null;

    public Engine(IPlatformBackend backend, EngineOptions? options = null)
    {
        s_current?.Dispose();
        s_current = this;
        Sync = new FrameSynchronizationContext();
        _outerContext = SynchronizationContext.Current;
        // Work awaited while the game is set up continues on this thread too.
        SynchronizationContext.SetSynchronizationContext(Sync);
        Backend = backend;
        Options = options ?? new EngineOptions();
        Time = new TimeState();
        Scenes = new SceneSystem(this);
        Sequences = new SequenceScheduler(this);
        Input = new InputSystem { Backend = backend.Input, ScreenSize = backend.Window.Size };
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Loader = new SceneLoader(this);
        Assets = new AssetCatalog();
        ResourceStore = new ResourceStore();
        if (Options.Seed is { } seed) Rand.InitState(seed); else Rand.InitState(Environment.TickCount);
    }

    private readonly SynchronizationContext? _outerContext;

    /// <summary>Awaited work continues through this, on the engine's thread (frame step 4).</summary>
    public FrameSynchronizationContext Sync { get; }
    public IPlatformBackend Backend { get; }
    public EngineOptions Options { get; }
    public TimeState Time { get; }
    public SceneSystem Scenes { get; }
    public SequenceScheduler Sequences { get; }
    public InputSystem Input { get; }
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public SceneLoader Loader { get; }
    /// <summary>Templates addressed by runtime keys, loaded and instanced on later frames.</summary>
    public AssetCatalog Assets { get; }
    /// <summary>Built-in templates loaded by path, synchronously.</summary>
    public ResourceStore ResourceStore { get; }
    public bool IsHeadless => Backend.IsHeadless;
    /// <summary>The app is paused (window unfocused or minimised).</summary>
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the main loop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    public void Dispose()
    {
        if (s_current != this) return;
        try { Tweens.Shutdown(); Physics.Shutdown(); Audio.Shutdown(); }
        finally
        {
            s_current = null;
            if (ReferenceEquals(SynchronizationContext.Current, Sync)) SynchronizationContext.SetSynchronizationContext(_outerContext);
        }
    }
}

using System.Runtime.ExceptionServices;

namespace Trilane.Platform;

/// <summary>What the engine does with an exception thrown by a game callback.</summary>
public enum CallbackErrors
{
    /// <summary>Log it and go on with the next callback (the shipped game).</summary>
    Log,
    /// <summary>Let it escape the frame, unless an open <see cref="Log.Capture"/> expects errors (tests, debug builds).</summary>
    Throw,
}

/// <summary>Start-up options shared by both hosts.</summary>
public sealed record EngineOptions
{
    public int? Seed { get; init; }
    /// <summary>Where settings, the save file and logs live; null means the user's app-data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>The stored settings the game reads through <see cref="PlayerSettings"/>; null means a fresh memory-only store.</summary>
    public SettingsStore? Settings { get; init; }
    /// <summary>What a throwing callback does; see <see cref="Engine.DefaultCallbackErrors"/>.</summary>
    public CallbackErrors? CallbackErrors { get; init; }
}

/// <summary>
/// The running engine: clocks, scenes, sequences, input, physics, tweens, audio and UI, tied to one
/// platform backend, and the state the game reaches through static facades (settings, the event log,
/// render settings, random streams, layers, pacing, fonts, haptics). The current engine,
/// <see cref="Current"/>, is ambient to the flow of control (like a culture): the one made or last run
/// in it, and it follows awaits. So engines of two tests running side by side never see each other.
/// The order of a frame is in <see cref="RunFrame"/> (Engine.FrameLoop.cs).
/// </summary>
public sealed partial class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> s_current = new();

    /// <summary>Debug builds let callback exceptions escape; release builds log them and go on.</summary>
    public static CallbackErrors DefaultCallbackErrors { get; set; } =
#if DEBUG
        Platform.CallbackErrors.Throw;
#else
        Platform.CallbackErrors.Log;
#endif

    public static Engine Current => s_current.Value ?? throw new InvalidOperationException(
        "No engine is current here: make one (new Engine or HeadlessHost) or run its frame before using engine objects.");
    public static bool HasCurrent => s_current.Value is not null;

    /// <summary>Makes <paramref name="engine"/> the current one of this flow, allocating only when it changes.</summary>
    private static void SetCurrent(Engine? engine)
    {
        if (!ReferenceEquals(s_current.Value, engine)) s_current.Value = engine;
    }

    public Engine(IPlatformBackend backend, EngineOptions? options = null)
    {
        SetCurrent(this);
        Sync = new FrameSynchronizationContext();
        _outerContext = SynchronizationContext.Current;
        // Work awaited while the game is set up continues on this thread too.
        SynchronizationContext.SetSynchronizationContext(Sync);
        Backend = backend;
        Options = options ?? new EngineOptions();
        CallbackErrors = Options.CallbackErrors ?? DefaultCallbackErrors;
        Settings = Options.Settings ?? new SettingsStore();
        Time = new TimeState();
        Events = new EventLogState(() => Time.FrameCount);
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
        var seed = Options.Seed ?? Environment.TickCount;
        Random = new RandomStream(seed);
        // Looks draw from their own stream, so adding an effect never moves a race.
        CosmeticRandom = new RandomStream(unchecked(seed * 31 + 0x5EED));
    }

    private readonly SynchronizationContext? _outerContext;
    private bool _disposed;

    // The thread running a frame right now (0 between frames): nothing else may touch the engine then.
    private int _frameThread;
    /// <summary>Awaited work continues through this, on the engine's thread (frame step 4).</summary>
    public FrameSynchronizationContext Sync { get; }
    public IPlatformBackend Backend { get; }
    public EngineOptions Options { get; }
    public CallbackErrors CallbackErrors { get; set; }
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
    /// <summary>The stored settings behind <see cref="PlayerSettings"/>.</summary>
    public SettingsStore Settings { get; set; }
    /// <summary>What the stand-ins of outside services were asked to do (behind <see cref="EventLog"/>).</summary>
    public EventLogState Events { get; }
    /// <summary>Ambient light, fog and sky (behind <see cref="RenderSettings"/>).</summary>
    public RenderSettingsState Render { get; } = new();
    /// <summary>The gameplay stream (behind <see cref="Rand"/>): it alone decides races.</summary>
    public RandomStream Random { get; }
    /// <summary>The stream of looks (particles, confetti, feedback lines), apart from the gameplay one.</summary>
    public RandomStream CosmeticRandom { get; }
    /// <summary>The layer names (behind <see cref="Layers"/>).</summary>
    public LayerNames Layers { get; } = new();
    /// <summary>Frame pacing requests (behind <see cref="Application"/>).</summary>
    public ApplicationState Application { get; } = new();
    /// <summary>Fonts and the text metric in force (behind <see cref="FontRegistry"/> and <see cref="TextMetrics"/>).</summary>
    public FontState Fonts { get; } = new();
    /// <summary>The haptics service and the player's switch (behind <see cref="Haptics"/>).</summary>
    public HapticsState Haptics { get; } = new();
    /// <summary>Log sinks that hear this engine's lines only (besides the process-wide ones).</summary>
    public LogSinks LogSinks { get; } = new();
    /// <summary>The enabled cameras (behind <see cref="Camera.Main"/>).</summary>
    internal readonly List<Camera> cameras = new(4);
    /// <summary>Per-engine values of <see cref="EngineLocal{T}"/> statics.</summary>
    internal object?[] locals = new object?[16];
    public bool IsHeadless => Backend.IsHeadless;
    /// <summary>The app is paused (window unfocused or minimised).</summary>
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Makes this the current engine of the calling flow.</summary>
    public void MakeCurrent()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Engine), "This engine was disposed; make a new one.");
        CheckThread("MakeCurrent");
        SetCurrent(this);
    }

    /// <summary>Throws when called from another thread while the engine runs a frame: the engine is not thread-safe.</summary>
    /// <summary>No frame runs, or it runs on this thread.</summary>
    internal bool OnFrameThread => _frameThread == 0 || _frameThread == Environment.CurrentManagedThreadId;

    public void CheckThread(string what)
    {
        var running = _frameThread;
        if (running != 0 && running != Environment.CurrentManagedThreadId)
            throw new InvalidOperationException($"{what} was called on thread {Environment.CurrentManagedThreadId} while the engine runs a frame on thread {running}.");
    }

    /// <summary>
    /// Reports an exception thrown by a game callback: logged with its context, or rethrown when the
    /// policy is <see cref="Platform.CallbackErrors.Throw"/> and no open log capture expects it.
    /// </summary>
    public static void CallbackFailed(Exception e, EngineObject? context = null)
    {
        RethrowIfStrict(e);
        Log.Exception(e, context);
    }

    /// <summary>The same, logging <paramref name="message"/> (which says what was given up) instead of the stack.</summary>
    public static void CallbackFailed(Exception e, string message)
    {
        RethrowIfStrict(e);
        Log.Error(message);
    }

    private static void RethrowIfStrict(Exception e)
    {
        var policy = s_current.Value?.CallbackErrors ?? DefaultCallbackErrors;
        if (policy == Platform.CallbackErrors.Throw && !Log.IsCapturing) ExceptionDispatchInfo.Throw(e);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Tweens.Shutdown(); Physics.Shutdown(); Audio.Shutdown(); Events.CloseFile(); }
        finally
        {
            if (ReferenceEquals(s_current.Value, this)) s_current.Value = null;
            if (ReferenceEquals(SynchronizationContext.Current, Sync)) SynchronizationContext.SetSynchronizationContext(_outerContext);
        }
    }
}

using System.Collections;

namespace Trilane.Platform;

/// <summary>
/// A component with a lifecycle. The engine calls these in this order:
/// <list type="number">
/// <item><see cref="Awake"/> — once, when the object is first live (created in a running scene, instantiated,
///   activated for the first time, or its scene is activated). Other components of the same object exist.</item>
/// <item><see cref="OnEnable"/> — each time the behaviour becomes enabled and its object active in hierarchy.</item>
/// <item><see cref="Start"/> — once, before the behaviour's first physics step or frame update.</item>
/// <item><see cref="FixedUpdate"/> — before every physics step, with <see cref="Time.DeltaTime"/> equal to the step length.
///   After the step come <see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>, <see cref="OnCollisionEnter"/>.</item>
/// <item><see cref="Update"/> — once per frame; then timed sequences resume, then frame tweens run.</item>
/// <item><see cref="LateUpdate"/> — once per frame, after every Update and sequence.</item>
/// <item><see cref="OnDisable"/> — when disabled, deactivated or about to be destroyed.</item>
/// <item><see cref="OnDestroy"/> — once, when destroyed, if it was ever awakened.</item>
/// </list>
/// <see cref="OnApplicationPause"/> is called on every live behaviour when the app loses or regains focus.
/// Only overridden callbacks cost anything: the engine looks at each type once.
/// A callback that throws goes to <see cref="Engine.CallbackFailed(Exception, EngineObject?)"/>: logged and the
/// others still run in release builds; rethrown out of the frame in debug builds and tests, unless a
/// <see cref="Log.Capture"/> expects it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool isLive;          // OnEnable has run and OnDisable has not
    internal int slotUpdate = -1, slotFixed = -1, slotLate = -1, slotStart = -1;
    internal BehaviourTraits? traits;

    /// <summary>Enabled behaviours on active objects get their callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !IsDestroyed) Engine.Current.Scenes.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object that is active in hierarchy.</summary>
    public bool IsActiveAndEnabled => isLive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // ---- Timed sequences ----

    /// <summary>
    /// Runs <paramref name="routine"/> as a timed sequence owned by this behaviour. It advances at once to its
    /// first yield. Refused (logged, returns a finished handle) when the object is inactive.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed) throw new InvalidOperationException($"StartCoroutine on {GetType().Name} '{Name}', which is destroyed.");
        if (!IsAttached || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{Name}' is inactive!");
            return Coroutine.Finished;
        }
        return EngineFor("StartCoroutine").Sequences.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle is null) return;
        Engine.Current.Sequences.Stop(handle);
    }

    public void StopAllCoroutines() => Engine.Current.Sequences.StopAll(this);
}

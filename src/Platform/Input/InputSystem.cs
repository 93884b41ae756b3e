using System.Numerics;

namespace Trilane.Platform;

/// <summary>Turns raw device state into keys and fingers, once per frame at the start of the frame.</summary>
public sealed class InputSystem
{
    private const int SpaceSource = -2, MouseSource = -1;
    private readonly RawInput _raw = new();
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly List<Finger> _all = new(4);
    private readonly List<Finger> _game = new(4);
    private readonly Stack<Finger> _pool = new();
    private readonly List<char> _typed = new(8);
    private bool _prevMouse;
    private int _nextIndex;

    /// <summary>Answers whether a press starting at a screen point lands on an interactable control. Set by the UI.</summary>
    public Func<Vector2, bool>? PressClaimer { get; set; }

    internal IInputBackend? Backend { get; set; }

    /// <summary>A tool's finger (an autopilot): when set, its answer replaces the pointer each frame.</summary>
    public IFingerOverride? FingerOverride { get; set; }
    public Vector2 ScreenSize { get; internal set; } = new(540, 960);

    /// <summary>Fingers that belong to the game: presses that did not start on the UI.</summary>
    public IReadOnlyList<Finger> Fingers => _game;
    /// <summary>Every finger, UI presses included.</summary>
    public IReadOnlyList<Finger> AllFingers => _all;
    public Vector2 MousePosition => _raw.MousePosition;
    public bool MouseHeld => _raw.MouseLeftHeld;
    public float MouseWheel => _raw.MouseWheel;
    public IReadOnlyList<char> TypedChars => _typed;
    public bool FocusLost => _raw.FocusLost;

    public bool GetKey(Key k) => _raw.KeysHeld[(int)k];
    public bool GetKeyDown(Key k) => _raw.KeysHeld[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !_raw.KeysHeld[(int)k] && _prevKeys[(int)k];
    /// <summary>The platform's "back" action (Escape).</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    internal void BeginFrame(float dt)
    {
        Array.Copy(_raw.KeysHeld, _prevKeys, _prevKeys.Length);
        _prevMouse = _raw.MouseLeftHeld;
        _raw.ClearFrame();
        Backend?.Poll(_raw);
        if (FingerOverride is { } o && o.Pointer(out var at) is { } held) { _raw.MouseLeftHeld = held; _raw.MousePosition = at; }
        _typed.Clear();
        _typed.AddRange(_raw.TypedChars);

        // Retire fingers that went up last frame, then age the rest.
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var f = _all[i];
            if (f.Up) { _all.RemoveAt(i); _pool.Push(f); continue; }
            f.Down = false; f.seenThisFrame = false; f.Age += dt;
        }

        if (_raw.MouseLeftHeld) Touch(MouseSource, _raw.MousePosition, allowUi: true);
        for (int t = 0; t < _raw.TouchCount && t < RawInput.MaxTouches; t++) Touch(_raw.TouchIds[t], _raw.TouchPositions[t], allowUi: true);
        if (_raw.KeysHeld[(int)Key.Space]) Touch(SpaceSource, ScreenSize / 2f, allowUi: false);

        foreach (var f in _all)
            if (!f.seenThisFrame && f.Set) { f.Set = false; f.Up = true; }
        if (_all.Count == 0) _nextIndex = 0;

        _game.Clear();
        foreach (var f in _all) if (!f.StartedOverGui) _game.Add(f);
    }

    private void Touch(int source, Vector2 pos, bool allowUi)
    {
        foreach (var f in _all)
        {
            if (f.sourceId != source || f.Up) continue;
            f.ScreenPosition = pos; f.seenThisFrame = true;
            return;
        }
        var n = _pool.Count > 0 ? _pool.Pop() : new Finger();
        n.sourceId = source; n.Index = _nextIndex++;
        n.ScreenPosition = pos; n.StartScreenPosition = pos;
        n.Down = true; n.Set = true; n.Up = false; n.Age = 0f; n.seenThisFrame = true;
        n.StartedOverGui = allowUi && PressClaimer is not null && SafeClaim(pos);
        _all.Add(n);
    }

    private bool SafeClaim(Vector2 pos)
    {
        try { return PressClaimer!(pos); } catch (Exception e) { Engine.CallbackFailed(e); return false; }
    }
}

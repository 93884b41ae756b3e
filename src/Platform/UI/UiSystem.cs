using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Canvases: pointer routing to controls at the start of a frame, layout before drawing, and hit
/// testing. A press that starts on an interactable control is claimed for the UI, so the game does
/// not see it as a finger.
/// </summary>
public sealed class UiSystem
{
    private const int SpaceFingerSource = -2;   // the Space key's finger is the game's, never a click

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<(Finger finger, Selectable control)> _presses = new(4);
    private int _registrations;
    private Selectable? _hovered;
    private InputField? _focused;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        engine.Input.PressClaimer = ClaimsPress;
    }

    /// <summary>Active canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The input field being typed into, if any.</summary>
    public InputField? Focused => _focused;

    // ---- Canvases ----

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registrationIndex = _registrations++;
        _canvases.Add(c);
        Resort();
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Resort()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.registrationIndex < b.registrationIndex;

    /// <summary>Lays out canvases for the current window size.</summary>
    internal void Layout()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.SceneObject.RectTransform is not { } rt) continue;
            c.Refresh();
            rt.UpdateLayout();
            rt.UpdateSubtree();
        }
    }

    // ---- Hit testing ----

    /// <summary>The topmost graphic that takes the pointer at a window point, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screenPoint)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || c.SceneObject.RectTransform is not { } rt) continue;
            rt.UpdateLayout();   // refreshes the canvas size too; the walk below only checks each node
            var p = UiSpace.ScreenToCanvas(screenPoint, c);
            var hit = Raycast(rt, p, c);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The interactable control under a window point: the one owning the topmost graphic there.</summary>
    public Selectable? RaycastControl(Vector2 screenPoint)
    {
        var g = RaycastGraphic(screenPoint);
        if (g is null) return null;
        var s = g.GetComponentInParent<Selectable>();
        return s is not null && s.IsInteractable ? s : null;
    }

    private bool ClaimsPress(Vector2 screenPoint) => RaycastControl(screenPoint) is not null;

    /// <summary>Depth-first from the top: later siblings first, children above their parent.</summary>
    private static Graphic? Raycast(RectTransform node, Vector2 canvasPoint, Canvas owner)
    {
        var o = node.SceneObject;
        if (!o.ActiveInHierarchy) return null;
        var comps = o.components;
        for (int i = 1; i < comps.Count; i++)
        {
            // A nested canvas is tested on its own, in its sort order.
            if (comps[i] is Canvas c && c != owner && c.IsActiveAndEnabled) return null;
            if (comps[i] is CanvasGroup { BlocksRaycasts: false }) return null;
        }
        node.UpdateSelf();
        var kids = node.children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            if (kids[i] is not RectTransform child) continue;
            var hit = Raycast(child, canvasPoint, owner);
            if (hit is not null) return hit;
        }
        for (int i = comps.Count - 1; i >= 1; i--)
        {
            if (comps[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && !g.IsDestroyed
                && node.ContainsCanvasPointLaidOut(canvasPoint))
                return g;
        }
        return null;
    }

    // ---- Pointer and keyboard routing ----

    /// <summary>Routes pointer presses and typed text to controls.</summary>
    internal void ProcessInput()
    {
        var input = _engine.Input;
        UpdateHover(input);

        var fingers = input.AllFingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.sourceId == SpaceFingerSource) continue;
            if (f.Down) PointerDown(f);
        }

        for (int i = _presses.Count - 1; i >= 0; i--)
        {
            var (f, control) = _presses[i];
            if (!control.IsActiveAndEnabled || control.IsDestroyed) { _presses.RemoveAt(i); continue; }
            var e = Event(f, control);
            var inside = RaycastControl(f.ScreenPosition) == control;
            control.IsPressedInside = inside && f.Set;
            if (f.Set) { Safe(control, e, static (c, ev) => c.OnDrag(ev)); continue; }
            _presses.RemoveAt(i);
            control.pressFinger = null;
            control.IsPressedInside = false;
            Safe(control, e, inside, static (c, ev, ins) => c.OnPointerUp(ev, ins));
        }

        if (_focused is { } field)
        {
            if (!field.IsActiveAndEnabled || field.IsDestroyed) _focused = null;
            else
            {
                try { field.ProcessKeys(input); } catch (Exception ex) { Engine.CallbackFailed(ex, field); }
            }
        }
    }

    private void PointerDown(Finger f)
    {
        var control = f.StartedOverGui ? RaycastControl(f.ScreenPosition) : null;
        // A press anywhere but the focused field ends its editing.
        if (_focused is { } field && control != field) field.OnDeselect();
        if (control is null || control.pressFinger is not null) return;
        control.pressFinger = f;
        control.IsPressedInside = true;
        _presses.Add((f, control));
        Safe(control, Event(f, control), static (c, ev) => c.OnPointerDown(ev));
    }

    private void UpdateHover(InputSystem input)
    {
        var over = input.MouseHeld ? _hovered : RaycastControl(input.MousePosition);
        if (over == _hovered) return;
        if (_hovered.IsAlive()) _hovered.IsHovered = false;
        _hovered = over;
        if (over is not null) over.IsHovered = true;
    }

    private static PointerEvent Event(Finger f, Selectable control)
    {
        var canvas = control.GetComponentInParent<Canvas>();
        var cp = canvas is null ? UiSpace.ScreenToCanvas(f.ScreenPosition) : UiSpace.ScreenToCanvas(f.ScreenPosition, canvas);
        return new PointerEvent(f.ScreenPosition, cp, f);
    }

    private static void Safe(Selectable c, in PointerEvent e, Action<Selectable, PointerEvent> call)
    {
        try { call(c, e); } catch (Exception ex) { Engine.CallbackFailed(ex, c); }
    }

    private static void Safe(Selectable c, in PointerEvent e, bool inside, Action<Selectable, PointerEvent, bool> call)
    {
        try { call(c, e, inside); } catch (Exception ex) { Engine.CallbackFailed(ex, c); }
    }

    internal void SetFocus(InputField field)
    {
        if (_focused == field) return;
        var previous = _focused;
        _focused = field;
        previous?.EndEdit();
    }

    internal void ClearFocus(InputField field)
    {
        if (_focused == field) _focused = null;
    }

    /// <summary>Drops every reference to a control that went away.</summary>
    internal void Forget(Selectable s)
    {
        for (int i = _presses.Count - 1; i >= 0; i--) if (_presses[i].control == s) _presses.RemoveAt(i);
        if (_hovered == s) _hovered = null;
    }
}

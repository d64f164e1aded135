using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// The UI phase of the frame, run right after input is read: pointer presses on controls, the
/// modal panel stack, and keyboard and pad focus. What it takes the game does not see.
/// <para>
/// The one rule for panels: the panel on top takes all input. Esc, the back key and B press its
/// safe button; arrows and the D-pad move its focus, Enter and A press the focused control. While
/// any panel that froze time is up, only that panel's own buttons may start the clock again
/// (<see cref="GameClock.TimeScale"/> refuses every other write).
/// </para>
/// </summary>
public sealed class UiSystem
{
    private const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;
    /// <summary>Two rectangles whose centres are this close in height are one row of the focus order.</summary>
    private const float RowTolerance = 8f;

    private readonly Engine _engine;
    private readonly List<UIPanel> _stack = new();
    private readonly List<UIRect> _order = new();
    private readonly List<Canvas> _drawCanvases = new();
    private readonly List<int> _drawLayers = new();
    private readonly List<UIRect> _drawScratch = new();
    private readonly List<UISelectable> _selectables = new();
    private readonly List<UISelectable> _focusOrder = new();
    private UISelectable? _pressed;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private bool _pointerWasFree;
    private UIPanel? _pointerPanel;
    private UISelectable? _hovered;
    private int _heldDirection;
    private float _repeatAt;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>The panel on top of the stack (the one that takes input), or null.</summary>
    public UIPanel? Top => _stack.Count > 0 ? _stack[^1] : null;
    /// <summary>The open panels, bottom first.</summary>
    public IReadOnlyList<UIPanel> Panels => _stack;
    /// <summary>The control under a press of the left button that has not been released yet.</summary>
    public UISelectable? Pressed => _pressed;
    /// <summary>
    /// The control under a free pointer that a click would work, or null: none there, the pointer
    /// captured, or the control covered by a modal panel. Found again when the pointer moves, a
    /// button goes down or up, or the panel on top changes.
    /// </summary>
    public UISelectable? Hovered => _hovered != null && _hovered.CanSelect && !_engine.Screen.CursorLocked && AcceptsInput(_hovered.SceneObject) ? _hovered : null;
    /// <summary>Whether the focus mark is to be drawn (the focus was moved or used by keys or pad since the pointer last moved).</summary>
    public bool ShowFocus { get; private set; } = true;

    /// <summary>
    /// Puts a panel on the stack: on top, unless a panel of a higher layer is up (a full-window ad
    /// over a scene that is just loading its menus); then beneath that one, since what is drawn on
    /// top takes the input.
    /// </summary>
    internal void Open(UIPanel panel)
    {
        _stack.Remove(panel);
        int layer = LayerOf(panel), at = _stack.Count;
        while (at > 0 && LayerOf(_stack[at - 1]) > layer) at--;
        _stack.Insert(at, panel);
        panel.Focused = null;
        if (panel.FreezesTime) _engine.Time.Freeze();
        CountFreezing();
    }

    /// <summary>The sort order of the canvas a panel is drawn on.</summary>
    private static int LayerOf(UIPanel panel)
    {
        for (var t = panel.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c.SortOrder;
        return 0;
    }

    internal void Close(UIPanel panel)
    {
        if (!_stack.Remove(panel)) return;
        panel.Focused = null;
        if (_pressed != null && LayoutOwner(_pressed) == panel) _pressed = null;
        CountFreezing();
    }

    private void CountFreezing()
    {
        int n = 0;
        for (int i = 0; i < _stack.Count; i++) if (_stack[i].FreezesTime) n++;
        _engine.Time.FreezingPanels = n;
    }

    private UIPanel? LayoutOwner(Component c)
    {
        for (int i = _stack.Count - 1; i >= 0; i--) if (UiLayout.IsInside(c.SceneObject, _stack[i].SceneObject)) return _stack[i];
        return null;
    }

    /// <summary>Whether a control on this object may act now: there is no panel up, or it sits inside the top one.</summary>
    public bool AcceptsInput(SceneObject o)
    {
        var top = Top;
        return top == null || UiLayout.IsInside(o, top.SceneObject);
    }

    /// <summary>
    /// Moves the keyboard and pad focus of the panel on top to a control of its own (a button that
    /// took the focus has gone dead, say); false, and nothing changed, for any other control.
    /// </summary>
    public bool Focus(UISelectable control)
    {
        var top = Top;
        if (top == null || !control.CanSelect || !UiLayout.IsInside(control.SceneObject, top.SceneObject)) return false;
        SetFocus(top, control);
        return true;
    }

    internal void BeginPanelAction() => _engine.Time.PanelActions++;
    internal void EndPanelAction() => _engine.Time.PanelActions--;

    /// <summary>The UI phase. Answers whether the UI took this frame's input from the game.</summary>
    /// <summary>
    /// The on-screen controls in drawing order: canvases by sort order, then the tree, with every
    /// open panel lifted over whatever it covers (see <see cref="UiLayout.CollectDrawOrder(List{Canvas}, List{UIRect}, IReadOnlyList{UIPanel}, List{int}, List{UIRect})"/>).
    /// The renderer draws this order and the pointer tests it from the top, so both agree on what
    /// is on top.
    /// </summary>
    public void CollectDrawOrder(List<UIRect> into)
    {
        UiLayout.SortCanvases(_engine.Render.Registry.Canvases, _drawCanvases);
        UiLayout.CollectDrawOrder(_drawCanvases, into, _stack, _drawLayers, _drawScratch);
        _drawCanvases.Clear();
    }

    internal bool RunFrame()
    {
        bool modalBefore = Top != null;
        PointerStep();
        var top = Top;
        if (top != null) KeyStep(top);
        return modalBefore || Top != null;
    }

    // Pointer ------------------------------------------------------------------------------------

    private void PointerStep()
    {
        var input = _engine.Input;
        var screen = _engine.Screen;
        bool pressed = input.MousePressed(MouseButton.Left);
        bool released = input.MouseReleased(MouseButton.Left);
        var raw = input.MousePosition;
        var top = Top;
        // Only the player's own movement of a free pointer over an open panel counts: freeing the
        // cursor puts it somewhere on its own (the window's centre), and that must not take the
        // focus from the choice that loses nothing.
        bool moved = raw != _lastPointer && _pointerWasFree && ReferenceEquals(top, _pointerPanel);
        // What lies under the pointer changes when it moves or when a panel opens or closes over it.
        bool look = raw != _lastPointer || !ReferenceEquals(top, _pointerPanel);
        _lastPointer = raw;
        _pointerWasFree = !screen.CursorLocked;
        _pointerPanel = top;
        // A captured pointer turns the view; only a free one points at controls.
        if (screen.CursorLocked)
        {
            _pressed = null;
            _hovered = null;
            return;
        }
        float wheel = input.Wheel;
        if (!pressed && !released && _pressed == null && !look && wheel == 0f) return;

        var p = new Vector2(raw.X, screen.Height - raw.Y);
        CollectDrawOrder(_order);
        var (target, taken) = UiLayout.HitTest(_order, p, top?.SceneObject);
        _hovered = target != null && target.CanSelect ? target : null;
        if (wheel != 0f) ScrollUnder(p, wheel, top);

        if (pressed)
        {
            if (taken)
            {
                input.HoldBack(MouseButton.Left);
                _pressed = target != null && target.CanSelect ? target : null;
                if (_pressed != null && top != null) { top.Focused = _pressed; ShowFocus = false; }
                _pressed?.Drag(p.X);
            }
            else if (screen.CaptureOnClick)
            {
                // A click on the world takes the pointer back for looking round; it is not a shot.
                input.HoldBack(MouseButton.Left);
                screen.CursorLocked = true;
            }
        }
        else if (_pressed != null && input.MouseHeld(MouseButton.Left))
        {
            _pressed.Drag(p.X);
        }
        else if (released && _pressed != null)
        {
            var was = _pressed;
            _pressed = null;
            // A click is a press and a release on the same control.
            if (ReferenceEquals(target, was)) was.Press();
        }
        else if (!input.MouseHeld(MouseButton.Left)) _pressed = null;

        if (moved && top != null && target != null && target.CanSelect && _pressed == null)
        {
            top.Focused = target;
            ShowFocus = false;
        }
        _order.Clear();
    }

    private void ScrollUnder(Vector2 p, float wheel, UIPanel? top)
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var list = _order[i].SceneObject.GetComponent<UIScrollList>();
            if (list == null || !list.IsActiveAndEnabled || list.Viewport == null) continue;
            if (top != null && !UiLayout.IsInside(list.SceneObject, top.SceneObject)) continue;
            if (!list.Viewport.GetScreenRect().Contains(p)) continue;
            list.Scroll(wheel);
            return;
        }
    }

    // Keys and pad -------------------------------------------------------------------------------

    private void KeyStep(UIPanel top)
    {
        var input = _engine.Input;
        var focused = ValidFocus(top);

        bool back = input.KeyPressed(Key.Back) || input.KeyPressed(Key.Escape) || input.PadPressed(GamepadButton.B)
                    || (top.BackInput != null && input.ButtonPressed(top.BackInput));
        if (back)
        {
            top.SafeButton?.Click();
            return;
        }
        if (input.KeyPressed(Key.Enter) || input.PadPressed(GamepadButton.A))
        {
            ShowFocus = true;
            focused?.Press();
            return;
        }

        int dir = HeldDirection(input);
        if (dir == 0) { _heldDirection = 0; return; }
        float now = (float)_engine.Time.UnscaledTime;
        if (dir == _heldDirection && now < _repeatAt) return;
        _repeatAt = now + (dir == _heldDirection ? RepeatInterval : RepeatDelay);
        _heldDirection = dir;
        ShowFocus = true;
        if (focused == null) return;
        if ((dir == 3 || dir == 4) && focused.Nudge(dir == 3 ? -1 : 1)) return;
        var next = Chosen(top, dir == 3 ? focused.NavigateLeft : dir == 4 ? focused.NavigateRight : null) ?? Neighbour(top, focused, dir);
        if (next != null) SetFocus(top, next);
    }

    /// <summary>A control's own choice of neighbour, when it can take the focus in the top panel now.</summary>
    private static UISelectable? Chosen(UIPanel top, UISelectable? s)
        => s != null && s.CanSelect && s.GetComponent<UIRect>() != null && UiLayout.IsInside(s.SceneObject, top.SceneObject) ? s : null;

    /// <summary>1 up, 2 down, 3 left, 4 right, 0 none.</summary>
    private static int HeldDirection(InputState input)
    {
        if (input.KeyHeld(Key.Up) || input.PadHeld(GamepadButton.DPadUp)) return 1;
        if (input.KeyHeld(Key.Down) || input.PadHeld(GamepadButton.DPadDown)) return 2;
        if (input.KeyHeld(Key.Left) || input.PadHeld(GamepadButton.DPadLeft)) return 3;
        if (input.KeyHeld(Key.Right) || input.PadHeld(GamepadButton.DPadRight)) return 4;
        return 0;
    }

    private void SetFocus(UIPanel top, UISelectable s)
    {
        top.Focused = s;
        var rect = s.GetComponent<UIRect>();
        var list = rect == null ? null : s.GetComponentInParent<UIScrollList>();
        if (list != null && rect != null) list.ScrollTo(rect);
    }

    /// <summary>The panel's focus, chosen afresh when it is unset or can no longer be used.</summary>
    private UISelectable? ValidFocus(UIPanel top)
    {
        var f = top.Focused;
        if (f != null && f.CanSelect && UiLayout.IsInside(f.SceneObject, top.SceneObject)) return f;
        f = top.FirstFocus != null && top.FirstFocus.CanSelect ? top.FirstFocus : null;
        if (f == null)
        {
            BuildFocusOrder(top);
            f = _focusOrder.Count > 0 ? _focusOrder[0] : null;
            _focusOrder.Clear();
        }
        top.Focused = f;
        return f;
    }

    /// <summary>
    /// The panel's controls in focus order: rows from the top of the screen down, each row from
    /// left to right.
    /// </summary>
    public IReadOnlyList<UISelectable> FocusOrder(UIPanel panel)
    {
        BuildFocusOrder(panel);
        return _focusOrder.ToArray();
    }

    private void BuildFocusOrder(UIPanel panel)
    {
        _selectables.Clear();
        _focusOrder.Clear();
        panel.SceneObject.CollectInChildren(_selectables, false);
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (!s.CanSelect || s.GetComponent<UIRect>() == null) continue;
            int at = _focusOrder.Count;
            while (at > 0 && Before(s, _focusOrder[at - 1])) at--;
            _focusOrder.Insert(at, s);
        }
        _selectables.Clear();
    }

    private static bool Before(UISelectable a, UISelectable b)
    {
        var ca = a.GetComponent<UIRect>()!.GetScreenRect().Center;
        var cb = b.GetComponent<UIRect>()!.GetScreenRect().Center;
        if (MathF.Abs(ca.Y - cb.Y) > RowTolerance) return ca.Y > cb.Y;
        return ca.X < cb.X;
    }

    /// <summary>
    /// The control the focus moves to: the nearest one in that direction whose rectangle lies
    /// across the path of the focused one (left and right keep to its row, up and down to its
    /// column); with none there, the nearest in that direction (distance along it, with sideways
    /// distance counting double; left and right look no wider than two steps aside for one
    /// ahead). Up and down wrap round the focus order when nothing lies that way.
    /// </summary>
    private UISelectable? Neighbour(UIPanel top, UISelectable from, int dir)
    {
        BuildFocusOrder(top);
        var axis = dir switch { 1 => new Vector2(0, 1), 2 => new Vector2(0, -1), 3 => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        var fromRect = from.GetComponent<UIRect>()!.GetScreenRect();
        var origin = fromRect.Center;
        bool across = dir == 3 || dir == 4;
        UISelectable? best = null;
        bool bestInPath = false;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _focusOrder.Count; i++)
        {
            var s = _focusOrder[i];
            if (ReferenceEquals(s, from)) continue;
            var r = s.GetComponent<UIRect>()!.GetScreenRect();
            var d = r.Center - origin;
            float along = Vector2.Dot(d, axis);
            // Up and down leave the row: a control of the same row is not above or below.
            if (along <= (across ? 0.5f : RowTolerance)) continue;
            float side = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            bool inPath = across
                ? r.Y < fromRect.Y + fromRect.Height && fromRect.Y < r.Y + r.Height
                : r.X < fromRect.X + fromRect.Width && fromRect.X < r.X + r.Width;
            // Sideways, only what lies roughly that way; up and down take the nearest row either way.
            if (!inPath && (bestInPath || across && side > along * 2f + RowTolerance)) continue;
            float score = inPath ? along + 0.01f * side : along + 2f * side;
            if ((inPath && !bestInPath) || score < bestScore) { bestScore = score; best = s; bestInPath = inPath; }
        }
        if (best == null && (dir == 1 || dir == 2))
        {
            // Off the bottom comes back at the top row, and the other way round.
            for (int k = 0; k < _focusOrder.Count; k++)
            {
                var s = _focusOrder[dir == 2 ? k : _focusOrder.Count - 1 - k];
                if (MathF.Abs(s.GetComponent<UIRect>()!.GetScreenRect().Center.Y - origin.Y) <= RowTolerance) continue;
                best = s;
                break;
            }
        }
        _focusOrder.Clear();
        return best;
    }
}

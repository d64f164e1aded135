namespace Hoskra.Game;

/// <summary>
/// A control that steps through a list of named values: Enter moves to the next one (round to the
/// first), left and right step back and forth, and a click steps back on the "&lt;" half and forward
/// on the "&gt;" half. Its label shows the value.
/// </summary>
public sealed class SettingStepper : UISelectable
{
    public IReadOnlyList<string> Values = Array.Empty<string>();
    public UIText? Label;
    public List<Action<int>> OnValueChanged = new();
    private int _index;
    // Where the pointer last held the control, and in which frame: a click's press comes right after.
    private float _pointerX;
    private long _pointerFrame = -2;

    public int Index
    {
        get => _index;
        set
        {
            if (Values.Count == 0) return;
            int v = Math.Clamp(value, 0, Values.Count - 1);
            if (v == _index) return;
            _index = v;
            ShowLabel();
            foreach (var h in OnValueChanged.ToArray())
            {
                try { h(v); }
                catch (Exception e) { Log.LogFault($"stepper {Name}: {e.GetType().Name}: {e.Message}"); }
            }
        }
    }

    public void SetWithoutNotify(int index)
    {
        _index = Values.Count == 0 ? 0 : Math.Clamp(index, 0, Values.Count - 1);
        ShowLabel();
    }

    private void ShowLabel()
    {
        if (Label != null && Values.Count > 0) Label.Text = "< " + Values[_index] + " >";
    }

    public override bool Press()
    {
        if (!CanSelect || !Engine.UI.AcceptsInput(SceneObject) || Values.Count == 0) return false;
        bool clicked = _pointerFrame >= 0 && Engine.Time.FrameCount - _pointerFrame <= 1;
        _pointerFrame = -2;
        var rect = GetComponent<UIRect>();
        if (clicked && rect != null)
        {
            var r = rect.GetScreenRect();
            bool back = _pointerX < r.X + r.Width / 2;
            Index = (_index + (back ? Values.Count - 1 : 1)) % Values.Count;
            return true;
        }
        Index = (_index + 1) % Values.Count;
        return true;
    }

    public override void Drag(float x)
    {
        _pointerX = x;
        _pointerFrame = Engine.Time.FrameCount;
    }

    public override bool Nudge(int direction)
    {
        if (!CanSelect || !Engine.UI.AcceptsInput(SceneObject)) return false;
        Index = _index + Math.Sign(direction);
        return true;
    }
}

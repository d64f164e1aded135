namespace Hoskra.Game;

/// <summary>
/// A control that steps through a list of named values: a click or Enter moves to the next one
/// (round to the first), left and right step back and forth. Its label shows the value.
/// </summary>
public sealed class SettingStepper : UISelectable
{
    public IReadOnlyList<string> Values = Array.Empty<string>();
    public UIText? Label;
    public List<Action<int>> OnValueChanged = new();
    private int _index;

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
        Index = (_index + 1) % Values.Count;
        return true;
    }

    public override bool Nudge(int direction)
    {
        if (!CanSelect || !Engine.UI.AcceptsInput(SceneObject)) return false;
        Index = _index + Math.Sign(direction);
        return true;
    }
}

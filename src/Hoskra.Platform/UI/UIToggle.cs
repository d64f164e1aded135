namespace Hoskra.Platform;

/// <summary>An on/off switch: a click or Enter flips it. Drawn as a box with a mark on its rectangle.</summary>
public sealed class UIToggle : UISelectable
{
    private bool _isOn;
    public List<Action<bool>> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn) return;
            _isOn = value;
            foreach (var h in OnValueChanged.ToArray())
            {
                try { h(value); }
                catch (Exception e) { Log.LogFault($"toggle {Name}: {e.GetType().Name}: {e.Message}"); }
            }
        }
    }

    /// <summary>Sets the value without calling the handlers (loading a stored setting).</summary>
    public void SetWithoutNotify(bool on) => _isOn = on;

    public override bool Press()
    {
        if (!CanSelect || !Engine.UI.AcceptsInput(SceneObject)) return false;
        IsOn = !IsOn;
        return true;
    }
}

namespace Hoskra.Platform;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by dragging along its rectangle, or
/// by left and right while it has the focus (one <see cref="Step"/> at a time). Drawn as a track, a
/// fill and a knob.
/// </summary>
public sealed class UISlider : UISelectable
{
    public float Min;
    public float Max = 1f;
    /// <summary>Size of one key step; values also snap to it when above 0.</summary>
    public float Step = 0.1f;
    public List<Action<float>> OnValueChanged = new();
    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value) return;
            _value = v;
            foreach (var h in OnValueChanged.ToArray())
            {
                try { h(v); }
                catch (Exception e) { Log.LogFault($"slider {Name}: {e.GetType().Name}: {e.Message}"); }
            }
        }
    }

    /// <summary>0 at <see cref="Min"/>, 1 at <see cref="Max"/>.</summary>
    public float Normalized => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    public void SetWithoutNotify(float v) => _value = Clamp(v);

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) return _value;
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        v = Math.Clamp(v, lo, hi);
        if (Step > 0) v = Math.Clamp(lo + MathF.Round((v - lo) / Step) * Step, lo, hi);
        return v;
    }

    public override bool Press() => false;

    public override bool Nudge(int direction)
    {
        if (!CanSelect || !Engine.UI.AcceptsInput(SceneObject)) return false;
        float step = Step > 0 ? Step : (Max - Min) / 10f;
        Value = _value + MathF.Sign(direction) * step;
        return true;
    }

    public override void Drag(float x)
    {
        var rect = GetComponent<UIRect>();
        if (rect == null || !CanSelect) return;
        var r = rect.GetScreenRect();
        if (r.Width <= 0) return;
        Value = Min + GameMath.Clamp01((x - r.X) / r.Width) * (Max - Min);
    }
}

namespace Coachline.Engine;

/// <summary>A horizontal slider with a value 0..1; change actions run when the value changes.</summary>
public sealed class UiSlider : Component
{
    private float _value;
    public bool Interactable { get; set; } = true;
    public List<Action<float>> OnValueChanged { get; } = new();
    public Color TrackColor { get; set; } = new(0.2f, 0.22f, 0.26f, 0.9f);
    public Color FillColor { get; set; } = new(0.25f, 0.7f, 1f);
    public Color HandleColor { get; set; } = Color.White;
    public bool Dragging { get; internal set; }

    /// <summary>0..1 (NaN counts as 0); a change runs the change actions at once. Main thread.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            if (OnValueChanged.Count == 0) return;
            var rt = Runtime.Current;
            foreach (var a in OnValueChanged.ToArray())
            {
                if (rt == null || rt.RethrowExceptions) { a(v); continue; }
                try { a(v); }
                catch (Exception e) { Log.Line($"Exception in slider {Object?.Name}: {e.GetType().Name}: {e.Message}"); }
            }
        }
    }

    /// <summary>Sets the value without running change actions (scene set-up).</summary>
    public void SetValueQuiet(float v) => _value = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

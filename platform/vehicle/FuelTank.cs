namespace Coachline.Vehicle;

/// <summary>
/// Fuel in litres. The vehicle burns it on each physics step; game code reads the level on the
/// main thread and refills it (fuel stations). The level stays between 0 and the capacity.
/// </summary>
public sealed class FuelTank
{
    private float _capacity = 300f;
    private float _level = 300f;

    /// <summary>Capacity in litres; non-positive or non-finite values are refused. Shrinking it trims the level.</summary>
    public float Capacity
    {
        get => _capacity;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) return;
            _capacity = value;
            _level = Math.Min(_level, value);
        }
    }

    /// <summary>Litres in the tank, 0 (empty) to Capacity; non-finite values are refused.</summary>
    public float Level
    {
        get => _level;
        set { if (float.IsFinite(value)) _level = Math.Clamp(value, 0f, _capacity); }
    }

    /// <summary>Share of the capacity left, 0..1.</summary>
    public float Fraction => _level / _capacity;

    public bool IsEmpty => _level <= 0f;

    /// <summary>Fills the tank to capacity.</summary>
    public void Refill() => _level = _capacity;

    /// <summary>Adds litres, up to the capacity; negative or non-finite amounts add nothing.</summary>
    public void Refill(float litres)
    {
        if (!float.IsFinite(litres) || litres <= 0f) return;
        _level = Math.Min(_capacity, _level + litres);
    }

    /// <summary>Takes out up to the given litres; returns what was taken.</summary>
    public float Consume(float litres)
    {
        if (!float.IsFinite(litres) || litres <= 0f) return 0f;
        float taken = Math.Min(litres, _level);
        _level -= taken;
        if (_level < 1e-6f) _level = 0f;
        return taken;
    }
}

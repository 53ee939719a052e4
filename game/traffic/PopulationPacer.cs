using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// When a pool kept around the coach (vehicles, walkers) fills and grows: all at once when the
/// coach first appears or jumps somewhere new (scene start, a move to another town), then one at
/// a time at a steady pace.
/// </summary>
internal struct PopulationPacer
{
    /// <summary>A move of the coach further than this in one step counts as a jump, metres.</summary>
    public const float JumpDistance = 120f;

    private readonly float _every;
    private float _timer;
    private bool _filled;
    private Vector3 _lastCoach;

    public PopulationPacer(float everySeconds) => _every = everySeconds;

    /// <summary>Notes where the coach is now; a jump asks for a fresh fill.</summary>
    public void Follow(Vector3 coach)
    {
        if (_filled && Vector3.DistanceSquared(coach, _lastCoach) > JumpDistance * JumpDistance) _filled = false;
        _lastCoach = coach;
    }

    /// <summary>True once per arrival: the caller fills the pool now (and adds nothing else this step).</summary>
    public bool TakeFill()
    {
        if (_filled) return false;
        _filled = true;
        return true;
    }

    /// <summary>True when the pace allows the pool to change this step.</summary>
    public bool Due(float dt)
    {
        _timer -= dt;
        if (_timer > 0f) return false;
        _timer = _every;
        return true;
    }
}

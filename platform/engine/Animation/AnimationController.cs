namespace Coachline.Engine;

/// <summary>
/// Maps an animator's flags to tracks. A track has a progress 0..1 that it applies to the scene
/// (a pose, a position, a scale). Kinds: an entrance plays 0→1 each time its flag turns true; a
/// toggle eases towards 1 while its flag is true and back to 0 when another flag (or its own
/// turning false) says so; a loop advances its phase while its flag is true.
/// </summary>
public sealed class AnimationController
{
    public enum TrackKind { Entrance, Toggle, Loop }

    public sealed class Track
    {
        public string? Flag;
        /// <summary>For toggles: a flag that, when it turns true, sends the track back to 0.</summary>
        public string? ResetFlag;
        public TrackKind Kind;
        public float Duration = 0.3f;
        public Action<float>? Apply;
        public float Progress;
        public bool Running;
        public bool Target;
    }

    private readonly List<Track> _tracks = new();

    public IReadOnlyList<Track> Tracks => _tracks;

    public Track Entrance(string flag, float seconds, Action<float> apply) => Add(new Track { Flag = flag, Kind = TrackKind.Entrance, Duration = seconds, Apply = apply, Progress = 1f });
    public Track Toggle(string flag, string resetFlag, float seconds, Action<float> apply) => Add(new Track { Flag = flag, ResetFlag = resetFlag, Kind = TrackKind.Toggle, Duration = seconds, Apply = apply });
    public Track Loop(string flag, float period, Action<float> apply) => Add(new Track { Flag = flag, Kind = TrackKind.Loop, Duration = period, Apply = apply });

    private Track Add(Track t)
    {
        _tracks.Add(t);
        return t;
    }

    internal void OnFlag(FlagAnimator a, string flag, bool value)
    {
        foreach (var t in _tracks)
        {
            if (t.Kind == TrackKind.Entrance && t.Flag == flag && value) { t.Progress = 0; t.Running = true; t.Apply?.Invoke(0); }
            else if (t.Kind == TrackKind.Toggle)
            {
                if (t.Flag == flag && value) t.Target = true;
                else if (t.ResetFlag != null && t.ResetFlag == flag && value) t.Target = false;
                else if (t.ResetFlag == null && t.Flag == flag && !value) t.Target = false;
            }
            else if (t.Kind == TrackKind.Loop && t.Flag == flag) t.Running = value;
        }
    }

    internal void Advance(FlagAnimator a, float dt)
    {
        foreach (var t in _tracks)
        {
            float step = t.Duration > 0 ? dt / t.Duration : 1f;
            switch (t.Kind)
            {
                case TrackKind.Entrance when t.Running:
                    t.Progress = Math.Min(1f, t.Progress + step);
                    if (t.Progress >= 1f) t.Running = false;
                    t.Apply?.Invoke(Ease(t.Progress));
                    break;
                case TrackKind.Toggle:
                    float goal = t.Target ? 1f : 0f;
                    if (t.Progress != goal)
                    {
                        t.Progress = MathUtil.MoveTowards(t.Progress, goal, step);
                        t.Apply?.Invoke(Ease(t.Progress));
                    }
                    break;
                case TrackKind.Loop:
                    if (t.Running) { t.Progress = (t.Progress + step) % 1f; t.Apply?.Invoke(t.Progress); }
                    else if (t.Progress != 0) { t.Progress = 0; t.Apply?.Invoke(0); }
                    break;
            }
        }
    }

    private static float Ease(float x) => 1 - (1 - x) * (1 - x) * (1 - x);
}

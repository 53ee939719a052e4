using Coachline.Engine;
using Camera = Coachline.Engine.Camera;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// The cameras and the moving visuals a frame draws, taken from the live lists of the current
/// scene and of the objects that survive loads. The visuals not merged into static batches are
/// picked out again only when a live list changed, so a frame with nothing switched looks at no
/// scene object. Main thread; allocates nothing once its lists have grown.
/// </summary>
internal sealed class LiveDrawList
{
    private readonly List<MeshVisual> _moving = new();
    private readonly List<Camera> _cameras = new();
    private Scene? _scene, _persistent;
    private StaticBatcher? _batcher;
    private int _sceneVersion = -1, _persistentVersion = -1, _batchVersion = -1;

    /// <summary>Live visuals not in a static batch (in the order they were made); a mesh and a material are still to be checked.</summary>
    public List<MeshVisual> Moving => _moving;

    /// <summary>Live cameras in ascending depth (equal depths in the order they were made).</summary>
    public List<Camera> Cameras => _cameras;

    /// <summary>Times the moving visuals were picked out again.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Live visuals looked at by the last pick (none on a frame with nothing changed).</summary>
    public int Examined { get; private set; }

    public void EnsureCapacity(int visuals) => _moving.EnsureCapacity(visuals);

    /// <summary>Brings both lists up to date for this frame.</summary>
    public void Refresh(Scene scene, Scene persistent, StaticBatcher batcher, int batchVersion)
    {
        Examined = 0;
        var a = scene.Live.Visuals;
        var b = persistent.Live.Visuals;
        if (scene != _scene || persistent != _persistent || batcher != _batcher || batchVersion != _batchVersion
            || a.Version != _sceneVersion || b.Version != _persistentVersion)
        {
            _scene = scene;
            _persistent = persistent;
            _batcher = batcher;
            _batchVersion = batchVersion;
            _sceneVersion = a.Version;
            _persistentVersion = b.Version;
            _moving.Clear();
            Pick(a, batcher);
            Pick(b, batcher);
            Rebuilds++;
        }
        // Cameras are few: copied and sorted every frame, as their depth may change.
        _cameras.Clear();
        Add(scene.Live.Cameras);
        Add(persistent.Live.Cameras);
        SortCameras();
    }

    private void Pick(LiveList<MeshVisual> live, StaticBatcher batcher)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            Examined++;
            if (r.Static && batcher.Contains(r)) continue;
            _moving.Add(r);
        }
    }

    private void Add(LiveList<Camera> live)
    {
        for (int i = 0; i < live.Count; i++) _cameras.Add(live[i]);
    }

    private void SortCameras()
    {
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }
}

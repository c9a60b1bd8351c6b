namespace DinoCare.Engine.Rendering;

/// <summary>The enabled cameras, lights and mesh renderers of a runtime, in the order they were enabled.</summary>
public sealed class GraphicsRegistry
{
    private readonly List<Camera> _cameras = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly List<MeshRenderer> _renderers = [];

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The camera enabled last that is not about to be destroyed, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = _cameras.Count - 1; i >= 0; i--)
            {
                if (!_cameras[i].SceneObject.IsDestroyPending)
                {
                    return _cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>The light enabled last that is not about to be destroyed, or null.</summary>
    public DirectionalLight? Sun
    {
        get
        {
            for (int i = _lights.Count - 1; i >= 0; i--)
            {
                if (!_lights[i].SceneObject.IsDestroyPending)
                {
                    return _lights[i];
                }
            }

            return null;
        }
    }

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(DirectionalLight l) => _lights.Add(l);

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    internal void Add(MeshRenderer r) => _renderers.Add(r);

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
}

using Tumblefen.Engine.Interface;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// What the backend draws: the enabled renderers, cameras, lights and screen elements, kept as lists that the components
/// join on enable and leave on disable, so drawing walks no hierarchy. Headless nothing reads it.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<SkinnedMeshRenderer> _skinnedRenderers = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<ScreenElement> _screenElements = new();
    private readonly List<WorldText> _worldTexts = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<SkinnedMeshRenderer> SkinnedRenderers => _skinnedRenderers;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>Screen elements in the order they were enabled; the backend sorts by <see cref="ScreenElement.SortOrder"/>.</summary>
    public IReadOnlyList<ScreenElement> ScreenElements => _screenElements;

    /// <summary>Texts in the 3D world, in the order they were enabled.</summary>
    public IReadOnlyList<WorldText> WorldTexts => _worldTexts;

    /// <summary>The camera the game is seen through: the enabled camera tagged "MainCamera" enabled first, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag)) return c;
            }
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    internal void Add(SkinnedMeshRenderer r) => _skinnedRenderers.Add(r);

    internal void Remove(SkinnedMeshRenderer r) => _skinnedRenderers.Remove(r);

    internal void Add(ParticleSystem p) => _particleSystems.Add(p);

    internal void Remove(ParticleSystem p) => _particleSystems.Remove(p);

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(DirectionalLight l) => _lights.Add(l);

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    internal void Add(ScreenElement e) => _screenElements.Add(e);

    internal void Remove(ScreenElement e) => _screenElements.Remove(e);

    internal void Add(WorldText t) => _worldTexts.Add(t);

    internal void Remove(WorldText t) => _worldTexts.Remove(t);
}

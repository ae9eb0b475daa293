using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// Something drawn in the world: a tint with alpha, a sorting layer by name, a sorting order within the
/// layer, and the z of its object. Drawing goes by layer, then sorting order, then z with the larger z
/// first, so that what stands lower on the field (smaller z) is drawn in front. A renderer is drawn while
/// it is enabled and its object is active; its world bounds can be read at any time.
/// </summary>
public abstract class Renderer : Component, ITintable
{
    [ContentField] private Color color = Color.White;
    [ContentField] private string sortingLayerName = SortingLayers.Default;
    [ContentField] private int sortingOrder;

    // The layer's place, cached against the layer list's version.
    private int layerIndex;
    private int layerVersion = -1;

    /// <summary>The tint (with alpha) laid over everything this renderer draws.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
            layerVersion = -1;
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>The place of <see cref="SortingLayerName"/> in the layer list (that of "Default" for an unknown name).</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (layerVersion != SortingLayers.Version)
            {
                layerIndex = SortingLayers.IndexOf(sortingLayerName);
                layerVersion = SortingLayers.Version;
            }
            return layerIndex;
        }
    }

    /// <summary>The key this renderer's drawing sorts by this frame.</summary>
    public long SortKey => DrawList.WorldKey(SortingLayerIndex, sortingOrder, Transform.Position.Z);

    /// <summary>Drawn this frame: enabled, on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The world box around what this renderer draws (z is the object's); readable while disabled.</summary>
    public virtual Bounds Bounds
    {
        get
        {
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            var position = Transform.Position;
            if (!GetLocalBounds(ref min, ref max)) return new Bounds(position, Vector3.Zero);
            return ShapeGeometry.WorldBounds(DrawingMatrix(), min, max, position.Z);
        }
    }

    /// <summary>Adds this renderer's drawing to a draw list.</summary>
    public abstract void Draw(DrawList list);

    /// <summary>Grows min and max to hold the drawing in its own space (that of <see cref="DrawingMatrix"/>); false when there is nothing.</summary>
    protected abstract bool GetLocalBounds(ref Vector2 min, ref Vector2 max);

    /// <summary>The mapping from the drawing's own space to the world.</summary>
    protected virtual Matrix3x2 DrawingMatrix() => Transform.LocalToWorld();

    /// <summary>Registers for drawing; subclasses that override this must call it.</summary>
    protected override void OnEnable() => RenderSystem.Of(Engine.Current).Add(this);

    /// <summary>Leaves the drawing; subclasses that override this must call it.</summary>
    protected override void OnDisable() => Engine.CurrentOrNull?.GetSystem<RenderSystem>()?.Remove(this);
}

/// <summary>
/// Draws the world: every renderer that is enabled on an active object adds its commands to the frame's
/// draw list during the render stage, and particle systems advance during the animation stage. Renderers
/// and cameras register themselves, so the system is added to the engine by the first of them if no host
/// has added it already.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<ParticleSystem> particleSystems = new();

    /// <summary>The engine's render system, added to it when missing.</summary>
    public static RenderSystem Of(Engine engine)
    {
        var system = engine.GetSystem<RenderSystem>();
        if (system == null)
        {
            system = new RenderSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    public RenderSystem() => Sprites.RegisterContent();

    /// <summary>The registered renderers in creation order.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>The enabled cameras on active objects, in creation order.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>How many renderers drew in the last render stage.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].SceneObject.Tag == Camera.MainTag) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Renderer r)
    {
        CreationOrder.Insert(renderers, r);
        if (r is ParticleSystem p) CreationOrder.Insert(particleSystems, p);
    }

    internal void Remove(Renderer r)
    {
        CreationOrder.Remove(renderers, r);
        if (r is ParticleSystem p) CreationOrder.Remove(particleSystems, p);
    }

    internal void Add(Camera c) => CreationOrder.Insert(cameras, c);

    internal void Remove(Camera c) => CreationOrder.Remove(cameras, c);

    public void Animate()
    {
        float delta = Time.Delta;
        for (int i = 0; i < particleSystems.Count; i++)
        {
            var p = particleSystems[i];
            try { p.Advance(delta); }
            catch (Exception e) { Log.Exception(e, $"ParticleSystem on '{p.SceneObject.Name}'"); }
        }
    }

    public void Render()
    {
        var engine = Engine.Current;
        if (!engine.Draws)
        {
            DrawnLastFrame = 0;
            return;
        }
        var list = engine.Frame;
        int drawn = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible) continue;
            try { r.Draw(list); drawn++; }
            catch (Exception e) { Log.Exception(e, $"{r.GetType().Name} on '{r.SceneObject.Name}'"); }
        }
        DrawnLastFrame = drawn;
    }

}

using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Rendering;

/// <summary>
/// Draws a runtime's scenes at the Draw stage: the screen is cleared to the main camera's background colour, the
/// world layer (sprite renderers and particle effects of the active scene and of the survivors, by sorting order,
/// then creation order) is projected through the main camera, then the screen canvases are drawn over it, lower
/// sorting order first. It draws through the graphics set with <see cref="Use"/> (silent graphics until then).
/// A frame allocates nothing: the lists are reused and nothing is sorted with LINQ.
/// Texture sources with a negative width or height ask the back-end to mirror the picture.
/// </summary>
public sealed class SceneRenderer : IFrameSystem
{
    private static readonly NullGraphics Silent = new();
    private readonly GameRuntime runtime;
    private readonly List<IWorldDrawable> world = new(256);
    private readonly UIWalker walker = new();
    // A cached comparison: sorting through an IComparer would allocate a delegate on every frame.
    private static readonly Comparison<IWorldDrawable> ByOrder = static (a, b) =>
    {
        var bySorting = a.sortingOrder.CompareTo(b.sortingOrder);
        return bySorting != 0 ? bySorting : a.creationOrder.CompareTo(b.creationOrder);
    };

    private SceneRenderer(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The renderer of a runtime, created (and hooked into its frame loop) on first use.</summary>
    public static SceneRenderer Get(GameRuntime runtime) => runtime.GetService(static r => new SceneRenderer(r));

    /// <summary>The graphics a runtime draws and measures text with: its renderer's, or silent graphics.</summary>
    public static IGraphics GraphicsOf(GameRuntime runtime) => runtime.FindService<SceneRenderer>()?.graphics ?? Silent;

    /// <summary>Runs last in the Draw stage.</summary>
    public int Order => 1000;

    public IGraphics graphics { get; private set; } = new NullGraphics();

    /// <summary>Whether the frame starts by clearing the screen.</summary>
    public bool clearScreen { get; set; } = true;

    /// <summary>Draws through this back-end from now on.</summary>
    public void Use(IGraphics backEnd) => graphics = backEnd ?? throw new ArgumentNullException(nameof(backEnd));

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.Draw) DrawFrame();
    }

    /// <summary>Draws the world layer and the canvases once.</summary>
    public void DrawFrame()
    {
        var g = graphics;
        var camera = Camera.MainOf(runtime);
        if (clearScreen) g.Clear(camera?.backgroundColor ?? Color.black);
        if (camera != null) DrawWorld(g, camera);
        DrawCanvases(g);
    }

    private void DrawWorld(IGraphics g, Camera camera)
    {
        world.Clear();
        var scenes = runtime.Scenes;
        Collect(scenes.activeScene.RootObjects);
        Collect(scenes.survivors.RootObjects);
        world.Sort(ByOrder);
        for (var i = 0; i < world.Count; i++)
        {
            try
            {
                world[i].Draw(g, camera);
            }
            catch (Exception ex)
            {
                Log.Error($"Drawing {world[i]} failed: {ex}");
            }
        }
    }

    private void Collect(IReadOnlyList<GameObject> roots)
    {
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    private void Collect(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Canvas { enabled: true }) return; // screen elements are drawn with their canvas
            if (c is IWorldDrawable drawable && c.enabled && !c.IsDestroyed) world.Add(drawable);
        }
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private void DrawCanvases(IGraphics g)
    {
        walker.Build(runtime);
        var items = walker.items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.op)
            {
                case UIDrawOp.PushClip:
                    g.PushClip(Canvas.ToTopDown(item.clip));
                    break;
                case UIDrawOp.PopClip:
                    g.PopClip();
                    break;
                default:
                    if (item.clipped && (item.clip.width <= 0 || item.clip.height <= 0)) break;
                    if (item.clipped && !item.rect.Overlaps(item.clip)) break;
                    try
                    {
                        item.graphic!.Draw(g, Canvas.ToTopDown(item.rect), item.alpha);
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"Drawing {item.graphic} failed: {ex}");
                    }
                    break;
            }
        }
    }
}

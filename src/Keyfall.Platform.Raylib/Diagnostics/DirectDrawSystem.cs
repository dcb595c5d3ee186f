using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Raylib.Diagnostics;

/// <summary>
/// Draws components that paint themselves straight through <see cref="IGraphics"/> (developer screens that must
/// not depend on the UI elements), at the Draw stage, in their draw order. A per-runtime service.
/// </summary>
public sealed class DirectDrawSystem : IFrameSystem
{
    private readonly GameRuntime runtime;
    private readonly List<DirectDrawComponent> drawers = new();
    private bool unsorted;

    private DirectDrawSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>After the scene renderer, so a developer screen paints over the scene.</summary>
    public int Order => 1100;

    public static DirectDrawSystem Of(GameRuntime runtime) => runtime.GetService(static r => new DirectDrawSystem(r));

    internal void Add(DirectDrawComponent drawer)
    {
        drawers.Add(drawer);
        unsorted = true;
    }

    internal void Remove(DirectDrawComponent drawer) => drawers.Remove(drawer);

    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.Draw || drawers.Count == 0) return;
        var graphics = SceneRenderer.GraphicsOf(runtime);
        if (unsorted)
        {
            drawers.Sort(static (a, b) => a.drawOrder.CompareTo(b.drawOrder));
            unsorted = false;
        }
        for (var i = 0; i < drawers.Count; i++)
        {
            var drawer = drawers[i];
            try
            {
                drawer.Draw(graphics);
            }
            catch (Exception ex)
            {
                Log.Error($"{drawer.GetType().Name} on '{drawer.gameObject.name}' in scene '{drawer.gameObject.scene.name}' failed in Draw: {ex}");
            }
        }
    }
}

/// <summary>A component that paints itself through <see cref="IGraphics"/> each frame while enabled.</summary>
public abstract class DirectDrawComponent : Component
{
    /// <summary>Lower draws first.</summary>
    public int drawOrder;

    protected override void OnEnable() => DirectDrawSystem.Of(runtime).Add(this);

    protected override void OnDisable() => DirectDrawSystem.Of(runtime).Remove(this);

    /// <summary>Paints this frame, in canvas points.</summary>
    public abstract void Draw(IGraphics graphics);
}

using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;

namespace Keyfall.Services;

/// <summary>
/// Draws the open house-ad panels of a runtime over everything else, last in the drawing stage, the way an
/// ad's own window covers the game. The host hands it the graphics back-end it draws the scene with.
/// </summary>
public sealed class HouseAdLayer : IFrameSystem
{
    internal readonly List<HouseAdPanel> panels = new(1);
    private IGraphics? graphics;

    /// <summary>After every other drawing system.</summary>
    public int Order => int.MaxValue;

    /// <summary>The panels showing now, bottom first.</summary>
    public IReadOnlyList<HouseAdPanel> Panels => panels;

    /// <summary>The layer of a runtime, created (and added to its frame stages) on first use.</summary>
    public static HouseAdLayer Of(GameRuntime runtime) => runtime.GetService(static _ => new HouseAdLayer());

    /// <summary>Draws with this back-end from now on; none draws nothing (headless runs).</summary>
    public void UseGraphics(IGraphics? backEnd) => graphics = backEnd;

    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.Draw || graphics == null) return;
        for (var i = 0; i < panels.Count; i++) panels[i].Draw(graphics);
    }
}

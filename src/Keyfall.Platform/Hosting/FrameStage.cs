namespace Keyfall.Platform.Hosting;

/// <summary>Points of the frame where platform systems (UI events, physics, tweens, drawing) run.</summary>
public enum FrameStage
{
    /// <summary>After input was read, before any <c>Update</c>: pointer events reach UI elements here.</summary>
    AfterInput,

    /// <summary>After every <c>Update</c> and the timed sequences, before <c>LateUpdate</c>.</summary>
    AfterUpdate,

    /// <summary>After every <c>LateUpdate</c>: tweens advance here.</summary>
    AfterLateUpdate,

    /// <summary>Drawing.</summary>
    Draw,
}

/// <summary>A per-runtime service that the frame loop calls at its stages.</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first within a stage.</summary>
    int Order { get; }

    void Run(FrameStage stage);
}

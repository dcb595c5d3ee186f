namespace Keyfall.Platform.Tweens;

/// <summary>The standard easing curves, by their usual names. <see cref="Unset"/> means the engine's default.</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a tween repeats: from its start again, back and forth, or each pass continuing from the last one's end.</summary>
public enum LoopType
{
    Restart = 0,
    Yoyo = 1,
    Incremental = 2,
}

/// <summary>Which newly created tweens start playing by themselves.</summary>
public enum AutoPlay
{
    /// <summary>None: every tween waits for <c>Play</c>.</summary>
    None,

    /// <summary>Sequences play at once; single tweens wait for <c>Play</c>.</summary>
    AutoPlaySequences,

    /// <summary>Single tweens play at once; sequences wait for <c>Play</c>.</summary>
    AutoPlayTweeners,

    /// <summary>Every tween plays at once.</summary>
    All,
}

/// <summary>How a rotation tween reaches its end angle.</summary>
public enum RotateMode
{
    /// <summary>The shortest way round (at most 180 degrees).</summary>
    Fast,

    /// <summary>Exactly from the start angle to the end angle, turning beyond 360 degrees if the values say so.</summary>
    FastBeyond360,
}

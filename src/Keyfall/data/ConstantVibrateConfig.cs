namespace Constant;

/// <summary>The haptic pulse of a touched tile: one one-shot vibration that does not cancel a running one.</summary>
public static class VibrateConfig
{
    /// <summary>Pulse length in milliseconds.</summary>
    public static readonly int timeMs = 40;

    /// <summary>Pulse strength on the 1..255 amplitude scale.</summary>
    public static readonly int amplitude = 90;
}

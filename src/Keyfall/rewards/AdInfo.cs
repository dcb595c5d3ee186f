using Keyfall.Platform.Timing;

namespace Keyfall.Rewards;

/// <summary>
/// Two ad charges that refill in <see cref="AdCdTime"/> seconds, read by every control that offers diamonds for
/// an ad. No operation ever uses a charge, so both stay full: one ad is always available.
/// </summary>
public static class AdInfo
{
    /// <summary>Seconds a used charge needs to refill.</summary>
    public const int AdCdTime = 90;

    public static AdCharge adCharge1 = new();
    public static AdCharge adCharge2 = new();

    /// <summary>The refilling charge's progress, or 1 when both are full; with neither full, the one nearest to full.</summary>
    public static float AdCdProgress
    {
        get
        {
            var p1 = adCharge1.GetAdProgress();
            var p2 = adCharge2.GetAdProgress();
            return p1 == 1f || p2 == 1f ? MathF.Min(p1, p2) : MathF.Max(p1, p2);
        }
    }

    public static float AvailableAd => 1f;

    /// <summary>Called after each paid ad; the charges are never marked used.</summary>
    public static void TriggerCountDown()
    {
    }

    internal static void Reset()
    {
        adCharge1 = new AdCharge();
        adCharge2 = new AdCharge();
    }

    public sealed class AdCharge
    {
        /// <summary>Real seconds since start-up when the charge was last used; the start value makes it full at once.</summary>
        public float lastTimeWatched = -AdCdTime;

        public float GetAdProgress() => MathF.Min(AdCdTime, Time.realtimeSinceStartup - lastTimeWatched) / AdCdTime;
    }
}

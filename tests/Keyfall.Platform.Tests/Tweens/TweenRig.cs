using Keyfall.Platform.Hosting;
using Keyfall.Platform.Tweens;

namespace Keyfall.Platform.Tests.Tweens;

/// <summary>A headless runtime stepping 1/16 s frames (exact in binary, so times add up without drift).</summary>
internal sealed class TweenRig
{
    public const double Frame = 1.0 / 16;

    public TweenRig()
    {
        Host = new HeadlessHost(Frame);
        Engine = Host.Runtime.GetService(static rt => new TweenEngine(rt));
    }

    public HeadlessHost Host { get; }

    public TweenEngine Engine { get; }

    /// <summary>A float the tweens move, with a counter of callbacks.</summary>
    public float Value { get; set; }

    public Tweener<float> ValueTo(float end, float duration)
        => Engine.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>Runs frames covering this many seconds.</summary>
    public void Run(double seconds) => Host.Step((int)Math.Round(seconds / Frame));
}

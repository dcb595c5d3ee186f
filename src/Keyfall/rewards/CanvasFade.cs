using System.Collections;
using Keyfall.Platform.Timing;

namespace Keyfall.Rewards;

/// <summary>
/// The dialogs' alpha fades: from the group's current alpha, on smoothed frame time, so a fade cut short and
/// started again carries on from where it stood. Fading out ends with the group hidden.
/// </summary>
internal static class CanvasFade
{
    public static IEnumerator In(CanvasGroup canvasGroup, float fadeTimeMs)
    {
        var progress = canvasGroup.alpha;
        while (progress < 1f)
        {
            progress = MathF.Min(progress + (Time.smoothDeltaTime * 1000f / fadeTimeMs), 1f);
            canvasGroup.alpha = progress;
            yield return null;
        }
    }

    public static IEnumerator Out(CanvasGroup canvasGroup, float fadeTimeMs)
    {
        var progress = 1f - canvasGroup.alpha;
        while (progress < 1f)
        {
            progress = MathF.Min(progress + (Time.smoothDeltaTime * 1000f / fadeTimeMs), 1f);
            canvasGroup.alpha = 1f - progress;
            yield return null;
        }
        canvasGroup.gameObject.SetActive(false);
    }
}

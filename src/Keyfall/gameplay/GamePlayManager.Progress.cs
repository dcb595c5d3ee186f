using System.Collections;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using PrefKey = Constant.PrefKey;

namespace Keyfall.Gameplay;

/// <summary>The reward moments of the progress bar: events, busier effects and the background cross-fades.</summary>
public sealed partial class GamePlayManager
{
    /// <summary>The progress bar's action; crowns call it too. The events go out when the icon lights, despite their names.</summary>
    public void OnStarChanged(int count)
    {
        switch (count)
        {
            case 3:
                CountThreeStars();
                FirebaseService.SendEvent("Song_End_3_Star");
                break;
            case 2:
                FirebaseService.SendEvent("Song_End_2_Star");
                if (particalStar != null) particalStar.maxParticles = 20;
                if (particalBubble != null) particalBubble.maxParticles = 30;
                break;
            case 1:
                FirebaseService.SendEvent("Song_End_1_Star");
                if (particalBubble != null) particalBubble.maxParticles = 20;
                if (particalStar != null) particalStar.maxParticles = 15;
                break;
        }
        ChangeBackground(count);
    }

    /// <summary>Counts games that reached three icons; the home screen's rating prompt reads it.</summary>
    public void CountThreeStars() => PlayerPrefs.SetInt(PrefKey.THREE_STARS_COUNT, PlayerPrefs.GetInt(PrefKey.THREE_STARS_COUNT, 0) + 1);

    /// <summary>Cross-fades to picture <paramref name="stage"/>; a stage past the last picture changes nothing.</summary>
    public void ChangeBackground(int stage)
    {
        if (stage >= backgrounds.Count || stage < 1) return;
        StartCoroutine(SwapBackground(backgrounds[stage - 1], backgrounds[stage]));
    }

    private IEnumerator SwapBackground(SpriteRenderer from, SpriteRenderer to)
    {
        to.gameObject.SetActive(true);
        var p = 0f;
        while (p < 1f)
        {
            p = Math.Min(p + (Platform.Timing.Time.smoothDeltaTime * bgSwapDuration), 1f);
            to.color = Color.Lerp(new Color(1f, 1f, 1f, 0f), Color.white, p);
            yield return null;
        }
        from.gameObject.SetActive(false);
    }
}

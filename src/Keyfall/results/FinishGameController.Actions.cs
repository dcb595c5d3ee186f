using System.Collections;
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Timing;
using Keyfall.Platform.Tweens;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Results;

/// <summary>The finish screen's buttons: the two rewarded ads, favourite, replay, home and the back key.</summary>
public sealed partial class FinishGameController
{
    /// <summary>A rewarded ad for more diamonds; each earned reward pays again, the button stays.</summary>
    public void OnGetMoreDiamondClicked()
    {
        FirebaseService.SendEvent("OnUserClickReward");
        AdMob.ShowRewardedAd(() =>
        {
            FirebaseService.SendEvent("OnUserEarnedReward");
            AppDataPresenter.IncreaseCoins(FirebaseService.DiamondsAdReward, false);
            PlayMoneySound(MONEY_SOUND_DELAY);
        }, HandleNoAds, null);
    }

    /// <summary>A rewarded ad that doubles this game's reward, once per visit.</summary>
    public void OnDoubleDiamondClicked()
    {
        AdMob.ShowRewardedAd(() =>
        {
            PlayMoneySound(MONEY_SOUND_DELAY);
            DoubleDiamonds();
            btnDoubleReward.SetActive(false);
            btnReplay.SetActive(true);
        }, HandleNoAds, null);
    }

    /// <summary>Pays the reward once more as the count-up starts, and counts the reward label up to twice its value.</summary>
    public void DoubleDiamonds()
    {
        CountUp(Tweening.To(() => diamondReward, v =>
            {
                diamondReward = v;
                ShowReward();
            }, diamondReward * 2, DOUBLE_DURATION)
            .SetDelay(DOUBLE_DELAY)
            .OnStart(() => AppDataPresenter.IncreaseCoins(diamondReward, false)));
    }

    public void PlayMoneySound(float delaySecond) => StartCoroutine(MoneySoundAfter(delaySecond));

    public void OnFavoriteChanged(bool isFavorite)
    {
        SoundManager.INSTANCE?.PlayClick();
        if (song == null) return;
        AppDataPresenter.SetFavorite(song.id, isFavorite);
    }

    public void OnHomeClicked() => OpenHomeScene();

    /// <summary>The same song in the same mode: the hand-over and the mode are left as they are.</summary>
    public void OnReplayClicked() => OpenGamePlayScene();

    public void OpenHomeScene() => Leave(GameSceneManager.HOME);

    public void OpenGamePlayScene() => Leave(GameSceneManager.GAME_PLAY);

    /// <summary>A suggestion row cannot be afforded: the whoops notice.</summary>
    public override void HandleNotEnoughCoins()
    {
        if (DialogManager.Instance is { } dialogs) dialogs.Show(dialogs.whoopsLayout);
    }

    public override void HandleNoAds() => DialogManager.Instance?.ShowNoAdsError();

    /// <summary>The back key closes the top-most dialog; with none open it goes home.</summary>
    private void OnBackKey()
    {
        if (DialogManager.Instance?.CloseDialog() == true) return;
        OpenHomeScene();
    }

    // The first button pressed wins: a second press, even in the same frame, asks for no other screen.
    private void Leave(string screen)
    {
        if (leaving) return;
        leaving = GameSceneManager.Load(screen);
    }

    private static IEnumerator MoneySoundAfter(float delaySecond)
    {
        yield return new WaitForSeconds(delaySecond);
        SoundManager.INSTANCE?.PlayMoney();
    }
}

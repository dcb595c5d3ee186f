using System.Collections;
using Keyfall.Platform.Randomness;
using Keyfall.Platform.Timing;

namespace Keyfall.Battle;

/// <summary>Bot lives, bot scores, eliminations and the player's progress and place.</summary>
public sealed partial class GamePlayBattle
{
    /// <summary>The longest wait before a bot's score for a tile shows.</summary>
    public const float MAX_SCORE_DELAY_SECONDS = 0.3f;

    // Bot scores waiting out their delay, applied in the order they were scored. Kept in a list of values rather
    // than one timed sequence per tile and bot, so a running race allocates nothing per tile.
    private readonly List<PendingScore> pendingScores = new(64);

    private readonly record struct PendingScore(int pos, int score, float dueTime);

    /// <summary>The player's share of tiles hit: the background changes at each third.</summary>
    public float Progress
    {
        get => progress;
        set
        {
            if (value == progress) return;
            progress = value;
            var stage = (int)(value * 3f);
            if (stage == currentStage) return;
            currentStage = stage;
            action?.Invoke(stage);
        }
    }

    /// <summary>Longest bot life in whole seconds: 10 % to 45 % of the song, drawn once per match.</summary>
    public int GetBotMaxLifeDuration(int songDuration)
    {
        var r = SharedRandom.Value();
        var share = r switch
        {
            < 0.1f => 0.45f,
            < 0.2f => 0.40f,
            < 0.3f => 0.35f,
            < 0.4f => 0.30f,
            < 0.6f => 0.20f,
            < 0.8f => 0.15f,
            _ => 0.10f,
        };
        return (int)(songDuration * share);
    }

    /// <summary>One bot lives the longest life; the others 40 % to 90 % of it. The timers start now.</summary>
    public void SetBotMaxLife(int songduration)
    {
        botMaxLifeSecond = GetBotMaxLifeDuration(songduration);
        var longest = SharedRandom.Range(0, bots.Count - 1);
        for (var pos = 0; pos < bots.Count; pos++)
        {
            var lifeTime = pos == longest ? botMaxLifeSecond : (int)(SharedRandom.Range(0.4f, 0.9f) * botMaxLifeSecond);
            SetLifeTime(pos, lifeTime);
        }
    }

    public void SetLifeTime(int pos, int lifeTime) => StartCoroutine(LifeTime(pos, Math.Max(0, lifeTime)));

    private IEnumerator LifeTime(int pos, int lifeTime)
    {
        yield return new WaitForSeconds(lifeTime);
        KillBot(pos);
    }

    /// <summary>The end of a bot's life: it takes the last free place, unless the player is already out.</summary>
    private void KillBot(int pos)
    {
        if (playerInfo.IsDead() || pos >= battleBotInfos.Count || battleBotInfos[pos].isDead) return;
        var place = LAST_PLACE - DeadBotCount();
        battleBotInfos[pos].isDead = true;
        bots[pos].SetDead(rankSprites[place]);
        deadAction?.Invoke(pos, place);
        if (IsAllBotsDead()) ShowVictory();
    }

    /// <summary>A tile crossed the scoring line: 1 point for a tap tile, 2 up to the layout's bound for a hold tile.</summary>
    public void NoteHit(bool isShortNote)
    {
        for (var pos = 0; pos < bots.Count; pos++)
        {
            var score = isShortNote ? 1 : SharedRandom.Range(2, Math.Max(2, longNoteMaxScore - 1));
            DelayIncrease(pos, score);
        }
    }

    private void DelayIncrease(int pos, int score)
    {
        if (pos >= battleBotInfos.Count || battleBotInfos[pos].isDead) return;
        delayShowScore = SharedRandom.Range(0f, MAX_SCORE_DELAY_SECONDS);
        pendingScores.Add(new PendingScore(pos, score, Time.time + delayShowScore));
    }

    private void ApplyDueScores()
    {
        var now = Time.time;
        for (var i = 0; i < pendingScores.Count;)
        {
            var pending = pendingScores[i];
            if (pending.dueTime > now)
            {
                i++;
                continue;
            }
            pendingScores.RemoveAt(i);
            var bot = battleBotInfos[pending.pos];
            bot.score += pending.score;
            bots[pending.pos].UpdateScore(bot.score);
            percentBotPerfect = SharedRandom.Value();
            if (percentBotPerfect > 0.2f) bot.perfect += 1;
        }
    }

    public void UpdatePlayerScore(int score) => playerInfo.UpdateScore(score);

    /// <summary>The player missed: the place after every bot still in.</summary>
    public void SetPlayerDead()
    {
        var place = LAST_PLACE - DeadBotCount();
        playerInfo.SetDead(rankSprites[place]);
        playerDeadAction?.Invoke(place);
    }

    private int DeadBotCount()
    {
        var dead = 0;
        foreach (var bot in battleBotInfos)
        {
            if (bot.isDead) dead++;
        }
        return dead;
    }
}

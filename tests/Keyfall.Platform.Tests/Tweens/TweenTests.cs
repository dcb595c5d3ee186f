/*
 * Checks the tween engine from outside: timing, loops, sequences, killing, pausing, time scale and
 * safe mode. Each test builds its own TweenRig, creates tweens through the engine or a transform,
 * runs some seconds of frames, then reads the moved values and callback counters. Frames last 1/16
 * s and the run times are whole numbers of them, so many checks can compare floats exactly. Values
 * change only while frames run, except where a call such as Complete or Restart moves them at
 * once. Most tweens are set to linear, so that a value can be worked out from the time passed.
 */
using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Tweens;

namespace Keyfall.Platform.Tests.Tweens;

public sealed class TweenTests
{
    [Fact]
    public void DelayedTweenReadsItsStartAfterTheDelayAndEasesFromThere()
    {
        var rig = new TweenRig();
        var starts = 0;
        var completes = 0;
        rig.Engine.To(() => rig.Value, v => rig.Value = v, 1f, 1f)
            .SetEase(Ease.InQuad)
            .SetDelay(0.5f)
            .OnStart(() => starts++)
            .OnComplete(() => completes++);

        rig.Run(0.25);
        Assert.Equal((0f, 0), (rig.Value, starts));
        rig.Value = 0.2f; // changed during the delay: the tween starts from here

        rig.Run(0.75);
        // One second in all has passed, 0.5 s of it delay, so the tween is halfway. InQuad gives
        // 0.25 there, and the 0.8 left from 0.2 to 1 makes 0.4.
        Assert.Equal(0.2f + (0.8f * 0.25f), rig.Value, 5);
        Assert.Equal(1, starts);

        rig.Run(0.5);
        Assert.Equal(1f, rig.Value);
        Assert.Equal(1, completes);
        // Extra time after the end must not complete the tween again.
        rig.Run(0.5);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Three passes of one second from 0 to 1. At 1.25 s Yoyo is a quarter into its way back, at
    /// 0.75; at 2.25 s Incremental has two whole passes behind it and adds 0.25. Yoyo ends at 1
    /// because its third pass runs forward again.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.5, 0.5, 1.0)]
    [InlineData(LoopType.Yoyo, 1.5, 0.5, 1.0)]
    [InlineData(LoopType.Yoyo, 1.25, 0.75, 1.0)]
    [InlineData(LoopType.Incremental, 1.5, 1.5, 3.0)]
    [InlineData(LoopType.Incremental, 2.25, 2.25, 3.0)]
    public void LoopsRepeatTheirWay(LoopType loopType, double at, float expectedThere, float expectedAtEnd)
    {
        var rig = new TweenRig();
        var steps = 0;
        var tween = rig.ValueTo(1, 1).SetLoops(3, loopType).OnStepComplete(() => steps++);

        rig.Run(at);
        Assert.Equal(expectedThere, rig.Value, 5);
        // Runs on to 4 s, a second past the end, so that a fourth step or a late change would
        // show.
        rig.Run(3 - at + 1);
        Assert.Equal(expectedAtEnd, rig.Value, 5);
        Assert.Equal(3, steps);
        Assert.False(tween.IsActive()); // auto-killed on completion by default
    }

    [Fact]
    public void YoyoOfTwoPassesGrowsForHalfTheTimeAndShrinksForTheOtherHalf()
    {
        var rig = new TweenRig();
        var go = new GameObject("star");
        // One second there and back: each pass lasts half of it.
        go.transform.DoScale(2f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            rig.Run(0.25);
            seen.Add(go.transform.localScale.X);
        }
        Assert.Equal([1.5f, 2f, 1.5f, 1f], seen);
    }

    [Fact]
    public void LoopingSequenceRestsForItsIntervalBetweenPasses()
    {
        var rig = new TweenRig();
        var go = new GameObject("star");
        var scale = go.transform.DoScale(new Vector3(2, 2, 1), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        var steps = 0;
        // The scale's two loops take 1 s and the interval 2 s, so a pass lasts 3 s. The interval
        // counts although it is appended after SetLoops, and the step callback waits for it too.
        rig.Engine.Sequence().Append(scale).SetLoops(-1).AppendInterval(2f).OnStepComplete(() => steps++);

        rig.Run(0.5);
        Assert.Equal(2f, go.transform.localScale.X);
        rig.Run(0.5);
        Assert.Equal(1f, go.transform.localScale.X);
        rig.Run(1.75); // still resting at 2.75 s
        Assert.Equal(1f, go.transform.localScale.X);
        Assert.Equal(0, steps);
        rig.Run(0.5); // 3.25 s: a quarter into the second pass
        // 0.25 s into the second pass is half of the 0.5 s growth from 1 to 2.
        Assert.Equal(1.5f, go.transform.localScale.X);
        Assert.Equal(1, steps);
        Assert.Equal(1f, go.transform.localScale.Z);
    }

    [Fact]
    public void SequencePlacesAppendedJoinedInsertedTweensAndCallbacks()
    {
        var rig = new TweenRig();
        float a = 0, b = 0, c = 0;
        var calls = new List<string>();
        // Join starts with the tween appended before it, the callback lands at the end of that
        // tween, and Insert takes an absolute time. PrependInterval then moves everything by 0.5
        // s: a runs from 0.5 to 1.5, b from 0.5 to 1, the callback falls at 1.5, and c runs from 1
        // to 2.
        var seq = rig.Engine.Sequence()
            .Append(rig.Engine.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(rig.Engine.To(() => b, v => b = v, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add($"end of a at {a}"))
            .Insert(0.5f, rig.Engine.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear))
            .PrependInterval(0.5f);
        seq.OnComplete(() => calls.Add("complete"));
        Assert.Equal(2.0, seq.Duration());

        rig.Run(0.5);
        Assert.Equal((0f, 0f, 0f), (a, b, c));
        rig.Run(0.25);
        Assert.Equal((0.25f, 1f, 0f), (a, b, c));
        rig.Run(0.5);
        // At 1.25 s a is 0.75 s in, b has ended at 2, and c has run for 0.25 s.
        Assert.Equal((0.75f, 2f, 0.25f), (a, b, c));
        rig.Run(0.75);
        Assert.Equal((1f, 2f, 1f), (a, b, c));
        Assert.Equal(["end of a at 1", "complete"], calls);
    }

    [Fact]
    public void RestartLoopsOfASequenceRewindChainedTweensOnOneProperty()
    {
        var rig = new TweenRig();
        var go = new GameObject("pulse");
        var calls = 0;
        // Both tweens move the same scale, so a new pass must undo them back to the first one's
        // start. If the second's start of 2 were put back last, the next pass would begin from the
        // wrong size.
        var seq = rig.Engine.Sequence()
            .AppendCallback(() => calls++)
            .Append(go.transform.DoScale(2f, 0.5f).SetEase(Ease.Linear))
            .Append(go.transform.DoScale(1.5f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Restart)
            .SetAutoKill(false);

        rig.Run(0.75);
        Assert.Equal(1.75f, go.transform.localScale.X); // the second tween starts from where the first ended
        // Now at 1.25 s, halfway through the first tween of the second pass: from 1 towards 2
        // gives 1.5.
        rig.Run(0.5);
        Assert.Equal(1.5f, go.transform.localScale.X); // second pass, from the very start again
        Assert.Equal(2, calls);
        rig.Run(1);
        Assert.Equal(1.5f, go.transform.localScale.X);
        Assert.True(seq.IsComplete());

        seq.Restart(); // rewinding puts back the first tween's start, not the second's
        Assert.Equal(1f, go.transform.localScale.X);
        // The callback sits at time 0 of the sequence; by the end of one frame after the restart
        // it has run again.
        rig.Run(TweenRig.Frame);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void KillWithoutCompletingLeavesTheValueAndSkipsOnComplete()
    {
        var rig = new TweenRig();
        var completes = 0;
        var kills = 0;
        var tween = rig.ValueTo(1, 1).OnComplete(() => completes++).OnKill(() => kills++);
        rig.Run(0.25);

        tween.Kill();
        rig.Run(1);
        Assert.Equal(0.25f, rig.Value);
        Assert.Equal((0, 1), (completes, kills));
        Assert.False(tween.IsActive());

        // A killed tween can't be revived: neither call may move the value again.
        tween.Play();
        tween.Restart();
        rig.Run(0.5);
        Assert.Equal(0.25f, rig.Value);
    }

    [Fact]
    public void KillWithCompleteAndCompleteJumpToTheEnd()
    {
        var rig = new TweenRig();
        float other = 0;
        var completes = 0;
        var a = rig.ValueTo(1, 1).OnComplete(() => completes++);
        // Auto-kill is off for b so that it outlives its completion and can still be asked about
        // its state.
        var b = rig.Engine.To(() => other, v => other = v, 4f, 1f).SetAutoKill(false).OnComplete(() => completes++);
        rig.Run(0.25);

        a.Kill(complete: true);
        b.Complete();
        // Both calls take effect at once, with no frame run in between, and each fires OnComplete.
        Assert.Equal((1f, 4f, 2), (rig.Value, other, completes));
        Assert.True(b.IsActive());
        Assert.False(b.IsPlaying());
        b.Play(); // a complete tween stays where it is until restarted
        rig.Run(0.25);
        Assert.Equal(4f, other);
    }

    [Fact]
    public void KillAllAndKillByTargetOrIdStopOnlyWhatTheyName()
    {
        var rig = new TweenRig();
        float x = 0, y = 0, z = 0;
        var marker = new object();
        rig.Engine.To(() => x, v => x = v, 1f, 1f).SetTarget(marker);
        rig.Engine.To(() => y, v => y = v, 1f, 1f).SetId("count");
        var seq = rig.Engine.Sequence().Append(rig.Engine.To(() => z, v => z = v, 1f, 1f));
        rig.Run(0.25);

        // Kill returns how many tweens it stopped, matching on either the target or the id, and 0
        // when nothing matches.
        Assert.Equal(1, rig.Engine.Kill(marker));
        Assert.Equal(1, rig.Engine.Kill("count"));
        Assert.Equal(0, rig.Engine.Kill("nothing"));
        var (x1, y1) = (x, y);
        rig.Run(0.25);
        Assert.Equal((x1, y1), (x, y));
        Assert.True(z > 0.25f);

        // The sequence and the tween inside it count as one.
        Assert.Equal(1, rig.Engine.KillAll());
        var z1 = z;
        rig.Run(0.25);
        Assert.Equal(z1, z);
        Assert.False(seq.IsActive());
        Assert.Equal(0, rig.Engine.TotalActiveTweens());
    }

    [Theory]
    [InlineData(AutoPlay.All, true, true)]
    [InlineData(AutoPlay.AutoPlaySequences, false, true)]
    [InlineData(AutoPlay.AutoPlayTweeners, true, false)]
    [InlineData(AutoPlay.None, false, false)]
    public void AutoPlaySettingDecidesWhatStartsByItself(AutoPlay autoPlay, bool tweenerPlays, bool sequencePlays)
    {
        var rig = new TweenRig();
        // Configured before any tween is made, so both are created under the setting being tested.
        rig.Engine.Configure(useSafeMode: true, autoKill: false, autoPlay);
        float inSequence = 0;
        var single = rig.ValueTo(1, 1);
        var seq = rig.Engine.Sequence().Append(rig.Engine.To(() => inSequence, v => inSequence = v, 1f, 1f));

        rig.Run(0.5);
        Assert.Equal(tweenerPlays, rig.Value > 0);
        Assert.Equal(sequencePlays, inSequence > 0);

        single.Play();
        seq.Play();
        // One more second is enough in every case: what had started by itself needs only 0.5 s
        // more, and what Play has just started needs the full second.
        rig.Run(1);
        Assert.Equal((1f, 1f), (rig.Value, inSequence));
        Assert.True(single.IsActive()); // auto-kill off keeps finished tweens
    }

    [Fact]
    public void PauseToggleAndRestartWithItsDelay()
    {
        var rig = new TweenRig();
        var tween = rig.ValueTo(1, 1).SetDelay(0.5f).SetAutoKill(false);
        rig.Run(1);
        // 0.5 s of delay and then half of the one-second tween.
        Assert.Equal(0.5f, rig.Value);

        tween.Pause();
        rig.Run(0.5);
        Assert.Equal(0.5f, rig.Value);
        tween.TogglePause();
        rig.Run(0.25);
        Assert.Equal(0.75f, rig.Value);

        tween.Restart();
        Assert.Equal(0f, rig.Value);
        rig.Run(0.25);
        Assert.Equal(0f, rig.Value); // waiting the delay again
        // 0.75 s after the restart, less the 0.5 s delay, leaves a quarter of the tween.
        rig.Run(0.5);
        Assert.Equal(0.25f, rig.Value);
    }

    [Fact]
    public void ZeroTimeScaleFreezesScaledTweensButNotIndependentOnes()
    {
        var rig = new TweenRig();
        float real = 0;
        rig.ValueTo(1, 1);
        // SetUpdate(true) takes this tween off the scaled clock, so it goes on through both a zero
        // time scale and an application pause.
        rig.Engine.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        rig.Run(0.25);

        rig.Host.Runtime.Clock.timeScale = 0;
        rig.Run(0.5);
        Assert.Equal((0.25f, 0.75f), (rig.Value, real));

        // The scale goes back to 1 first, so that the pause alone is what holds the scaled tween.
        rig.Host.Runtime.Clock.timeScale = 1;
        rig.Host.Runtime.SetApplicationPaused(true);
        rig.Run(0.25);
        Assert.Equal((0.25f, 1f), (rig.Value, real));
    }

    [Fact]
    public void SafeModeKillsTweensOfDestroyedTargetsAndFailingSettersWithoutStoppingOthers()
    {
        var rig = new TweenRig();
        var go = new GameObject("icon");
        var moving = go.transform.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        var inSequence = go.transform.DoScale(3f, 1f);
        // Nested on purpose: destroying the target must also end a tween that a sequence drives.
        rig.Engine.Sequence().Append(inSequence);
        // The setter throws as soon as it is called, so this tween dies within the first run, and
        // its message must reach the captured log.
        var throwing = rig.Engine.To(() => 0f, _ => throw new InvalidOperationException("label gone"), 1f, 1f);
        using var log = Log.Capture();
        {
            var others = rig.ValueTo(1, 1);
            rig.Run(0.25);
            Assert.Equal(2.5f, go.transform.localPosition.X);
            Assert.False(throwing.IsActive());
            Assert.Contains(log.Lines, l => l.Contains("label gone", StringComparison.Ordinal));

            Component.Destroy(go);
            rig.Run(0.25);
            Assert.False(moving.IsActive());
            Assert.False(inSequence.IsActive());
            Assert.Equal(2.5f, go.transform.localPosition.X); // stopped where it was, no jump to the end
            // The unrelated tween has had both runs, 0.5 s in all, so neither the exception nor
            // the destroyed target cost it a frame.
            Assert.Equal(0.5f, rig.Value);
            Assert.True(others.IsActive());
        }
    }

    [Fact]
    public void ColorAlphaIntAndRotationTweens()
    {
        var rig = new TweenRig();
        var color = new Color(1, 0, 0, 1);
        var tint = Color.white;
        var count = 0;
        var go = new GameObject("dial");
        go.transform.localRotation = 350;

        rig.Engine.ToAlpha(() => color, c => color = c, 0f, 1f).SetEase(Ease.Linear);
        rig.Engine.To(() => tint, c => tint = c, Color.black, 1f).SetEase(Ease.Linear);
        rig.Engine.To(() => count, v => count = v, 100, 1f).SetEase(Ease.Linear);
        // From 350 to 30 the short way is 40 degrees forward, so the tween heads for 390; three
        // quarters of that is 30, giving 380, not wrapped round to 20.
        go.transform.DoRotate(new Vector3(0, 0, 30), 1f).SetEase(Ease.Linear); // shortest way: through 360
        rig.Run(0.5);
        // Works because the alpha tween changes only the alpha of the colour it reads; writing
        // back a colour remembered from its start would set g to 0 again.
        color = color with { g = 1 }; // a change made meanwhile survives the alpha tween

        rig.Run(0.25);
        Assert.Equal(new Color(1, 1, 0, 0.25f), color);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1), tint);
        Assert.Equal(75, count);
        Assert.Equal(380f, go.transform.localRotation, 4);
    }
}

/*
 * Checks when coroutines start, resume and stop, by stepping a headless host in frames of 1/60 s
 * and reading a journal after each stretch. Make builds the host and an owning component; Steps
 * notes one word before its wait and one after. StartCoroutine runs a sequence up to its first
 * yield at once, so the first word is there before another frame passes. Waits can therefore be
 * counted exactly in frames.
 */
using System.Collections;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Timing;

namespace Keyfall.Platform.Tests.Timing;

public class CoroutineTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// One frame passes after the component is added, so the frame counts in the tests begin after
    /// it.
    /// </summary>
    private static (HeadlessHost host, Host owner) Make()
    {
        var host = new HeadlessHost(1.0 / 60.0);
        var owner = new GameObject("owner").AddComponent<Host>();
        host.Step();
        return (host, owner);
    }

    private static IEnumerator Steps(List<string> journal, Wait wait)
    {
        journal.Add("before");
        yield return wait;
        journal.Add("after");
    }

    /// <summary>
    /// At 1/60 s a frame, 0.5 s takes 30 frames. 0.01 s is shorter than one frame and ends on the
    /// first; there frames - 1 is 0, so the middle check steps nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.01f, 1)]
    public void A_scaled_wait_ends_on_the_frame_its_time_is_reached(float seconds, int frames)
    {
        var (host, owner) = Make();
        var journal = new List<string>();
        owner.StartCoroutine(Steps(journal, new WaitForSeconds(seconds)));
        Assert.Equal(["before"], journal);
        host.Step(frames - 1);
        Assert.Equal(["before"], journal);
        host.Step();
        Assert.Equal(["before", "after"], journal);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_scaled_waits_but_not_real_time_ones()
    {
        var (host, owner) = Make();
        var scaled = new List<string>();
        var real = new List<string>();
        owner.StartCoroutine(Steps(scaled, new WaitForSeconds(0.5f)));
        owner.StartCoroutine(Steps(real, new WaitForSecondsRealtime(0.5f)));
        host.Runtime.Clock.timeScale = 0;
        host.Step(120);
        Assert.Equal(["before"], scaled);
        Assert.Equal(["before", "after"], real);
        // The 120 frozen frames added nothing to the scaled wait, so it still needs its whole 30
        // frames.
        host.Runtime.Clock.timeScale = 1;
        host.Step(30);
        Assert.Equal(["before", "after"], scaled);
    }

    [Fact]
    public void Pausing_the_application_freezes_scaled_time()
    {
        var (host, owner) = Make();
        var journal = new List<string>();
        owner.StartCoroutine(Steps(journal, new WaitForSeconds(0.25f)));
        host.Runtime.SetApplicationPaused(true);
        // 60 frames make a full second, four times the wait, so paused time that still counted
        // would show.
        host.Step(60);
        Assert.Equal(["before"], journal);
        host.Runtime.SetApplicationPaused(false);
        host.Step(15);
        Assert.Equal(["before", "after"], journal);
    }

    [Fact]
    public void Sequences_stop_by_name_by_handle_and_with_their_component()
    {
        var (host, owner) = Make();
        var named = new List<string>();
        var handled = new List<string>();
        var owned = new List<string>();
        // A null wait would resume on the next frame, so only the stop by name keeps "after" out.
        owner.StartCoroutine(Steps(named, null!), "blink");
        owner.StopCoroutine("blink");
        var handle = owner.StartCoroutine(Steps(handled, new WaitForSeconds(0.1f)));
        owner.StopCoroutine(handle);
        var other = new GameObject("other").AddComponent<Host>();
        other.StartCoroutine(Steps(owned, new WaitForSeconds(0.1f)));
        other.gameObject.Destroy();
        host.Step(30);
        Assert.Equal(["before"], named);
        Assert.Equal(["before"], handled);
        Assert.Equal(["before"], owned);
        Assert.True(handle.IsDone);
        Assert.Equal(0, host.Runtime.Coroutines.Count);
    }

    [Fact]
    public void Nested_sequences_and_conditions_resume_in_order()
    {
        var (host, owner) = Make();
        var journal = new List<string>();
        var go = false;
        IEnumerator Inner()
        {
            journal.Add("inner");
            yield return new WaitUntil(() => go);
            journal.Add("inner done");
        }
        IEnumerator Outer()
        {
            // A bare IEnumerator runs nested, while the later yield waits on a coroutine started
            // separately; Outer goes on only once the one it waits for has ended.
            yield return Inner();
            journal.Add("outer after inner");
            yield return owner.StartCoroutine(Steps(journal, new WaitForSeconds(0.1f)));
            journal.Add("outer end");
        }
        owner.StartCoroutine(Outer());
        host.Step(10);
        Assert.Equal(["inner"], journal);
        go = true;
        host.Step(10);
        Assert.Equal(["inner", "inner done", "outer after inner", "before", "after", "outer end"], journal);
    }

    [Fact]
    public void A_yielded_null_waits_exactly_one_frame()
    {
        var (host, owner) = Make();
        var frames = new List<int>();
        IEnumerator Tick()
        {
            for (var i = 0; i < 3; i++)
            {
                frames.Add(Time.frameCount);
                yield return null;
            }
        }
        host.Step();
        owner.StartCoroutine(Tick());
        // The first entry is made inside StartCoroutine and the next two by the first two steps;
        // the third step lets the loop end.
        host.Step(3);
        Assert.Equal([frames[0], frames[0] + 1, frames[0] + 2], frames);
    }
}
